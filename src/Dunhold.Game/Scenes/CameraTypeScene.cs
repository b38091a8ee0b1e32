/*
 * Describes the camera-type screen as a plan of texts, two cards and a manager factory, which
 * ChoiceScreenScene.Build lays out, binding each card's press to the CameraSettingsManager that
 * the factory makes.
 */
using System.Numerics;
using Dunhold.Game.Menus;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Scenes;

/// <summary>Scene 1, the camera-type screen: first-person or third-person view, over the compound at night.</summary>
public sealed class CameraTypeScene : ISceneBuilder
{
    /// <summary>
    /// Marks arrive in card order, so reordering the cards means changing the indices in Manager
    /// too, and the first card is the one shown marked. Positions 720 apart with cards 640 wide
    /// leave a gap of 80.
    /// </summary>
    public void Build(Engine engine) => ChoiceScreenScene.Build(engine, new ChoiceScreenPlan<CameraSettingsManager>
    {
        BackdropHeading = 12,
        BackdropPhase = 0.3f,
        Kicker = "NEW GAME  ·  1 OF 2",
        Title = "Choose your view",
        CardSize = new Vector2(640, 560),
        Cards =
        [
            new("FirstPerson", "First person",
                "See the night through his eyes. Closer, darker, and you never see what stands behind you.",
                new Vector2(-360, 50), "FP_Mark", m => m.FirstPerson) { Picture = MenuKit.FirstPersonPictogram },
            new("ThirdPerson", "Third person",
                "Watch him from behind the shoulder. A wider view of the yard and of what is coming for you.",
                new Vector2(360, 50), "TP_Mark", m => m.ThirdPerson) { Picture = MenuKit.ThirdPersonPictogram },
        ],
        HomeLabel = "Home",
        ManagerName = "++Camera Settings++",
        Manager = marks => new CameraSettingsManager { FP_Mark = marks[0], TP_Mark = marks[1] },
    });
}
