using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Menus;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Hud;

/// <summary>The level's interface: time, lives, pause, the chaser's announcement and the panels.</summary>
public sealed class LevelHud
{
    public required SceneObject Canvas { get; init; }
    public required SceneObject Timer { get; init; }
    public required UIText Lifes_Text { get; init; }
    public required UIButton PauseButton { get; init; }
    public required SceneObject Vorlag_UI_text { get; init; }
    public required SceneObject PausePanel { get; init; }
    public required UIButton Resume { get; init; }
    public required UIButton PauseMainMenu { get; init; }
    public required SceneObject TimeGameOverPanel { get; init; }
    public required UIButton TimeOutMainMenu { get; init; }
    public required ControlsHud Controls { get; init; }
    public required CaptionBox Captions { get; init; }

    /// <summary>The pause menu's objective and next step.</summary>
    public required PauseGuide Guide { get; init; }

    /// <summary>Above the win screen (20) and under the caught screen (40), which a time-out never meets.</summary>
    public const int TimeOutSortOrder = 30;

    /// <summary>The services' notices (a link copied), over the end panels and under the pause menu.</summary>
    public const int NoticesSortOrder = 45;

    /// <summary>Above every other canvas of the level.</summary>
    public const int PauseSortOrder = 50;

    /// <summary>The settings screen, opened from the pause menu, over it.</summary>
    public const int SettingsSortOrder = 60;

    private static readonly Vector2 TopLeft = new(0, 0);
    private static readonly Vector2 TopCenter = new(0.5f, 0);
    private static readonly Vector2 TopRight = new(1, 0);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>The pause menu's next step, warm against the objective's ink.</summary>
    private static readonly Color4 StepColor = Color4.FromBytes(240, 196, 110);

    public static LevelHud Build(Engine engine)
    {
        // The play controls answer keys of their own (DesktopControls), never a menu focus.
        var canvas = engine.Canvas("Canvas");
        canvas.GetComponent<Canvas>()!.Navigable = false;

        // The movement controls first: their look area covers the right of the screen and must lie
        // under every control drawn over it (the pause button), as it lies under them for the pointer.
        var controls = ControlsHud.Build(canvas);

        // Time left, top centre, on a dark plate.
        var plate = canvas.Image("TimePlate", TopCenter, new Vector2(0, 24), new Vector2(260, 84), Theme.Shade, ImageShape.RoundedRectangle);
        var timerText = plate.Object.Text("Timer", "09:59", Middle, Vector2.Zero, new Vector2(260, 84), 58, Theme.Ink);

        // Lives, top left: a heart-red mark and the count.
        var lives = canvas.Image("LivesPlate", TopLeft, new Vector2(28, 24), new Vector2(210, 84), Theme.Shade, ImageShape.RoundedRectangle);
        lives.Object.Image("LivesIcon", new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(50, 50), Theme.BloodBright, ImageShape.Circle);
        var livesText = lives.Object.Text("Lifes_Text", "x5", new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(120, 84), 54, Theme.Ink, TextAlign.Left);

        var pause = canvas.Button("PauseGame", "", TopRight, new Vector2(-28, 24), new Vector2(96, 96), Theme.Control, Theme.ControlIcon,
            shape: ImageShape.Circle, icon: "pause");

        var announcement = canvas.Text("Vorlag_UI_text", "He is coming for you...\nRun. Hide. Do not let the torch find you.", Middle,
            new Vector2(0, -260), new Vector2(1400, 200), 60, Theme.BloodBright);
        announcement.Object.SetActive(false);

        // What the run is about, under the countdown for the first seconds.
        canvas.Text("Objective", ObjectiveLine.Objective, TopCenter, new Vector2(0, 124), new Vector2(1400, 60), 40, Theme.Ink)
            .Object.AddComponent<ObjectiveLine>();

        // Time-out panel, over the level's interface and the win screen: a tint that lets the pointer
        // through, since the view still turns, the hint controls still work and the game still pauses.
        // Leaving keeps the saved progress, so the main menu's Continue tries again; the words say so
        // and name only the panel's own way out (a phone has no Quit).
        var timeOutCanvas = engine.Canvas("TimeOutCanvas", sortOrder: TimeOutSortOrder);
        var timeOut = timeOutCanvas.Panel("TimeGameOverPanel", Color4.FromBytes(24, 0, 0, 170), catchesPointer: false);
        timeOut.Text("TimeOutTitle", "TIME HAS RUN OUT", Middle, new Vector2(0, -200), new Vector2(1600, 140), Theme.TitleSize, Theme.BloodBright);
        timeOut.Text("TimeOutBody", "The countdown reached zero before you found the way out. Your progress is kept: choose Main menu, then Continue, to try again.", Middle, new Vector2(0, -70),
            new Vector2(1600, 80), Theme.BodySize, Theme.Ink);
        var quits = Menus.QuitToDesktop.Offered(engine);
        var timeOutMenu = timeOut.Button("MainMenu", "Main menu", Middle, new Vector2(quits ? -280 : 0, 90), new Vector2(520, 110), Theme.ButtonAccent, Theme.Ink, Theme.ButtonTextSize);
        if (quits) QuitButton(timeOut, engine, "TimeOutQuit", new Vector2(280, 90));
        timeOut.SetActive(false);

        // Pause menu, over everything else the level shows (time-out, win, caught), whatever state it is opened from.
        // Under the title, what the run is about and, once asked for, the next step. "What next?" is built
        // last, so the keys' reading order still starts at Resume; it sits over Resume, where Up reaches it.
        var pauseCanvas = engine.Canvas("PauseCanvas", sortOrder: PauseSortOrder);
        var pausePanel = pauseCanvas.Panel("PausePanel", Theme.Panel);
        pausePanel.Text("PauseTitle", "PAUSED", Middle, new Vector2(0, -400), new Vector2(1000, 140), Theme.TitleSize, Theme.Ink);
        pausePanel.Text("PauseObjective", ObjectiveLine.Objective, Middle, new Vector2(0, -300), new Vector2(1600, 60), Theme.BodySize, Theme.Ink);
        var step = pausePanel.Text("PauseNextStep", "", Middle, new Vector2(0, -125), new Vector2(1600, 60), Theme.BodySize, StepColor);
        step.Object.SetActive(false);
        var resume = pausePanel.Button("Resume", "Resume", Middle, new Vector2(0, -30), new Vector2(520, 110), Theme.ButtonAccent, Theme.Ink, Theme.ButtonTextSize);
        resume.IsBack = true;
        var settingsButton = pausePanel.Button("PauseSettings", "Settings", Middle, new Vector2(0, 90), new Vector2(520, 110), Theme.Button, Theme.Ink, Theme.ButtonTextSize);
        var menu = pausePanel.Button("MainMenu", "Main menu", Middle, new Vector2(0, 210), new Vector2(520, 110), Theme.Button, Theme.Ink, Theme.ButtonTextSize);
        if (quits) QuitButton(pausePanel, engine, "PauseQuit", new Vector2(0, 330));
        pausePanel.Text("PauseHint", "Your progress is saved.", Middle, new Vector2(0, quits ? 435 : 320), new Vector2(1000, 60), 32, Theme.Dim);
        var whatNext = pausePanel.Button("WhatNext", "What next?", Middle, new Vector2(0, -205), new Vector2(400, 84), Theme.Button, Theme.Ink, Theme.BodySize);
        var guide = pauseCanvas.AddComponent(new PauseGuide { Panel = pausePanel, Step = step });
        whatNext.OnClick(guide.Ask);
        pausePanel.SetActive(false);

        var settings = SettingsScreen.Build(engine, SettingsSortOrder, over: pausePanel);
        settingsButton.OnClick(settings.Open);
        var captions = CaptionBox.Build(engine, canvas);

        return new LevelHud
        {
            Canvas = canvas,
            Timer = timerText.Object,
            Lifes_Text = livesText,
            PauseButton = pause,
            Vorlag_UI_text = announcement.Object,
            PausePanel = pausePanel,
            Resume = resume,
            PauseMainMenu = menu,
            TimeGameOverPanel = timeOut,
            TimeOutMainMenu = timeOutMenu,
            Controls = controls,
            Captions = captions,
            Guide = guide,
        };
    }

    /// <summary>A panel's "Quit to desktop" button (desktop only): the game ends, its progress saved as it stands.</summary>
    public static UIButton QuitButton(SceneObject panel, Engine engine, string name, Vector2 position) =>
        panel.Button(name, Menus.QuitToDesktop.Label, Middle, position, new Vector2(520, 110), Theme.Button, Theme.Ink, Theme.ButtonTextSize)
            .OnClick(() => Menus.QuitToDesktop.Now(engine));
}
