using Dunhold.Platform.Animation;

namespace Dunhold.Game.Menus;

/// <summary>The menus' animation controllers. Both drive a <see cref="FadeGroup"/> on the animated object.</summary>
public static class MenuAnimations
{
    /// <summary>How long the screen takes to come out of black when it opens.</summary>
    public const float FadeInSeconds = 0.35f;

    /// <summary>How long the error notice stays up.</summary>
    public const float NoticeSeconds = 2.6f;

    /// <summary>
    /// The full-screen fade: out of black when the screen opens ("FadeIn", then "Clear"), and into
    /// black over the half second before the next scene loads when the trigger "go" is set ("FadeOut").
    /// </summary>
    public static AnimatorController Fade()
    {
        var controller = new AnimatorController("ScreenFade").AddParameter("go", AnimatorParameterType.Trigger);
        var fadeIn = controller.AddState("FadeIn", Alpha("FadeIn", FadeInSeconds, (0, 1), (FadeInSeconds, 0)));
        var clear = controller.AddState("Clear", Alpha("Clear", 0, (0, 0)));
        var fadeOut = controller.AddState("FadeOut", Alpha("FadeOut", MainMenuManager.FadeSeconds, (0, 0), (MainMenuManager.FadeSeconds, 1)));
        fadeIn.AddTransition(clear).AfterExitTime();
        fadeIn.AddTransition(fadeOut).OnTrigger("go");
        clear.AddTransition(fadeOut).OnTrigger("go");
        return controller;
    }

    /// <summary>A notice that shows for a moment each time the trigger "go" is set ("Shown"), hidden otherwise.</summary>
    public static AnimatorController Notice()
    {
        var controller = new AnimatorController("Notice").AddParameter("go", AnimatorParameterType.Trigger);
        var hidden = controller.AddState("Hidden", Alpha("NoticeHidden", 0, (0, 0)));
        var shown = controller.AddState("Shown", Alpha("NoticeShown", NoticeSeconds,
            (0, 0), (0.15f, 1), (NoticeSeconds - 0.4f, 1), (NoticeSeconds, 0)));
        // A tap while the notice shows starts it again.
        controller.AddAnyStateTransition(shown).OnTrigger("go").CanTransitionToSelf = true;
        shown.AddTransition(hidden).AfterExitTime();
        return controller;
    }

    private static AnimationClip Alpha(string name, float length, params (float Time, float Value)[] keys) =>
        new AnimationClip(name, length).Float("", static (obj, alpha) => obj.GetComponent<FadeGroup>()?.SetAlpha(alpha), keys);
}
