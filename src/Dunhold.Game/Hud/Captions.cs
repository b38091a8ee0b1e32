using System.Numerics;
using Dunhold.Platform.Audio;

namespace Dunhold.Game.Hud;

/// <summary>Where a captioned sound comes from, as the view faces.</summary>
public enum SoundDirection
{
    /// <summary>Heard the same everywhere, or too close to tell.</summary>
    None,
    Ahead,
    Behind,
    Left,
    Right,
}

/// <summary>One captioned sound: its words, and its caption for each direction, made once.</summary>
public sealed class CaptionCue
{
    private readonly string[] _texts;

    public CaptionCue(string words)
    {
        Words = words;
        _texts = [$"[{words}]", $"[{words}, ahead]", $"[{words}, behind you]", $"[{words}, left]", $"[{words}, right]"];
    }

    public string Words { get; }

    public string Text(SoundDirection direction) => _texts[(int)direction];
}

/// <summary>
/// The sounds that carry meaning and the words written for them. Each clip is named here once;
/// a clip missing from the table (music, clicks, the player's own steps) is never captioned.
/// </summary>
public static class Captions
{
    /// <summary>Closer than this on the ground, a sound is on top of the listener and has no side.</summary>
    public const float NearestWithDirection = 1f;

    private static readonly CaptionCue HeavySteps = new("Heavy footsteps");
    private static readonly CaptionCue DoorRattle = new("Locked door rattles");

    private static readonly Dictionary<AudioClip, CaptionCue> Table = new()
    {
        [Sounds.ChaserBreath] = new("Breathing"),
        [Sounds.HeavyStep1] = HeavySteps,
        [Sounds.HeavyStep2] = HeavySteps,
        [Sounds.Notice] = new("Soldier shouts an alert"),
        [Sounds.DoorLocked] = DoorRattle,
        [Sounds.PadlockFall] = new("Padlock falls"),
        [Sounds.EngineLoop] = new("Tank engine rumbles"),
        [Sounds.TankShoot] = new("Tank fires"),
        [Sounds.FireLoop] = new("Fire crackles"),
        [Sounds.LaserHum] = new("Lasers hum"),
        [Sounds.LaserOff] = new("Lasers switch off"),
        [Sounds.DogBark] = new("Dog barks"),
        [Sounds.DogWhine] = new("Dog whines"),
        [Sounds.Heartbeat] = new("Heartbeat"),
        [Sounds.TimeOutSting] = new("Time has run out"),
    };

    /// <summary>The caption of <paramref name="clip"/>, or none when it is not captioned.</summary>
    public static CaptionCue? For(AudioClip clip) => Table.GetValueOrDefault(clip);

    /// <summary>
    /// The side of the view a sound at <paramref name="offset"/> from the listener comes from: the
    /// nearest of ahead, behind, left and right on the ground, whatever the view's pitch.
    /// </summary>
    public static SoundDirection DirectionOf(Vector3 offset, Vector3 forward, Vector3 right)
    {
        var flatForward = Flat(forward);
        var flatRight = Flat(right);
        if (flatForward == Vector2.Zero) flatForward = new Vector2(-flatRight.Y, flatRight.X);
        var ground = new Vector2(offset.X, offset.Z);
        if (ground.Length() < NearestWithDirection || flatRight == Vector2.Zero) return SoundDirection.None;
        var ahead = Vector2.Dot(ground, Vector2.Normalize(flatForward));
        var side = Vector2.Dot(ground, Vector2.Normalize(flatRight));
        if (MathF.Abs(side) > MathF.Abs(ahead)) return side > 0 ? SoundDirection.Right : SoundDirection.Left;
        return ahead >= 0 ? SoundDirection.Ahead : SoundDirection.Behind;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
