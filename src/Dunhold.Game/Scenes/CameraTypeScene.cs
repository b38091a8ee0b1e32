/*
 * Builds the view-choice menu in one pass: backdrop, shaded canvas, two cards, navigation buttons
 * and fade panel. One CameraSettingsManager then receives both cards' marks, the click sounds and
 * the fade panel, and the four buttons call its methods, so the choice itself is handled there.
 */
using System.Numerics;
using Dunhold.Game.Menus;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Scenes;

/// <summary>Scene 1, the camera-type screen: first-person or third-person view, over the compound at night.</summary>
public sealed class CameraTypeScene : ISceneBuilder
{
    public void Build(Engine engine)
    {
        NightBackdrop.Build(engine, heading: 12, phase: 0.3f);

        var canvas = MenuKit.Canvas(engine);
        MenuKit.FullShade(canvas, 120);
        MenuKit.Heading(canvas, "NEW GAME  ·  1 OF 2", "Choose your view", MenuKit.TopCenter, new Vector2(0, 90));

        // Both cards share this size. Their positions lie 720 apart (-360 to 360), so a width of
        // 640 leaves a gap of 80; a width above 720 would make them overlap.
        var size = new Vector2(640, 560);
        var (first, fpMark) = MenuKit.ChoiceCard(canvas, "FirstPerson", "First person",
            "See the night through his eyes. Closer, darker, and you never see what stands behind you.",
            MenuKit.Middle, new Vector2(-360, 50), size, "FP_Mark", marked: true, picture: MenuKit.FirstPersonPictogram);
        var (third, tpMark) = MenuKit.ChoiceCard(canvas, "ThirdPerson", "Third person",
            "Watch him from behind the shoulder. A wider view of the yard and of what is coming for you.",
            MenuKit.Middle, new Vector2(360, 50), size, "TP_Mark", marked: false, picture: MenuKit.ThirdPersonPictogram);

        var (home, next) = MenuKit.HomeAndNext(canvas, "Home");
        var fade = MenuKit.FadePanel(engine);

        var managers = engine.Create("++Camera Settings++");
        var click = managers.AddComponent(new Platform.Audio.AudioSource { Volume = 0.8f });
        var manager = managers.AddComponent(new CameraSettingsManager
        {
            FP_Mark = fpMark,
            TP_Mark = tpMark,
            clic = click,
            clics = MenuKit.Clicks(),
            FadePanel = fade,
        });

        // Wired last, because the handlers are bound to the manager, which itself needs the marks
        // and fade panel built above.
        first.OnClick(manager.FirstPerson);
        third.OnClick(manager.ThirdPerson);
        next.OnClick(manager.Next);
        home.OnClick(manager.Home);
    }
}
