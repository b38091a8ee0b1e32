using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Creatures;

/// <summary>
/// The player's heartbeat while the chaser hunts them. It is silent until the chaser chases (it has
/// stepped in, the player is inside its chase radius, the ally is not holding it and the run is on);
/// then it beats louder and faster the closer the chaser comes, up to <see cref="LoudestVolume"/> and
/// <see cref="FastestPitch"/> at the chaser's catch radius.
/// </summary>
public sealed class ChaserHeartbeat : Behaviour
{
    /// <summary>The volume at the edge of the chase radius, and at the catch radius.</summary>
    public const float FaintestVolume = 0.15f, LoudestVolume = 0.6f;

    /// <summary>The beat's speed at the catch radius (1 at the edge of the chase radius).</summary>
    public const float FastestPitch = 1.45f;

    public Brumble? Chaser;

    /// <summary>The one the heart beats in.</summary>
    public Transform? Player;

    /// <summary>The looping, non-positional heartbeat.</summary>
    public AudioSource? Sound;

    /// <summary>How close the chaser is while it chases: 0 at the edge of its chase radius, 1 at its catch radius; none while it does not chase.</summary>
    public float? Closeness
    {
        get
        {
            if (Chaser is null || Player is null || RunFlags.gameover) return null;
            if (!Chaser.Object.ActiveInHierarchy || Chaser.Morvik_being_stopped_by_NPC) return null;
            var d = Vector3.Distance(Chaser.Transform.Position, Player.Position);
            var radius = Chaser.MobDistanceRun;
            if (d >= radius) return null;
            return Math.Clamp((radius - d) / MathF.Max(radius - Chaser.CatchRadius, 1e-3f), 0f, 1f);
        }
    }

    protected override void Update()
    {
        if (Sound is null) return;
        if (Closeness is not { } near)
        {
            if (Sound.IsPlaying) Sound.Stop();
            return;
        }
        Sound.Volume = FaintestVolume + (LoudestVolume - FaintestVolume) * near;
        Sound.Pitch = 1f + (FastestPitch - 1f) * near;
        if (!Sound.IsPlaying) Sound.Play();
    }
}
