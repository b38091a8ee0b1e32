using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Controls;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Hud;

/// <summary>
/// The on-screen movement controls: the joystick, the look area, jump and crouch. The joystick and
/// the two buttons sit in one group, "TouchControls", which shows while the player plays by touch
/// (<see cref="TouchControlsFade"/>).
/// </summary>
public sealed class ControlsHud
{
    public required Joystick MoveJoystick { get; init; }
    public required TouchControlsFade TouchControls { get; init; }
    public required FixedTouchField LookArea { get; init; }
    public required UIButton Jump { get; init; }
    public required UIButton Crouch { get; init; }
    public required UIImage Crouch_Outline { get; init; }
    public required UIImage Crouch_icon { get; init; }

    /// <summary>Adds the controls to the level canvas; the look area lies under everything else.</summary>
    public static ControlsHud Build(SceneObject canvas)
    {
        // The look area covers the right part of the screen and sits first, so buttons drawn
        // later take their own presses.
        var look = canvas.AddChild("TouchField");
        look.AddComponent(new RectTransform { AnchorMin = new Vector2(0.35f, 0), AnchorMax = new Vector2(1, 1), SizeDelta = Vector2.Zero, Pivot = new Vector2(0.5f, 0.5f) });
        look.AddComponent(new UIImage { Color = Color4.Clear, RaycastTarget = true });
        var field = look.AddComponent<FixedTouchField>();

        // The joystick and the buttons fade as one; faded, they still take a touch.
        var touch = canvas.AddChild("TouchControls");
        touch.AddComponent(new RectTransform().Stretched());
        var group = touch.AddComponent(new UIGroup());

        var ring = touch.Image("MoveJoystick", new Vector2(0, 1), new Vector2(90, -90), new Vector2(300, 300),
            Color4.FromBytes(255, 255, 255, 40), ImageShape.Circle, catchesPointer: true);
        ring.Object.Image("JoystickRim", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300),
            Color4.FromBytes(255, 255, 255, 90), ImageShape.Ring).Outline = 6;
        var knob = ring.Object.Image("JoystickHandle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130),
            Color4.FromBytes(255, 255, 255, 150), ImageShape.Circle);
        var stick = ring.Object.AddComponent(new Joystick { Handle = knob.Rect });

        var jump = touch.Button("Jump", "", new Vector2(1, 1), new Vector2(-90, -110), new Vector2(170, 170),
            Theme.Control, Theme.ControlIcon, shape: ImageShape.Circle, icon: "jump");

        var crouch = touch.Button("Crouch", "", new Vector2(1, 1), new Vector2(-300, -70), new Vector2(140, 140),
            Color4.FromBytes(255, 255, 255, 30), Theme.ControlIcon, shape: ImageShape.Circle);
        var outline = crouch.Object.Image("Crouch_Outline", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140),
            new Color4(255, 255, 255, 255), ImageShape.Ring);
        outline.Outline = 6;
        var icon = crouch.Object.Image("Crouch_icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84),
            new Color4(255, 255, 255, 230), icon: "crouch");

        var fade = touch.AddComponent(new TouchControlsFade { Group = group, MoveJoystick = stick });
        fade.Controls.AddRange([ring.Object, jump.Object, crouch.Object]);

        return new ControlsHud
        {
            MoveJoystick = stick,
            TouchControls = fade,
            LookArea = field,
            Jump = jump,
            Crouch = crouch,
            Crouch_Outline = outline,
            Crouch_icon = icon,
        };
    }
}
