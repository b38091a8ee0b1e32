using System.Numerics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Compound;

/// <summary>
/// Keeps a set of laser beams alive: their light trembles, and a bright pulse runs along each beam
/// from emitter to emitter. Game time drives it, so the beams stand still while the game is paused.
/// </summary>
public sealed class LaserHum : Behaviour
{
    /// <summary>The beams' own material, whose glow trembles.</summary>
    public required Material Beam { get; init; }

    /// <summary>The pulses, each a child of its beam, running along the beam's local X.</summary>
    public required IReadOnlyList<Transform> Pulses { get; init; }

    /// <summary>The length of each pulse's beam.</summary>
    public required IReadOnlyList<float> Lengths { get; init; }

    /// <summary>Beam lengths a pulse runs per second.</summary>
    public float PulseRate { get; set; } = 0.7f;

    private Vector3 _glow;
    private float _time;

    protected override void Start() => _glow = Beam.Emission;

    protected override void Update()
    {
        _time += Clock.DeltaTime;
        var t = _time;
        var tremble = 0.82f + 0.1f * MathF.Sin(t * 31f) + 0.08f * MathF.Sin(t * 7.3f + 1.1f);
        Beam.Emission = _glow * tremble;
        for (var i = 0; i < Pulses.Count; i++)
        {
            // Each beam's pulse keeps its own pace and start, so they never march in step.
            var run = t * PulseRate * (0.8f + 0.09f * i) + i * 0.37f;
            var along = run - MathF.Floor(run) - 0.5f;
            Pulses[i].LocalPosition = new Vector3(along * Lengths[i], 0, 0);
        }
    }
}
