using System.Numerics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Common;

/// <summary>
/// Keeps a carried flame pointing up whatever the hand does, and makes it lick and waver; a light
/// given to it flares and dims with it. The flame stands still while the game is paused.
/// </summary>
public sealed class FlameFlicker : Behaviour
{
    /// <summary>How far the flame stretches and shrinks, as a fraction of its height.</summary>
    public float Waver { get; set; } = 0.22f;

    /// <summary>Where in its waver the flame starts (seconds); without one it draws a start from the game's random.</summary>
    public float? StartPhase { get; init; }

    /// <summary>The light the flame gives: its intensity rises as the flame stretches and falls as it shrinks; none by default.</summary>
    public Light? Light { get; init; }

    /// <summary>How much of the flame's stretch the light follows: 1.5 swings it by 1.5 times the flame's own fraction.</summary>
    public float LightFollow { get; init; } = 1.5f;

    private float _phase;
    private float _lightIntensity;

    protected override void Start()
    {
        _phase = StartPhase ?? (float)(Engine.Random.NextDouble() * 100);
        if (Light is not null) _lightIntensity = Light.Intensity;
    }

    protected override void LateUpdate()
    {
        _phase += Clock.DeltaTime;
        var t = _phase;
        var stretch = 1f + Waver * (0.6f * MathF.Sin(t * 11.3f) + 0.4f * MathF.Sin(t * 23.7f + 0.8f));
        var squash = 1f / MathF.Sqrt(stretch);
        Transform.LocalScale = new Vector3(squash, stretch, squash);
        var lean = 0.12f * MathF.Sin(t * 7.1f + 1.9f);
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(t * 0.9f, lean, 0.1f * MathF.Sin(t * 5.3f));
        // The light takes it up at its next frame; a frame behind the flame is not seen.
        if (Light is not null) Light.Intensity = _lightIntensity * MathF.Max(0.2f, 1f + LightFollow * (stretch - 1f));
    }
}
