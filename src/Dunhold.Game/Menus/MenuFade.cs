using System.Collections;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Time;

namespace Dunhold.Game.Menus;

/// <summary>How a menu screen leaves for the next scene: the fade, then the load.</summary>
internal static class MenuFade
{
    /// <summary>
    /// A sequence that starts <paramref name="fadePanel"/>'s "go", waits <see cref="MainMenuManager.FadeSeconds"/>,
    /// then loads <paramref name="scene"/>.
    /// </summary>
    public static IEnumerator ThenLoad(Engine engine, Animator? fadePanel, int scene)
    {
        fadePanel?.SetTrigger("go");
        yield return Wait.Seconds(MainMenuManager.FadeSeconds);
        engine.Scenes.Load(scene);
    }
}
