using System.Numerics;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;
using Transform = Dunhold.Platform.Scenes.Transform;

namespace Dunhold.Game.Puzzle;

/// <summary>
/// A hint bubble over a board: it shows while the player stands in its object's trigger area and
/// always turns about the vertical axis to face the player.
/// </summary>
public sealed class PlankBubble : Behaviour, ITriggerHandler
{
    /// <summary>The player's transform.</summary>
    public Transform? morvik;

    /// <summary>The bubble itself, shown and turned by this component.</summary>
    public SceneObject? child;

    protected override void Update()
    {
        if (morvik is null || child is null) return;
        var player = morvik.Position;
        child.Transform.LookAt(new Vector3(player.X, child.Transform.Position.Y, player.Z));
    }

    public void OnTriggerStay(Collider other)
    {
        if (other.Object.Tag == "Player" && child is { ActiveSelf: false }) child.SetActive(true);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.Object.Tag == "Player" && child is { ActiveSelf: true }) child.SetActive(false);
    }
}
