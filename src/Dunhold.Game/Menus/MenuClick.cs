using Dunhold.Platform.Audio;
using Dunhold.Platform.Hosting;

namespace Dunhold.Game.Menus;

/// <summary>The menus' click feedback, the same on every menu screen.</summary>
public static class MenuClick
{
    /// <summary>
    /// A selection tap of the haptics, then one clip of <paramref name="clics"/>, picked at random,
    /// played once on <paramref name="clic"/>. An empty list plays nothing.
    /// </summary>
    public static void Play(Engine engine, AudioSource? clic, List<AudioClip> clics)
    {
        engine.Services.Haptics.SelectionTap();
        if (clics.Count == 0) return;
        var clip = clics[engine.Random.Next(clics.Count)];
        clic?.PlayOneShot(clip);
    }
}
