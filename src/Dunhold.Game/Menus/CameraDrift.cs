using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Menus;

/// <summary>
/// Moves the menu's camera slowly along an arc in front of a point, looking at it, with a faint
/// sway, so the backdrop behind the menu is never quite still.
/// </summary>
public sealed class CameraDrift : Behaviour
{
    /// <summary>The point looked at.</summary>
    public Vector3 Target;

    /// <summary>Distance from the target on the ground plane, and height above the ground.</summary>
    public float Radius = 30f;
    public float Height = 3f;

    /// <summary>The heading (degrees about the up axis, 0 = looking along +Z) at the middle of the arc, and how far the arc swings either side.</summary>
    public float Heading;
    public float Swing = 14f;

    /// <summary>Seconds for one swing there and back.</summary>
    public float Period = 70f;

    /// <summary>Where in the swing the camera starts, 0 to 1.</summary>
    public float Phase;

    private float _time;

    protected override void Start() => Place();

    protected override void Update()
    {
        _time += Clock.UnscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        var phase = 2 * MathF.PI * (_time / Period + Phase);
        var heading = (Heading + Swing * MathF.Sin(phase)) * MathF.PI / 180f;
        var back = new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * Radius;
        var bob = 0.25f * MathF.Sin(phase * 2.3f);
        Transform.Position = Target - back + new Vector3(0, Height + bob, 0);
        Transform.LookAt(Target + new Vector3(0, 0.3f * MathF.Sin(phase * 1.7f), 0));
    }
}
