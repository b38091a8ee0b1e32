namespace Dunhold.Game.Creatures.Models;

/// <summary>Periodic shapes of a phase 0..1, for writing cycles as poses.</summary>
internal static class Wave
{
    /// <summary>sin(2π(phase + shift)).</summary>
    public static float Sin(float phase, float shift = 0) => MathF.Sin(MathF.Tau * (phase + shift));

    /// <summary>cos(2π(phase + shift)).</summary>
    public static float Cos(float phase, float shift = 0) => MathF.Cos(MathF.Tau * (phase + shift));

    /// <summary>The positive half of <paramref name="x"/>.</summary>
    public static float Pos(float x) => MathF.Max(0, x);
}
