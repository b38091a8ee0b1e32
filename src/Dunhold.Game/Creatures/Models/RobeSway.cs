using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Creatures.Models;

/// <summary>
/// Makes a robe's hanging panels move as cloth does, after the walk has posed the legs: each panel
/// follows the legs by its share of each (a panel at the front left goes with the left thigh), trails
/// back the faster the wearer moves, and flutters a little, more while walking than standing.
/// The panels are joints the clips never touch; the robe stands still while the game is paused.
/// </summary>
public sealed class RobeSway : Behaviour
{
    /// <summary>One hanging panel: its joint, its rest pose, and how much of each leg's swing it takes.</summary>
    public readonly record struct Panel(Transform Joint, Quaternion Rest, float LeftShare, float RightShare, float Phase);

    /// <summary>The panels.</summary>
    public required IReadOnlyList<Panel> Panels { get; init; }

    /// <summary>The thighs the panels follow.</summary>
    public required Transform LeftLeg { get; init; }
    public required Transform RightLeg { get; init; }

    /// <summary>The speed, in units per second, at which the robe trails and flutters fully.</summary>
    public float FullSpeed { get; set; } = 2.8f;

    /// <summary>How far (degrees) the panels trail back at full speed.</summary>
    public float Trail { get; set; } = 10f;

    /// <summary>How far (degrees) they flutter at full speed; a fifth of it while standing.</summary>
    public float Flutter { get; set; } = 6f;

    private const float Degrees = MathF.PI / 180f;

    private Vector3 _last;
    private bool _placed;
    private float _pace;
    private float _time;

    protected override void LateUpdate()
    {
        var dt = Clock.DeltaTime;
        if (dt <= 0) return;
        _time += dt;

        // The wearer's pace from how far the robe itself moved, eased so a stop does not snap it still.
        var here = Transform.Position;
        var speed = _placed ? Vector3.Distance(here, _last) / dt : 0;
        _last = here;
        _placed = true;
        var target = Math.Clamp(speed / FullSpeed, 0f, 1f);
        _pace += (target - _pace) * MathF.Min(1f, dt * 4f);

        var left = LeftLeg.LocalRotation;
        var right = RightLeg.LocalRotation;
        var flutter = Flutter * (0.2f + 0.8f * _pace);
        var trail = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Trail * _pace * Degrees);
        for (var i = 0; i < Panels.Count; i++)
        {
            var panel = Panels[i];
            // In the hips' frame: the legs' share, then the trail backwards; in the panel's own, the flutter.
            var follow = Quaternion.Slerp(Quaternion.Identity, left, panel.LeftShare)
                * Quaternion.Slerp(Quaternion.Identity, right, panel.RightShare);
            var wave = flutter * (0.65f * MathF.Sin(_time * 5.1f + panel.Phase) + 0.35f * MathF.Sin(_time * 8.7f + panel.Phase * 1.7f));
            var lift = Quaternion.CreateFromAxisAngle(Vector3.UnitX, wave * Degrees);
            panel.Joint.LocalRotation = follow * trail * panel.Rest * lift;
        }
    }
}
