using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Controls;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Hud;

/// <summary>
/// The interaction's part of the level interface: the hint controls the probe offers, the item
/// label, the crosshair looks, the inventory slot with its icons and drop controls, and the win
/// interface on a canvas of its own.
/// </summary>
/// <remarks>
/// Every control and look is named as the field that refers to it, so scripts and the wiring find
/// them by name. Hint and drop controls start hidden; the crosshair starts on its dot.
/// </remarks>
public sealed class InteractionHud
{
    /// <summary>The 29 hint controls, in the probe's order.</summary>
    public static readonly IReadOnlyList<string> HintNames =
    [
        "GreenDoorHand", "GreenKeyHand", "GreenLockHand", "RedDoorHand", "RedKeyHand", "RedLockHand",
        "BlueDoorHand", "BlueKeyHand", "BlueLockHand", "OrangeDoorHand", "OrangeKeyHand", "OrangeLockHand",
        "YellowDoorHand", "YellowKeyHand", "WrenchPickHand", "Kitchen_BoardHand", "Escape_BoardHand",
        "FireExtinguisherPickHand", "UpFire_Hand", "GateFire_Hand", "GasolinePickHand", "GasolinePlace_Hand",
        "TankMissilePickHand", "TankMissilePlace_Hand", "BlueKeyCardHand", "BlueKeyCardLockHand",
        "CarrotPickHand", "Carrot2_PickHand", "Quenby_InteractionHand",
    ];

    /// <summary>The eight crosshair looks.</summary>
    public static readonly IReadOnlyList<string> CrosshairNames =
    [
        "Point_Inactive", "Point_Items", "Point_key", "Point_Door", "Point_wrench",
        "Point_FireExtinguisher", "Point_Gasoline", "Point_TankMissile",
    ];

    /// <summary>The twelve carriable items by inventory prefix, in drop order.</summary>
    public static readonly IReadOnlyList<string> ItemPrefixes =
    [
        "GreenKey", "RedKey", "BlueKey", "OrangeKey", "YellowKey", "Wrench",
        "FireExtinguisher", "Gasoline", "TankMissile", "BlueKeyCard", "Carrot", "Carrot2",
    ];

    public required IReadOnlyDictionary<string, UIButton> Hints { get; init; }
    public required UIText Label { get; init; }
    public required IReadOnlyDictionary<string, SceneObject> Crosshairs { get; init; }

    /// <summary>The inventory slot's icons by prefix; "Carrot2" maps to the shared carrot icon.</summary>
    public required IReadOnlyDictionary<string, SceneObject> Icons { get; init; }
    public required IReadOnlyDictionary<string, UIButton> Drops { get; init; }
    public required SceneObject WinCanvas { get; init; }
    public required UIButton WinMainMenu { get; init; }

    /// <summary>The win's line of figures: the time the escape took and the lives left.</summary>
    public required UIText WinStats { get; init; }

    /// <summary>The plate that says what a use lacks.</summary>
    public required LackingNotice Notice { get; init; }

    public UIButton Hint(string name) => Hints[name];
    public SceneObject Crosshair(string name) => Crosshairs[name];

    private static readonly Vector2 TopRight = new(1, 0);
    private static readonly Vector2 BottomRight = new(1, 1);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    private static readonly Color4 HintColor = Color4.FromBytes(20, 22, 28, 200);
    private static readonly Color4 SlotColor = Color4.FromBytes(0, 0, 0, 150);

    // The look of each hint: its icon, verb and tint.
    private static readonly Dictionary<string, (string Icon, string Verb, Color4 Tint)> HintLooks = new()
    {
        ["GreenDoorHand"] = ("door", "Open", Keys.Green),
        ["GreenKeyHand"] = ("key", "Pick up", Keys.Green),
        ["GreenLockHand"] = ("key", "Unlock", Keys.Green),
        ["RedDoorHand"] = ("door", "Open", Keys.Red),
        ["RedKeyHand"] = ("key", "Pick up", Keys.Red),
        ["RedLockHand"] = ("key", "Unlock", Keys.Red),
        ["BlueDoorHand"] = ("door", "Open", Keys.Blue),
        ["BlueKeyHand"] = ("key", "Pick up", Keys.Blue),
        ["BlueLockHand"] = ("key", "Unlock", Keys.Blue),
        ["OrangeDoorHand"] = ("door", "Open", Keys.Orange),
        ["OrangeKeyHand"] = ("key", "Pick up", Keys.Orange),
        ["OrangeLockHand"] = ("key", "Unlock", Keys.Orange),
        ["YellowDoorHand"] = ("door", "Unlock", Keys.Yellow),
        ["YellowKeyHand"] = ("key", "Pick up", Keys.Yellow),
        ["WrenchPickHand"] = ("wrench", "Pick up", Theme.Ink),
        ["Kitchen_BoardHand"] = ("wrench", "Repair", Theme.Ink),
        ["Escape_BoardHand"] = ("wrench", "Repair", Theme.Ink),
        ["FireExtinguisherPickHand"] = ("extinguisher", "Pick up", Keys.Extinguisher),
        ["UpFire_Hand"] = ("extinguisher", "Put out", Keys.Extinguisher),
        ["GateFire_Hand"] = ("extinguisher", "Put out", Keys.Extinguisher),
        ["GasolinePickHand"] = ("fuel", "Pick up", Keys.Fuel),
        ["GasolinePlace_Hand"] = ("fuel", "Refuel", Keys.Fuel),
        ["TankMissilePickHand"] = ("missile", "Pick up", Theme.Ink),
        ["TankMissilePlace_Hand"] = ("missile", "Load", Theme.Ink),
        ["BlueKeyCardHand"] = ("keycard", "Pick up", Keys.Blue),
        ["BlueKeyCardLockHand"] = ("keycard", "Swipe", Keys.Blue),
        ["CarrotPickHand"] = ("carrot", "Pick up", Keys.Carrot),
        ["Carrot2_PickHand"] = ("carrot", "Pick up", Keys.Carrot),
        ["Quenby_InteractionHand"] = ("dog", "Give", Theme.Ink),
    };

    private static readonly Dictionary<string, string> CrosshairIcons = new()
    {
        ["Point_Inactive"] = "dot",
        ["Point_Items"] = "hand",
        ["Point_key"] = "key",
        ["Point_Door"] = "door",
        ["Point_wrench"] = "wrench",
        ["Point_FireExtinguisher"] = "extinguisher",
        ["Point_Gasoline"] = "fuel",
        ["Point_TankMissile"] = "missile",
    };

    // The inventory icon of each item (the second carrot shows the first one's).
    private static readonly Dictionary<string, (string Icon, Color4 Tint)> ItemLooks = new()
    {
        ["GreenKey"] = ("key", Keys.Green),
        ["RedKey"] = ("key", Keys.Red),
        ["BlueKey"] = ("key", Keys.Blue),
        ["OrangeKey"] = ("key", Keys.Orange),
        ["YellowKey"] = ("key", Keys.Yellow),
        ["Wrench"] = ("wrench", Theme.Ink),
        ["FireExtinguisher"] = ("extinguisher", Keys.Extinguisher),
        ["Gasoline"] = ("fuel", Keys.Fuel),
        ["TankMissile"] = ("missile", Theme.Ink),
        ["BlueKeyCard"] = ("keycard", Keys.Blue),
        ["Carrot"] = ("carrot", Keys.Carrot),
    };

    /// <summary>Adds the interaction's controls to the level canvas and builds the win interface.</summary>
    public static InteractionHud Build(Engine engine, SceneObject canvas)
    {
        // Hint controls: one round control above the jump button; at most one shows at a time.
        var labels = canvas.AddComponent<KeyHintLabels>();
        var hints = new Dictionary<string, UIButton>();
        foreach (var hintName in HintNames)
        {
            var (icon, verb, tint) = HintLooks[hintName];
            var button = RoundControl(canvas, hintName, BottomRight, new Vector2(-85, -320), 180, icon, verb, tint, labels, GameAction.Interact);
            if (KeyOf(hintName) is { } hintKey && button.Object.Transform.Find("Icon")?.Object is { } hintIcon)
            {
                hintIcon.AddComponent(new KeyTint { Colour = hintKey });
                Mark(button.Object, hintKey, new Vector2(48, -58), 46);
            }
            button.Object.SetActive(false);
            hints[hintName] = button;
        }

        // The item label, under the crosshair.
        var label = canvas.Text("name", "", Middle, new Vector2(0, 80), new Vector2(900, 64), 44, Theme.Ink);

        // The crosshair looks at the centre; the dot shows until the probe says otherwise.
        var crosshairs = new Dictionary<string, SceneObject>();
        foreach (var pointName in CrosshairNames)
        {
            var icon = CrosshairIcons[pointName];
            var size = icon == "dot" ? 14f : 64f;
            var look = canvas.Image(pointName, Middle, Vector2.Zero, new Vector2(size, size), Theme.ControlIcon, icon: icon);
            look.Object.SetActive(pointName == "Point_Inactive");
            crosshairs[pointName] = look.Object;
        }

        // The one inventory slot, under the pause button; the carried item's icon shows in it.
        var slot = canvas.Image("InventorySlot", TopRight, new Vector2(-28, 140), new Vector2(150, 150), SlotColor, ImageShape.RoundedRectangle);
        slot.Object.Image("InventorySlotRim", Middle, Vector2.Zero, new Vector2(150, 150), Theme.Control, ImageShape.RoundedRectangle).Outline = 4;
        var icons = ItemIcons(slot.Object, "_InventoryIcon", 104);

        // The drop controls, beside the slot.
        var drops = new Dictionary<string, UIButton>();
        foreach (var prefix in ItemPrefixes)
        {
            var button = RoundControl(canvas, prefix + "_DropHand", TopRight, new Vector2(-196, 160), 110, "drop", "Drop", Theme.Ink, labels, GameAction.Drop);
            button.Object.SetActive(false);
            drops[prefix] = button;
        }

        var notice = BuildNotice(canvas);
        var (winCanvas, winMenu, winStats) = BuildWin(engine);
        return new InteractionHud
        {
            Hints = hints,
            Label = label,
            Crosshairs = crosshairs,
            Icons = icons,
            Drops = drops,
            WinCanvas = winCanvas,
            WinMainMenu = winMenu,
            WinStats = winStats,
            Notice = notice,
        };
    }

    /// <summary>
    /// One hidden icon per item, as the inventory slot draws it, centred in <paramref name="holder"/>
    /// and named prefix + <paramref name="suffix"/>; "Carrot2" maps to the carrot's. The slot and
    /// the lacking notice both draw their items through here, so an item looks the same in each.
    /// </summary>
    private static Dictionary<string, SceneObject> ItemIcons(SceneObject holder, string suffix, float size)
    {
        var icons = new Dictionary<string, SceneObject>();
        foreach (var (prefix, (icon, tint)) in ItemLooks)
        {
            var image = holder.Image(prefix + suffix, Middle, Vector2.Zero, new Vector2(size, size), tint, icon: icon);
            if (KeyOf(prefix) is { } key)
            {
                // A key's icon takes the palette's colour and carries its colour's mark at its corner.
                image.Object.AddComponent(new KeyTint { Colour = key });
                Mark(image.Object, key, new Vector2(-34, -34) * (size / 104f), 44 * (size / 104f));
            }
            image.Object.SetActive(false);
            icons[prefix] = image.Object;
        }
        icons["Carrot2"] = icons["Carrot"];
        return icons;
    }

    /// <summary>
    /// The lacking notice: a dark plate over the item label, the item's icon at its left and the words
    /// beside it; hidden until a use lacks its item.
    /// </summary>
    private static LackingNotice BuildNotice(SceneObject canvas)
    {
        var plate = canvas.Image("LackingNotice", Middle, new Vector2(0, 170), new Vector2(820, 88), SlotColor, ImageShape.RoundedRectangle);
        var iconPlace = plate.Object.Image("LackingNoticeIcon", new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(68, 68), Color4.FromBytes(0, 0, 0, 0));
        var text = plate.Object.Text("LackingNoticeText", "", new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(700, 88), 42, Theme.Ink, TextAlign.Left);
        var notice = plate.Object.AddComponent(new LackingNotice { Text = text, Icons = ItemIcons(iconPlace.Object, "_NoticeIcon", 64) });
        plate.Object.SetActive(false);
        return notice;
    }

    /// <summary>The win interface: its own canvas over everything, hidden until the exit opens.</summary>
    private static (SceneObject Canvas, UIButton MainMenu, UIText Stats) BuildWin(Engine engine)
    {
        var win = engine.Canvas("WinCanvas", sortOrder: 20);
        var panel = win.Panel("WinPanel", Color4.FromBytes(4, 8, 8, 205));
        panel.Text("WinTitle", "YOU ESCAPED", Middle, new Vector2(0, -220), new Vector2(1600, 150), Theme.TitleSize, Theme.Ink);
        panel.Text("WinBody", "The gate is open and the road is dark and empty. Keep walking.", Middle, new Vector2(0, -100),
            new Vector2(1600, 80), Theme.BodySize, Theme.Ink);
        var stats = panel.Text("WinStats", "", Middle, new Vector2(0, -20), new Vector2(1600, 70), Theme.BodySize, Theme.Ink);
        var quits = Menus.QuitToDesktop.Offered(engine);
        var menu = panel.Button("WinMainMenu", "Main menu", Middle, new Vector2(quits ? -280 : 0, 110), new Vector2(520, 110), Theme.ButtonAccent, Theme.Ink,
            Theme.ButtonTextSize);
        if (quits) LevelHud.QuitButton(panel, engine, "WinQuit", new Vector2(280, 110));
        win.AddComponent(new WinReveal { Panel = panel.AddComponent(new UIGroup()) });
        win.SetActive(false);
        return (win, menu, stats);
    }

    /// <summary>The key colour a hint or item of that name stands for ("GreenKey", "RedLockHand", …), or null.</summary>
    internal static KeyColour? KeyOf(string name)
    {
        foreach (var colour in KeyPalette.All)
        {
            var word = colour.ToString();
            if (name.StartsWith(word + "Key", StringComparison.Ordinal) && !name.StartsWith(word + "KeyCard", StringComparison.Ordinal)
                || name.StartsWith(word + "Lock", StringComparison.Ordinal) || name.StartsWith(word + "Door", StringComparison.Ordinal))
                return colour;
        }
        return null;
    }

    /// <summary>The key colour's mark (<see cref="KeyPalette.MarkOf"/>) on a dark disc, in the colour, at <paramref name="position"/> from the middle of <paramref name="parent"/>.</summary>
    private static void Mark(SceneObject parent, KeyColour colour, Vector2 position, float size)
    {
        var disc = parent.Image("KeyMarkDisc", Middle, position, new Vector2(size, size), Color4.FromBytes(0, 0, 0, 190), ImageShape.Circle);
        var mark = disc.Object.Image("KeyMark", Middle, Vector2.Zero, new Vector2(size * 0.7f, size * 0.7f), Keys.Of(colour),
            icon: KeyPalette.IconOf(KeyPalette.MarkOf(colour)));
        mark.Object.AddComponent(new KeyTint { Colour = colour });
    }

    /// <summary>A round control with an icon and, under it, the key of <paramref name="action"/> and a short verb.</summary>
    private static UIButton RoundControl(SceneObject canvas, string name, Vector2 anchor, Vector2 position, float size,
        string icon, string verb, Color4 tint, KeyHintLabels labels, GameAction action)
    {
        var button = canvas.Button(name, "", anchor, position, new Vector2(size, size), HintColor, tint, shape: ImageShape.Circle, icon: icon);
        if (button.Object.Transform.Find("Icon")?.Object.GetComponent<RectTransform>() is { } iconRect)
        {
            iconRect.AnchoredPosition = new Vector2(0, -size * 0.1f);
            iconRect.SizeDelta = new Vector2(size * 0.5f, size * 0.5f);
        }
        var label = button.Object.Text("Label", verb, Middle, new Vector2(0, size * 0.3f), new Vector2(size, size * 0.2f), size * 0.16f, Theme.Ink);
        labels.Add(label, action, verb);
        return button;
    }

    /// <summary>The key colours, so each key, padlock and door reads at a glance.</summary>
    private static class Keys
    {
        public static Color4 Of(KeyColour colour) => KeyPalette.Hud(colour, colourBlind: false);
        public static readonly Color4 Green = Of(KeyColour.Green);
        public static readonly Color4 Red = Of(KeyColour.Red);
        public static readonly Color4 Blue = Of(KeyColour.Blue);
        public static readonly Color4 Orange = Of(KeyColour.Orange);
        public static readonly Color4 Yellow = Of(KeyColour.Yellow);
        public static readonly Color4 Extinguisher = Color4.FromBytes(220, 50, 45);
        public static readonly Color4 Carrot = Color4.FromBytes(240, 140, 40);
        public static readonly Color4 Fuel = Color4.FromBytes(230, 180, 60);
    }
}
