using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Controls;
using Dunhold.Game.Menus;
using Dunhold.Game.Promotion;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Input;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Scenes;

/// <summary>
/// Scene 0, the main menu: the title over the compound at night, the menu's buttons, the about and
/// more-games panels, the featured-game block, the persistent music object, the remote
/// configuration and the first advert request.
/// </summary>
public sealed class MainMenuScene : ISceneBuilder
{
    /// <summary>
    /// Left edge shared by the button column, the small row at the foot and, give or take a few
    /// units, the title lines, so changing it moves them together.
    /// </summary>
    private const float ColumnX = 130;
    private const float FirstButtonY = 424;
    /// <summary>
    /// Distance from the top of one slot to the top of the next, so it has to stay larger than the
    /// height of a column button or neighbours overlap.
    /// </summary>
    private const float ButtonStep = 104;

    public void Build(Engine engine)
    {
        // The level's sounds are made, and the game's code compiled, while the menu shows, so New
        // game does not wait for them; from its second frame on, so that they do not hold up the first.
        engine.Create("StartAfterFirstFrame").AddComponent(new AfterFirstFrame(() =>
        {
            Sounds.SynthesiseInBackground();
            CodeWarmUp.Start(typeof(LevelScene).Assembly, typeof(Engine).Assembly);
        }));

        // The gate sits right of the middle, clear of the menu's column.
        NightBackdrop.Build(engine, lookOffset: new Vector3(-11, 0, 0));
        BuildMusic(engine);

        var canvas = MenuKit.Canvas(engine);
        MenuKit.LeftShade(canvas, 860);
        Title(canvas);

        // The column of main buttons. More games and the first rate button share a slot: the
        // configuration shows one or the other.
        var newGame = MenuKit.Button(canvas, "NewGame", "New game", MenuKit.TopLeft, Row(0), accent: true);
        var cont = MenuKit.Button(canvas, "Continue", "Continue", MenuKit.TopLeft, Row(1));
        var greyed = MenuKit.GreyedButtonOf(canvas, "ShowError", "Continue", MenuKit.TopLeft, Row(1));
        var moreGames = MenuKit.Button(canvas, "MoreGames", "More games", MenuKit.TopLeft, Row(2));
        var rate = MenuKit.Button(canvas, "RateUs", "Rate us", MenuKit.TopLeft, Row(2));
        var about = MenuKit.Button(canvas, "About", "About", MenuKit.TopLeft, Row(3));
        var settingsButton = MenuKit.Button(canvas, "Settings", "Settings", MenuKit.TopLeft, Row(4));
        moreGames.Object.SetActive(false);

        // The small row at the foot of the column.
        var small = new Vector2(250, 72);
        var privacy = MenuKit.Button(canvas, "PP", "Privacy", MenuKit.BottomLeft, new Vector2(ColumnX, -64), size: small, fontSize: 32);
        var share = MenuKit.Button(canvas, "Share_App", "Share", MenuKit.BottomLeft, new Vector2(ColumnX + 270, -64), size: small, fontSize: 32);
        var rate2 = MenuKit.Button(canvas, "RateUs2", "Rate us", MenuKit.BottomLeft, new Vector2(ColumnX + 540, -64), size: small, fontSize: 32);
        rate2.Object.SetActive(false);

        // On a desktop the game is left from here too, at the top right, away from the column; built
        // after the column and its foot, the keys reach it after them (they go in building order).
        if (QuitToDesktop.Offered(engine))
        {
            MenuKit.Button(canvas, "Quit", "Quit", MenuKit.TopRight, new Vector2(-70, 60), size: new Vector2(240, 84), fontSize: 36)
                .OnClick(() => QuitToDesktop.Now(engine));
        }

        var error = MenuKit.NoticePlate(canvas, "Error", "No saved game yet. Start a new game.", MenuKit.TopLeft,
            Row(1) + new Vector2(MenuKit.ButtonSize.X + 30, 0), new Vector2(700, 96));

        var featured = FeaturedBlock(canvas, out var featuredIcon, out var featuredName, out var featuredComment, out var featuredPlay);
        var moreGamesPanel = MoreGamesPanel(canvas, out var icons, out var names, out var appButtons, out var closeMoreGames);
        var aboutPanel = AboutPanel(canvas, engine.Services.Settings, out var closeAbout);

        // A desktop player can reach New game by a stray key; there New game asks before it wipes a saved game.
        (SceneObject Panel, UIButton Cancel, UIButton Confirm)? question = engine.Services.Platform == DevicePlatform.Desktop
            ? MenuKit.Question(canvas, "NewGameQuestion", "NEW GAME", "Start again?", "Your saved progress will be lost.",
                "CancelNewGame", "StartAgain", "Start again")
            : null;

        // The notices over the night view right of the column, clear of its buttons.
        MenuKit.Notices(canvas, MenuKit.Middle, new Vector2(320, 80));
        var settings = SettingsScreen.Build(engine, sortOrder: 10);
        var fade = MenuKit.FadePanel(engine);

        // The menu's controller.
        var managers = engine.Create("++Main Menu++");
        var click = managers.AddComponent(new AudioSource { Volume = 0.8f });
        var menu = managers.AddComponent(new MainMenuManager
        {
            MoreGamesPanel = moreGamesPanel,
            AboutPanel = aboutPanel,
            clic = click,
            clics = MenuKit.Clicks(),
            _ContinueButton = cont.Object,
            _ContinueButton_Disabled = greyed.Object,
            FadePanel = fade,
            Error = error,
            NewGameQuestion = question?.Panel,
        });

        // The configuration, the promotion panels, sharing and the first advert request.
        var promotion = engine.Create("++Promotion++");
        var apps = promotion.AddComponent(new Apps_Images
        {
            app1 = icons[0],
            app1_name = names[0],
            app2 = icons[1],
            app2_name = names[1],
            app3 = icons[2],
            app3_name = names[2],
            featured_app = featuredIcon,
            featured_app_name = featuredName,
            featured_comment = featuredComment,
        });
        promotion.AddComponent(new Show
        {
            MoreGame = moreGames.Object,
            RateUs = rate.Object,
            RateUs2 = rate2.Object,
            FeaturedGame = featured,
        });
        var sharing = promotion.AddComponent<ShareApp>();
        promotion.AddComponent<InterstitialAdScript>();

        newGame.OnClick(menu.NewGame);
        question?.Cancel.OnClick(menu.CancelNewGame);
        question?.Confirm.OnClick(menu.StartAgain);
        cont.OnClick(menu.Continue);
        greyed.OnClick(menu.ShowError);
        moreGames.OnClick(menu.ShowMoreGamesPanel);
        rate.OnClick(menu.RateUs);
        rate2.OnClick(menu.RateUs);
        about.OnClick(menu.ShowAboutPanel);
        settingsButton.OnClick(menu.Click).OnClick(settings.Open);
        privacy.OnClick(menu.PP);
        share.OnClick(menu.Click).OnClick(sharing.Share_App);
        closeMoreGames.OnClick(menu.CloseMoreGamesPanel);
        closeAbout.OnClick(menu.CloseAboutPanel);
        appButtons[0].OnClick(menu.Click).OnClick(apps.ClickApp1);
        appButtons[1].OnClick(menu.Click).OnClick(apps.ClickApp2);
        appButtons[2].OnClick(menu.Click).OnClick(apps.ClickApp3);
        featuredPlay.OnClick(menu.Click).OnClick(apps.ClickApp1);
    }

    /// <summary>
    /// Offset of a column slot from the top left: Row(0) is (130, 424) and Row(4) is (130, 424 + 4
    /// * 104) = (130, 840). Buttons given the same index overlap on purpose.
    /// </summary>
    private static Vector2 Row(int index) => new(ColumnX, FirstButtonY + index * ButtonStep);

    /// <summary>The persistent music object "Bg_Music": a dark ambient loop that plays on into the level, where it is stopped.</summary>
    private static void BuildMusic(Engine engine)
    {
        var music = engine.Create("Bg_Music");
        music.AddComponent<MusicManager>();
        // The Music group keeps the loop apart from the click source, which names no group.
        music.AddComponent(new AudioSource { Clip = Sounds.MenuMusic, Loop = true, Volume = 0.55f, PlayOnAwake = true, Group = AudioGroup.Music });
    }

    private static void Title(SceneObject canvas)
    {
        canvas.Text("Kicker", "MORVIK CHAPTER 11", MenuKit.TopLeft, new Vector2(ColumnX + 6, 118), new Vector2(900, 50), 38, Theme.BloodBright, TextAlign.Left);
        // Starts 10 units left of the two small lines, at 126 against 136, because the blank space
        // beside a letter grows with its size and equal offsets would look uneven.
        canvas.Text("Title", "DUNHOLD", MenuKit.TopLeft, new Vector2(ColumnX - 4, 160), new Vector2(1100, 190), 176, Theme.Ink, TextAlign.Left);
        // The 599 is plain text, repeated in the about story, and equals the 09:59 on the level's
        // timer (9 * 60 + 59). A change to the countdown has to be made here by hand.
        canvas.Text("Tagline", "Locked in. Hunted. 599 seconds to get out.", MenuKit.TopLeft, new Vector2(ColumnX + 6, 352),
            new Vector2(900, 50), 36, Theme.Dim, TextAlign.Left);
    }

    /// <summary>The featured-game block at the lower right: app 1's icon, name and the configuration's comment.</summary>
    private static SceneObject FeaturedBlock(SceneObject canvas, out UIImage icon, out UIText name, out UIText comment, out UIButton play)
    {
        var size = new Vector2(680, 290);
        var block = canvas.Image("FeaturedGame", MenuKit.BottomRight, new Vector2(-80, -64), size, Theme.Panel, ImageShape.RoundedRectangle, catchesPointer: true).Object;
        block.Image("FeaturedEdge", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(8, size.Y - 40), Theme.BloodBright);
        icon = block.Image("featured_app", new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(210, 210), Color4.White);
        icon.Sprite = PlaceholderIcon.Sprite();
        var textLeft = 280f;
        block.Text("FeaturedTitle", "FEATURED", MenuKit.TopLeft, new Vector2(textLeft, 30), new Vector2(360, 44), 32, Theme.BloodBright, TextAlign.Left);
        // The name and comment come from the server, of any length: they are held to their box.
        name = block.Text("featured_app_name", "", MenuKit.TopLeft, new Vector2(textLeft, 78), new Vector2(370, 56), 44, Theme.Ink, TextAlign.Left);
        name.MaxLines = 1;
        comment = block.Text("featured_comment", "", MenuKit.TopLeft, new Vector2(textLeft, 138), new Vector2(370, 70), 28, Theme.Dim, TextAlign.Left);
        comment.MaxLines = 2;
        play = block.Button("ClickApp1", "Play", MenuKit.BottomRight, new Vector2(-30, -26), new Vector2(200, 66), Theme.ButtonAccent, Theme.Ink, 34);
        block.SetActive(false);
        return block;
    }

    /// <summary>The more-games panel: three app cards (icon and name) that open their store pages.</summary>
    private static SceneObject MoreGamesPanel(SceneObject canvas, out UIImage[] icons, out UIText[] names, out UIButton[] buttons, out UIButton close)
    {
        var panel = canvas.Panel("MoreGamesPanel", Color4.FromBytes(6, 7, 10, 238));
        MenuKit.Heading(panel, "FROM THE MAKERS OF DUNHOLD", "More games", MenuKit.TopCenter, new Vector2(0, 90));

        icons = new UIImage[3];
        names = new UIText[3];
        buttons = new UIButton[3];
        var cardSize = new Vector2(470, 560);
        for (var i = 0; i < 3; i++)
        {
            var n = i + 1;
            var card = panel.Button($"ClickApp{n}", "", MenuKit.Middle, new Vector2((i - 1) * 540, 40), cardSize, Color4.FromBytes(16, 17, 21, 240), Theme.Ink);
            var icon = card.Object.Image($"app{n}", MenuKit.TopCenter, new Vector2(0, 45), new Vector2(360, 360), Color4.White);
            icon.Sprite = PlaceholderIcon.Sprite();
            names[i] = card.Object.Text($"app{n}_name", "", MenuKit.TopCenter, new Vector2(0, 430), new Vector2(430, 60), 44, Theme.Ink);
            names[i].MaxLines = 1; // the server's name, of any length, stays on its card
            card.Object.Text("StoreHint", "Open in the store", MenuKit.TopCenter, new Vector2(0, 492), new Vector2(430, 40), 28, Theme.Dim);
            icons[i] = icon;
            buttons[i] = card;
        }

        close = MenuKit.Button(panel, "CloseMoreGamesPanel", "Back", MenuKit.BottomCenter, new Vector2(0, -60), size: new Vector2(360, 96));
        close.IsBack = true;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The about panel: what the game is, and its controls (the keys as bound in the settings).</summary>
    private static SceneObject AboutPanel(SceneObject canvas, GameSettings settings, out UIButton close)
    {
        var panel = canvas.Panel("AboutPanel", Color4.FromBytes(6, 7, 10, 242));
        MenuKit.Heading(panel, "MORVIK CHAPTER 11", "About Dunhold", MenuKit.TopCenter, new Vector2(0, 70));

        const string story =
            "A horror escape game. You wake up locked inside a guarded compound at night. Find keys and tools, " +
            "open the doors one by one and get out through the exit gate before the 599-second countdown ends.\n\n" +
            "The Vorlag hunts you with his torch, soldiers walk their rounds and Tavri hunts the soldiers. " +
            "Give a carrot to Quenby, the police dog, and he holds the Vorlag back. You carry one item at a time; " +
            "being caught costs one of your five lives.\n\n" +
            "Progress is saved as you go: leave, and continue later from this menu.";
        panel.Text("AboutStory", story, MenuKit.TopLeft, new Vector2(150, 260), new Vector2(780, 640), 34, Theme.Ink, TextAlign.Left);

        string Key(GameAction action) => KeyBindings.Caption(KeyBindings.Of(settings, action));
        string Pad(GameAction action) => InputState.PadButtonName(KeyBindings.PadButtonOf(settings, action));
        var rows = new (string Action, string Desktop, string Pad)[]
        {
            ("Walk", $"{Key(GameAction.Forward)} {Key(GameAction.Left)} {Key(GameAction.Back)} {Key(GameAction.Right)}, arrows", "left stick"),
            ("Look", $"mouse ({Key(GameAction.LockPointer)} frees it)", "right stick"),
            ("Jump", Key(GameAction.Jump), Pad(GameAction.Jump)),
            ("Crouch", $"{Key(GameAction.Crouch)} or Ctrl", Pad(GameAction.Crouch)),
            ("Use", Key(GameAction.Interact), Pad(GameAction.Interact)),
            ("Drop item", Key(GameAction.Drop), Pad(GameAction.Drop)),
            ("Pause", Key(GameAction.Pause), Pad(GameAction.Pause)),
            ("Fullscreen", Key(GameAction.Fullscreen), ""),
        };
        var left = 1010f;
        panel.Text("ControlsTitle", "CONTROLS", MenuKit.TopLeft, new Vector2(left, 260), new Vector2(700, 46), 32, Theme.BloodBright, TextAlign.Left);
        panel.Text("ControlsPad", "GAMEPAD", MenuKit.TopLeft, new Vector2(left + 570, 260), new Vector2(200, 46), 32, Theme.BloodBright, TextAlign.Left);
        for (var i = 0; i < rows.Length; i++)
        {
            var y = 320 + i * 58f;
            var (action, desktop, pad) = rows[i];
            panel.Text("ControlAction", action, MenuKit.TopLeft, new Vector2(left, y), new Vector2(190, 50), 32, Theme.Dim, TextAlign.Left);
            panel.Text("ControlKeys", desktop, MenuKit.TopLeft, new Vector2(left + 190, y), new Vector2(380, 50), 32, Theme.Ink, TextAlign.Left);
            panel.Text("ControlPad", pad, MenuKit.TopLeft, new Vector2(left + 570, y), new Vector2(200, 50), 32, Theme.Ink, TextAlign.Left);
        }
        panel.Text("ControlsTouch", "The on-screen joystick and buttons show when you touch them.", MenuKit.TopLeft,
            new Vector2(left, 320 + rows.Length * 58f + 16), new Vector2(780, 50), 30, Theme.Dim, TextAlign.Left);
        panel.Text("AboutVersion", $"Version {GameVersion.Text}", MenuKit.TopLeft, new Vector2(150, 960), new Vector2(560, 46), 30, Theme.Dim, TextAlign.Left);

        close = MenuKit.Button(panel, "CloseAboutPanel", "Back", MenuKit.BottomCenter, new Vector2(0, -60), size: new Vector2(360, 96));
        close.IsBack = true;
        panel.SetActive(false);
        return panel;
    }
}
