using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Creatures.Models;

/// <summary>
/// One limb of a model's ragdoll: the joint object that becomes a physics body when the body
/// collapses, and the box that stands for the limb, in the joint's local space.
/// </summary>
/// <param name="Part">The joint object; its children (the limb's shapes) fall with it.</param>
/// <param name="Size">The limb's box, in scene units.</param>
/// <param name="Center">The box centre relative to the joint's pivot.</param>
/// <param name="Mass">The limb's share of the body's mass.</param>
/// <param name="Parent">The limb it hangs from, joined to it at this limb's pivot, or null for the pelvis.</param>
/// <param name="Swing">How far, in degrees, the limb may swing at that joint away from its pose at the fall.</param>
/// <param name="Twist">How far, in degrees, it may turn about its own length either way.</param>
public sealed record RagdollLimb(SceneObject Part, Vector3 Size, Vector3 Center, float Mass, SceneObject? Parent, float Swing = 0, float Twist = 0);
