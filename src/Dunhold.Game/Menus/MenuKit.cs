using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Menus;

/// <summary>The pieces every menu screen is built from, so the three screens read as one game.</summary>
public static class MenuKit
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 TopCenter = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 BottomCenter = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);

    /// <summary>The size of a main button, in reference pixels (at 1280×720 it is 347×64 pixels).</summary>
    public static readonly Vector2 ButtonSize = new(540, 96);

    /// <summary>A greyed button's plate and label.</summary>
    public static readonly Color4 GreyedButton = Color4.FromBytes(36, 37, 42, 170);
    public static readonly Color4 GreyedLabel = Color4.FromBytes(120, 118, 114);

    /// <summary>The selection marks' colour.</summary>
    public static readonly Color4 Mark = Theme.BloodBright;

    /// <summary>The menu screens' clicks: three short dry ticks, one picked at random per press.</summary>
    public static List<AudioClip> Clicks() => [Sounds.MenuClickA, Sounds.MenuClickB, Sounds.MenuClickC];

    /// <summary>The screen's canvas.</summary>
    public static SceneObject Canvas(Engine engine) => engine.Canvas("Canvas");

    /// <summary>A main button with a label.</summary>
    public static UIButton Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position,
        bool accent = false, Vector2? size = null, float fontSize = Theme.ButtonTextSize) =>
        parent.Button(name, label, anchor, position, size ?? ButtonSize, accent ? Theme.ButtonAccent : Theme.Button, Theme.Ink, fontSize);

    /// <summary>A button drawn greyed that still takes presses (to explain why it is greyed); the keyboard and the pad pass it by.</summary>
    public static UIButton GreyedButtonOf(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position)
    {
        var button = parent.Button(name, label, anchor, position, ButtonSize, GreyedButton, GreyedLabel, Theme.ButtonTextSize);
        button.Focusable = false;
        return button;
    }

    /// <summary>
    /// The full-screen fade over everything, an animator named "FadePanel" that brings the screen out
    /// of black and takes it back into black on the trigger "go". It never catches the pointer.
    /// </summary>
    public static Animator FadePanel(Engine engine)
    {
        var canvas = engine.Canvas("FadeCanvas", sortOrder: 50);
        var panel = canvas.Panel("FadePanel", Color4.Black, catchesPointer: false);
        panel.AddComponent<FadeGroup>();
        return panel.AddComponent(new Animator { Controller = MenuAnimations.Fade() });
    }

    /// <summary>
    /// A notice plate that the animator on it shows for a moment on the trigger "go" (hidden at
    /// first, so invisible until asked). It never catches the pointer.
    /// </summary>
    public static Animator NoticePlate(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var plate = parent.Image(name, anchor, position, size, Color4.FromBytes(40, 6, 8, 235), ImageShape.RoundedRectangle).Object;
        plate.Image(name + "Edge", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(10, size.Y), Theme.BloodBright);
        plate.Text(name + "Text", text, Middle, new Vector2(10, 0), size - new Vector2(60, 10), 34, Theme.Ink);
        plate.AddComponent<FadeGroup>().SetAlpha(0);
        return plate.AddComponent(new Animator { Controller = MenuAnimations.Notice() });
    }

    /// <summary>
    /// A question asked before a step that cannot be undone, over the whole screen: a dark wash that
    /// takes the pointer and, on a card with the red edge of the menus' notices, a kicker, the question
    /// (a text named <paramref name="name"/> + "Title") and what it means (<paramref name="name"/> +
    /// "Body"), then "Cancel" or <paramref name="cancelLabel"/> (the way back, which Escape and B press, and the first control) and the
    /// step's own button. Hidden until shown.
    /// </summary>
    public static (SceneObject Panel, UIButton Cancel, UIButton Confirm) Question(SceneObject canvas, string name, string kicker, string title,
        string body, string cancelName, string confirmName, string confirmLabel, string cancelLabel = "Cancel")
    {
        var panel = canvas.Panel(name, Color4.FromBytes(4, 5, 7, 215));
        var size = new Vector2(1040, 470);
        var card = panel.Image(name + "Card", Middle, Vector2.Zero, size, Color4.FromBytes(14, 15, 19, 245), ImageShape.RoundedRectangle).Object;
        card.Image(name + "Frame", Middle, Vector2.Zero, size, Color4.FromBytes(232, 226, 214, 40), ImageShape.RoundedRectangle).Outline = 2;
        card.Image(name + "Edge", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(10, size.Y - 60), Theme.BloodBright);
        card.Text("Kicker", kicker, TopCenter, new Vector2(0, 50), new Vector2(size.X - 120, 46), 34, Theme.BloodBright);
        card.Text(name + "Title", title, TopCenter, new Vector2(0, 100), new Vector2(size.X - 120, 100), Theme.HeadingSize + 8, Theme.Ink);
        card.Text(name + "Body", body, TopCenter, new Vector2(0, 208), new Vector2(size.X - 120, 56), Theme.BodySize, Theme.Dim);
        var buttonSize = new Vector2(420, 100);
        var cancel = Button(card, cancelName, cancelLabel, BottomCenter, new Vector2(-230, -50), size: buttonSize);
        cancel.IsBack = true;
        var confirm = Button(card, confirmName, confirmLabel, BottomCenter, new Vector2(230, -50), accent: true, size: buttonSize);
        panel.SetActive(false);
        return (panel, cancel, confirm);
    }

    /// <summary>
    /// The plate that shows the services' notices ("Copied to clipboard", a link no browser opened),
    /// up to two lines, where the screen has room for it.
    /// </summary>
    public static NoticeDisplay Notices(SceneObject canvas, Vector2 anchor, Vector2 position)
    {
        var holder = canvas.Group("Notices", anchor, position, new Vector2(860, 120));
        var plate = holder.Panel("Notice", Color4.FromBytes(12, 13, 16, 235), catchesPointer: false);
        plate.GetComponent<UIImage>()!.Shape = ImageShape.RoundedRectangle;
        var label = plate.Text("NoticeText", "", Middle, Vector2.Zero, new Vector2(800, 104), 34, Theme.Ink);
        return holder.AddComponent(new NoticeDisplay { Plate = plate, Label = label });
    }

    /// <summary>The dark wash behind a screen's left column, thinning out to the right so the backdrop shows.</summary>
    public static void LeftShade(SceneObject canvas, float width)
    {
        // Stacked washes of falling width: where they overlap the screen darkens, so the edge is a soft ramp.
        const int layers = 14;
        for (var i = 0; i < layers; i++)
        {
            var shade = canvas.AddChild("Shade");
            var w = width * (1.6f - 0.6f * i / (layers - 1f));
            shade.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0, 1), Pivot = Vector2.Zero, SizeDelta = new Vector2(w, 0) });
            shade.AddComponent(new UIImage { Color = Color4.FromBytes(0, 0, 0, 24), RaycastTarget = false });
        }
    }

    /// <summary>A dark wash over the whole screen (under a setup screen's cards).</summary>
    public static void FullShade(SceneObject canvas, int alpha) =>
        canvas.Panel("Shade", Color4.FromBytes(0, 0, 0, alpha), catchesPointer: false);

    /// <summary>A screen's heading: a small kicker line over a large title.</summary>
    public static void Heading(SceneObject canvas, string kicker, string title, Vector2 anchor, Vector2 position, TextAlign align = TextAlign.Center)
    {
        canvas.Text("Kicker", kicker, anchor, position, new Vector2(1200, 50), 34, Theme.BloodBright, align);
        canvas.Text("Heading", title, anchor, position + new Vector2(0, 52), new Vector2(1400, 110), Theme.HeadingSize + 16, Theme.Ink, align);
    }

    /// <summary>
    /// A choice card: a button named <paramref name="name"/> with a title and lines of text, and its
    /// selection mark (an object named <paramref name="markName"/>: a red frame and a filled dot in
    /// the card's ring), shown or hidden as given. <paramref name="picture"/> draws a pictogram at the card's top;
    /// <paramref name="roster"/> is a short red line under the title.
    /// </summary>
    public static (UIButton Button, SceneObject Mark) ChoiceCard(SceneObject parent, string name, string title, string body,
        Vector2 anchor, Vector2 position, Vector2 size, string markName, bool marked, Action<SceneObject>? picture = null, string? roster = null)
    {
        var card = parent.Button(name, "", anchor, position, size, Color4.FromBytes(14, 15, 19, 235), Theme.Ink);
        card.Object.Image("CardEdge", Middle, Vector2.Zero, size, Color4.FromBytes(232, 226, 214, 40), ImageShape.RoundedRectangle).Outline = 2;
        var top = new Vector2(0.5f, 0);
        var textTop = 50f;
        if (picture is not null)
        {
            var frame = card.Object.Group("Pictogram", top, new Vector2(0, 40), new Vector2(160, 130));
            picture(frame);
            textTop = 190f;
        }
        card.Object.Text("CardTitle", title, top, new Vector2(0, textTop), new Vector2(size.X - 60, 64), 50, Theme.Ink);
        if (roster is not null)
        {
            card.Object.Text("CardRoster", roster, top, new Vector2(0, textTop + 70), new Vector2(size.X - 40, 40), 24, Theme.BloodBright);
            textTop += 50;
        }
        card.Object.Text("CardBody", body, top, new Vector2(0, textTop + 90), new Vector2(size.X - 70, size.Y - textTop - 230), 32, Theme.Dim);

        // The radio ring, always there; the mark fills it and frames the card.
        const float ring = 60, dot = 34, ringBottom = -46;
        card.Object.Image("Ring", BottomCenter, new Vector2(0, ringBottom), new Vector2(ring, ring), Theme.Ink, ImageShape.Ring);
        var mark = card.Object.AddChild(markName);
        mark.AddComponent(new RectTransform().Stretched());
        mark.Image("MarkFrame", Middle, Vector2.Zero, size, Mark, ImageShape.RoundedRectangle).Outline = 6;
        mark.Image("MarkDot", BottomCenter, new Vector2(0, ringBottom - (ring - dot) / 2), new Vector2(dot, dot), Mark, ImageShape.Circle);
        mark.SetActive(marked);
        return (card, mark);
    }

    /// <summary>A pictogram of the first-person view: the sight the player looks through.</summary>
    public static void FirstPersonPictogram(SceneObject frame)
    {
        frame.Image("Sight", Middle, Vector2.Zero, new Vector2(110, 110), Theme.Ink, ImageShape.Ring).Outline = 6;
        frame.Image("SightDot", Middle, Vector2.Zero, new Vector2(16, 16), Theme.BloodBright, ImageShape.Circle);
        foreach (var (at, size) in new[] { (new Vector2(0, -62), new Vector2(6, 30)), (new Vector2(0, 62), new Vector2(6, 30)), (new Vector2(-62, 0), new Vector2(30, 6)), (new Vector2(62, 0), new Vector2(30, 6)) })
            frame.Image("SightTick", Middle, at, size, Theme.Ink);
    }

    /// <summary>A pictogram of the third-person view: the figure seen from behind, the camera over its shoulder.</summary>
    public static void ThirdPersonPictogram(SceneObject frame)
    {
        frame.Image("FigureHead", Middle, new Vector2(18, -34), new Vector2(38, 38), Theme.Ink, ImageShape.Circle);
        frame.Image("FigureBody", Middle, new Vector2(18, 22), new Vector2(64, 70), Theme.Ink, ImageShape.RoundedRectangle);
        frame.Image("CameraBody", Middle, new Vector2(-46, -30), new Vector2(46, 32), Theme.BloodBright, ImageShape.RoundedRectangle);
        frame.Image("CameraLens", Middle, new Vector2(-20, -30), new Vector2(16, 16), Theme.BloodBright, ImageShape.Circle);
    }

    /// <summary>The back-and-forward row at the foot of a setup screen.</summary>
    public static (UIButton Home, UIButton Next) HomeAndNext(SceneObject canvas, string homeLabel)
    {
        var home = Button(canvas, "Home", homeLabel, BottomLeft, new Vector2(90, -70), size: new Vector2(360, 96));
        home.IsBack = true;
        var next = Button(canvas, "Next", "Next", BottomRight, new Vector2(-90, -70), accent: true, size: new Vector2(360, 96));
        return (home, next);
    }
}
