/*
 * Drives the menu scenes through a GameHarness: a test seeds the preferences, loads a scene,
 * presses objects by name, then reads back the store, the active scene, the advert counters or the
 * opened addresses. A scene change comes only after a fade, so tests that follow a button to its
 * target call Leave between the press and the scene check. Tests about saving open a second store
 * on the same folder, and the desktop share test runs the game as a process of its own. Show.admob
 * and Show.In_Review are static, so they are shared state and not part of one harness.
 */
using Dunhold.Game.Common;
using Dunhold.Game.Menus;
using Dunhold.Game.Promotion;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;

namespace Dunhold.Tests.Game.Menus;

/// <summary>The main menu and the two setup screens, driven headless: where each button leads, what it stores, which adverts it asks for.</summary>
[Collection(GameCollection.Name)]
public sealed class MenuFlowTests
{
    /// <summary>
    /// Closes the advert card a checkpoint may have shown (offline, Next shows the second network's;
    /// no game time passes under it), as the player would, then lets the fade run out.
    /// </summary>
    private static void Leave(GameHarness game)
    {
        // The close is scripted only while a card is up, so Leave also serves buttons that show
        // none, such as Home. It has to come before the wait, because no game time passes under a
        // card and the fade would not move on.
        if (game.Engine.Services.Adverts.IsShowing) Assert.Null(game.RunScript("close-advert").Failure);
        // The extra 0.1 s carries the clock past the end of the fade, so the check that follows
        // does not fall on its last frame.
        game.Seconds(MainMenuManager.FadeSeconds + 0.1);
    }

    /// <summary>
    /// Walks the whole chain, New game, view, mode and level, once for each view. The view is
    /// stored as 1 for first person and 3 for third person, and that number picks the level at the
    /// end.
    /// </summary>
    [Theory]
    [InlineData(false, SceneIndex.LevelFirstPerson)]
    [InlineData(true, SceneIndex.LevelThirdPerson)]
    public void A_new_game_walks_through_both_setup_screens_into_the_chosen_level(bool thirdPerson, int level)
    {
        var game = new GameHarness();
        // The started game makes New game ask first, hence the StartAgain press below, and
        // together with the lives it gives the wipe something to remove.
        game.Prefs.SetInt(PrefKeys.StartedGame, 1);
        game.Prefs.SetInt(PrefKeys.Lifes, 2);
        game.Load(SceneIndex.MainMenu);

        game.Press("NewGame");
        game.Press("StartAgain");
        // Has to be checked before the fade ends: the camera screen writes its own CameraType key
        // when it loads, so the store would no longer be empty.
        Assert.Empty(game.Prefs.Keys);
        Assert.Equal("FadeOut", FadeState(game));
        // Still inside the fade, so the old scene must be the active one. This fails if the button
        // loads the next scene at once, or if the fade becomes shorter than about 0.4 s.
        game.Seconds(0.4);
        Assert.Equal(SceneIndex.MainMenu, game.Engine.Scenes.ActiveIndex);
        Leave(game);
        Assert.Equal(SceneIndex.CameraType, game.Engine.Scenes.ActiveIndex);
        // Nothing has been chosen yet; the 1 comes from the screen's own reset on start. The same
        // holds for GameMode after the next step.
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.CameraType));

        // The first-person row presses nothing here and relies on that reset, so it also covers a
        // player who goes straight to Next.
        if (thirdPerson) game.Press("ThirdPerson");
        game.Press("Next");
        Leave(game);
        Assert.Equal(SceneIndex.GameMode, game.Engine.Scenes.ActiveIndex);
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.GameMode));

        game.Press("GameMode2");
        game.Press("Next");
        Leave(game);
        Assert.Equal(level, game.Engine.Scenes.ActiveIndex);
        Assert.Equal(2, game.Prefs.GetInt(PrefKeys.GameMode));
        Assert.Equal(thirdPerson ? 3 : 1, game.Prefs.GetInt(PrefKeys.CameraType));
    }

    /// <summary>
    /// Guards against a wipe that reaches only memory: a run that ended right after StartAgain
    /// would otherwise find the old game again at the next start.
    /// </summary>
    [Fact]
    public void A_new_game_wipes_the_saved_game_on_disk_at_once()
    {
        using var folder = new TempFolder();
        var store = new FilePreferences(folder.PrefsPath, new ListLog());
        store.SetInt(PrefKeys.StartedGame, 1);
        store.SetInt(PrefKeys.Lifes, 2);
        // Puts the two keys in the file first; without it the file would hold nothing to wipe and
        // the last check would prove nothing.
        store.Save();
        var game = new GameHarness(store).Load(SceneIndex.MainMenu);

        game.Press("NewGame");
        game.Press("StartAgain");
        // A fresh store reads the file itself. Asking the store the game holds would show only its
        // state in memory.
        Assert.Empty(new FilePreferences(folder.PrefsPath, new ListLog()).Keys);
    }

    /// <summary>
    /// On a desktop, New game over a saved game first asks, and only "Start again" wipes it; without a
    /// saved game, and on a phone, New game goes straight through.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.Desktop, true, true)]
    [InlineData(DevicePlatform.Desktop, false, false)]
    [InlineData(DevicePlatform.Phone, true, false)]
    public void New_game_over_a_saved_game_asks_before_it_wipes_it_on_a_desktop(DevicePlatform platform, bool saved, bool asks)
    {
        var game = new GameHarness(platform: platform);
        if (saved) game.Prefs.SetInt(PrefKeys.StartedGame, 1);
        // Stored in every row, also where no game was started: it shows that lives alone do not
        // bring up the question, and it lets the wipe be seen in the rows that go straight
        // through.
        game.Prefs.SetInt(PrefKeys.Lifes, 2);
        game.Load(SceneIndex.MainMenu);

        game.Press("NewGame");
        if (asks)
        {
            Assert.True(game.Engine.Find("NewGameQuestion") is not null, "New game over a saved game asks first");
            Assert.Equal(("Start again?", "Your saved progress will be lost."),
                (game.Component<UIText>("NewGameQuestionTitle").Text, game.Component<UIText>("NewGameQuestionBody").Text));
            game.Press("CancelNewGame");
            Assert.False(game.Object("NewGameQuestion").ActiveSelf);
            // Waits as long as a real fade would take, so a scene change wrongly begun by Cancel
            // would show in the next check. The lives must still be 2, which shows that nothing
            // was wiped.
            game.Seconds(MainMenuManager.FadeSeconds + 0.1);
            Assert.Equal((SceneIndex.MainMenu, 2), (game.Engine.Scenes.ActiveIndex, game.Prefs.GetInt(PrefKeys.Lifes)));

            game.Press("NewGame");
            game.Press("StartAgain");
        }
        // Looks through all objects of that name and accepts none at all as well as a hidden one,
        // so the same line serves the rows where the question was never opened.
        Assert.DoesNotContain(game.Engine.FindAnyNamed("NewGameQuestion"), o => o.ActiveInHierarchy);
        Assert.Empty(game.Prefs.Keys);
        Leave(game);
        Assert.Equal(SceneIndex.CameraType, game.Engine.Scenes.ActiveIndex);
    }

    /// <summary>The question by the keys and by the pad: it takes the focus on Cancel, Escape or B go back to New game, A or Enter on "Start again" go on.</summary>
    [Theory]
    [InlineData("key Enter", "key Escape", "key Right", "key Enter")]
    [InlineData("pad A", "pad B", "pad Right", "pad A")]
    public void The_new_game_question_by_the_keys_and_by_the_pad(string choose, string back, string right, string confirm)
    {
        var game = new GameHarness();
        game.Prefs.SetInt(PrefKeys.StartedGame, 1);
        game.Load(SceneIndex.MainMenu);
        // For the keyboard row this runs as follows: Enter opens the question, Escape closes it
        // with StartedGame still 1, Enter opens it again, Right moves from Cancel to StartAgain,
        // and the last Enter wipes the key and leads to scene 1. The focus is checked before each
        // confirming key, since that key acts on whatever holds the focus.
        var run = game.RunScript($"""
            wait 1
            key Up
            expect-focus Continue
            key Up
            expect-focus NewGame
            {choose}
            expect-active NewGameQuestion
            expect-focus CancelNewGame
            {back}
            expect-inactive NewGameQuestion
            expect-pref StartedGame 1
            expect-focus NewGame
            {choose}
            {right}
            expect-focus StartAgain
            {confirm}
            expect-no-pref StartedGame
            wait 1
            expect-scene 1
            """);
        Assert.Null(run.Failure);
    }

    /// <summary>Both setup screens save their key in the step that writes it: the reset on start and every choice.</summary>
    [Fact]
    public void The_setup_screens_save_each_choice_and_each_reset_on_disk_at_once()
    {
        using var folder = new TempFolder();
        var store = new FilePreferences(folder.PrefsPath, new ListLog());
        // Both values differ from the reset value 1, so the reset on start shows as a change in
        // the file: 3 becomes 1 for the view and 2 becomes 1 for the mode.
        store.SetInt(PrefKeys.CameraType, 3);
        store.SetInt(PrefKeys.GameMode, 2);
        store.Save();
        // Opens a new store on each call, so the answer is what the file holds at that moment and
        // not a value kept in memory.
        int OnDisk(string key) => new FilePreferences(folder.PrefsPath, new ListLog()).GetInt(key);

        var game = new GameHarness(store).Load(SceneIndex.CameraType);
        Assert.Equal(1, OnDisk(PrefKeys.CameraType));
        game.Press("ThirdPerson");
        Assert.Equal(3, OnDisk(PrefKeys.CameraType));

        game.Load(SceneIndex.GameMode);
        Assert.Equal(1, OnDisk(PrefKeys.GameMode));
        game.Press("GameMode3");
        Assert.Equal(3, OnDisk(PrefKeys.GameMode));
    }

    /// <summary>
    /// Views 1 and 3 lead to a level. View 2 names none, and 0 in a row stands for a key that is
    /// not stored at all; both must leave the player on the main menu.
    /// </summary>
    [Theory]
    [InlineData(1, SceneIndex.LevelFirstPerson)]
    [InlineData(3, SceneIndex.LevelThirdPerson)]
    [InlineData(2, SceneIndex.MainMenu)]
    [InlineData(0, SceneIndex.MainMenu)]
    public void Continue_goes_to_the_level_of_the_stored_view_and_nowhere_for_any_other(int cameraType, int scene)
    {
        var game = new GameHarness();
        game.Prefs.SetInt(PrefKeys.StartedGame, 1);
        if (cameraType != 0) game.Prefs.SetInt(PrefKeys.CameraType, cameraType);
        game.Load(SceneIndex.MainMenu);

        game.Press("Continue");
        Leave(game);

        Assert.Equal(scene, game.Engine.Scenes.ActiveIndex);
        // The fade starts even when there is no level to go to, and the menu stays in that state.
        // The game-mode screen differs here: with an unknown view it does not fade.
        if (scene == SceneIndex.MainMenu) Assert.Equal("FadeOut", FadeState(game));
    }

    [Fact]
    public void Continue_is_greyed_on_a_fresh_store_and_again_after_the_store_is_wiped()
    {
        var game = new GameHarness().Load(SceneIndex.MainMenu);
        AssertContinue(game, offered: false);

        // The greyed button explains itself; the notice plays again on every tap.
        game.Press("ShowError");
        // The animator takes up the state asked for by the press only when a frame runs.
        game.Frames(1);
        Assert.Equal("Shown", game.Component<Animator>("Error").CurrentStateName);
        game.Seconds(MenuAnimations.NoticeSeconds + 0.1);
        Assert.Equal("Hidden", game.Component<Animator>("Error").CurrentStateName);
        // The greyed button gives no haptic tap, unlike the buttons that do something.
        Assert.Equal(0, game.Haptics.Taps);

        // A level entered records the started game...
        game.Load(SceneIndex.LevelFirstPerson).Load(SceneIndex.MainMenu);
        AssertContinue(game, offered: true);

        // ...and a win (or the last life lost) wipes it again.
        game.Prefs.Wipe();
        // The menu is loaded again before the check, so what is tested is the choice between the
        // two buttons made for a newly loaded menu.
        game.Load(SceneIndex.MainMenu);
        AssertContinue(game, offered: false);
    }

    [Fact]
    public void Each_visit_of_the_camera_screen_resets_the_view_to_first_person()
    {
        var game = new GameHarness().Load(SceneIndex.CameraType);
        Assert.True(game.Object("FP_Mark").ActiveSelf);
        Assert.False(game.Object("TP_Mark").ActiveSelf);

        game.Press("ThirdPerson");
        Assert.Equal(3, game.Prefs.GetInt(PrefKeys.CameraType));
        // Both marks are compared in one step: the choice has to move the mark, not add a second
        // one.
        Assert.Equal((false, true), (game.Object("FP_Mark").ActiveSelf, game.Object("TP_Mark").ActiveSelf));
        game.Press("Next");
        Leave(game);

        // Home on the game-mode screen goes back to the camera screen, not the main menu.
        game.Press("Home");
        Leave(game);
        Assert.Equal(SceneIndex.CameraType, game.Engine.Scenes.ActiveIndex);
        // The 3 chosen on the first visit is gone, because coming back runs the screen's reset
        // again.
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.CameraType));

        // Both screens are now left without a choice, so the level and mode reached are those of
        // the resets: first person and mode 1.
        game.Press("Next");
        Leave(game);
        game.Press("Next");
        Leave(game);
        Assert.Equal(SceneIndex.LevelFirstPerson, game.Engine.Scenes.ActiveIndex);
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.GameMode));
    }

    [Theory]
    [InlineData("GameMode1", 1)]
    [InlineData("GameMode2", 2)]
    [InlineData("GameMode3", 3)]
    public void A_mode_button_stores_its_mode_and_moves_the_mark(string button, int mode)
    {
        var game = new GameHarness().Load(SceneIndex.GameMode);
        game.Press(button);
        Assert.Equal(mode, game.Prefs.GetInt(PrefKeys.GameMode));
        // The expected row is built from the mode: mode 2 gives false, true, false. A mark left on
        // from an earlier choice would fail it as well as a missing one.
        Assert.Equal([mode == 1, mode == 2, mode == 3],
            new[] { "Mode1_Mark", "Mode2_Mark", "Mode3_Mark" }.Select(m => game.Object(m).ActiveSelf).ToArray());
    }

    [Fact]
    public void The_game_mode_screen_with_an_unknown_view_asks_for_the_advert_and_clicks_but_goes_nowhere()
    {
        var game = new GameHarness().Load(SceneIndex.GameMode);
        // Picks the second network, which shows its card at every checkpoint, so the count below
        // is exact.
        Show.admob = false;
        // Set after the load, so the screen meets the unknown view only when Next reads it.
        game.Prefs.SetInt(PrefKeys.CameraType, 2);

        game.Press("Next");
        Leave(game);

        Assert.Equal(SceneIndex.GameMode, game.Engine.Scenes.ActiveIndex);
        Assert.Equal(1, game.Engine.Services.Adverts.NetworkShown);
        Assert.Equal(1, game.Haptics.Taps);
        // The advert, the click and the tap come before the view is looked at, so they happen even
        // though neither a fade nor a scene change follows.
        Assert.NotEqual("FadeOut", FadeState(game));
    }

    /// <summary>
    /// Continue and both Next buttons run the advert pattern first; New game and both Home buttons
    /// run none. With the second network every checkpoint shows its card, so each is counted.
    /// </summary>
    [Theory]
    [InlineData(SceneIndex.MainMenu, "Continue", 1)]
    [InlineData(SceneIndex.CameraType, "Next", 1)]
    [InlineData(SceneIndex.GameMode, "Next", 1)]
    [InlineData(SceneIndex.MainMenu, "NewGame", 0)]
    [InlineData(SceneIndex.CameraType, "Home", 0)]
    [InlineData(SceneIndex.GameMode, "Home", 0)]
    public void Only_the_checkpoint_buttons_ask_for_an_advert(int scene, string button, int adverts)
    {
        var game = new GameHarness();
        // Continue is offered only with a started game, and it needs a known view to lead
        // anywhere; the other rows just carry these keys along.
        game.Prefs.SetInt(PrefKeys.StartedGame, 1);
        game.Prefs.SetInt(PrefKeys.CameraType, 1);
        game.Load(scene);
        Show.admob = false;

        game.Press(button);
        // Read straight after the press with no time run, so the advert has to be asked for in the
        // press itself and not when the fade ends.
        Assert.Equal(adverts, game.Engine.Services.Adverts.NetworkShown);
        Assert.Equal(adverts == 1 ? AdvertKind.Network : AdvertKind.None, game.Engine.Services.Adverts.LastCheckpoint);
    }

    [Fact]
    public void Continue_shows_a_loaded_interstitial_once_the_review_is_over()
    {
        var game = new GameHarness();
        game.Prefs.SetInt(PrefKeys.StartedGame, 1);
        game.Prefs.SetInt(PrefKeys.CameraType, 1);
        game.Load(SceneIndex.MainMenu);

        // The menu's own start made the first request; the failed fetch (no network) ended the review.
        Assert.Equal(1, game.Engine.Services.Adverts.Requests);
        Assert.True(game.Engine.InterstitialAds.IsInitialized);
        Assert.True(game.Engine.AdNetwork.IsInitialized);
        // Runs just past the time an advert takes to load, so that an interstitial is ready when
        // Continue asks for one.
        game.Seconds(game.Engine.Services.Settings.AdvertLoadSeconds + 0.1);
        Assert.False(Show.In_Review);

        game.Press("Continue");
        Assert.Equal(AdvertKind.Interstitial, game.Engine.Services.Adverts.LastCheckpoint);
        // One request came from the menu's start and one more came with Continue.
        Assert.Equal(2, game.Engine.Services.Adverts.Requests);
    }

    [Fact]
    public void A_click_plays_one_clip_of_the_list_and_an_empty_list_plays_nothing_but_goes_on()
    {
        var game = new GameHarness().Load(SceneIndex.CameraType);
        var manager = game.Component<CameraSettingsManager>("++Camera Settings++");
        // The counter runs from the start of the game, so the test compares against this earlier
        // count and not against a fixed number.
        var before = Started(game, Sounds.MenuClickB);

        // With a single clip in the list the choice is certain, and two presses must add exactly
        // two starts.
        manager.clics = [Sounds.MenuClickB];
        game.Press("ThirdPerson");
        game.Press("FirstPerson");
        Assert.Equal(before + 2, Started(game, Sounds.MenuClickB));

        manager.clics = [];
        // An unchanged voice count shows that no clip at all was played, whichever it might have
        // been.
        var voices = game.Engine.Audio.VoiceCount;
        game.Press("ThirdPerson");
        Assert.Equal(voices, game.Engine.Audio.VoiceCount);
        Assert.Equal(3, game.Prefs.GetInt(PrefKeys.CameraType));
        // Two presses with a clip and one with the empty list: the tap does not depend on there
        // being a sound.
        Assert.Equal(3, game.Haptics.Taps);

        // Of two clips either may play, the last one too; each click plays one.
        manager.clics = [Sounds.MenuClickA, Sounds.MenuClickC];
        var (a, c) = (Started(game, Sounds.MenuClickA), Started(game, Sounds.MenuClickC));
        for (var i = 0; i < 12; i++) game.Press(i % 2 == 0 ? "FirstPerson" : "ThirdPerson");
        var (playedA, playedC) = (Started(game, Sounds.MenuClickA) - a, Started(game, Sounds.MenuClickC) - c);
        Assert.True(playedA > 0 && playedC > 0, $"{playedA} of the first clip, {playedC} of the last");
        // A split such as 5 and 7 passes. The sum rules out a press that plays nothing or two
        // clips, and the check above rules out a choice that never reaches one end of the list.
        Assert.Equal(12, playedA + playedC);
    }

    [Fact]
    public void The_music_object_survives_the_menus_and_stays_one_after_returning()
    {
        var game = new GameHarness().Load(SceneIndex.MainMenu);
        var music = game.Object("Bg_Music");
        Assert.True(music.GetComponent<AudioSource>()!.IsPlaying);

        game.Load(SceneIndex.CameraType).Load(SceneIndex.MainMenu);
        game.Frames(1);
        // Compared by identity with the object from the first load: Single alone would also pass
        // if the reload had put a new object in place of the old.
        Assert.Same(music, Assert.Single(game.Engine.FindAnyNamed("Bg_Music")));
        Assert.Equal(1, Started(game, Sounds.MenuMusic));

        // The level stops it, and the menu does not start it again.
        game.Load(SceneIndex.LevelFirstPerson);
        // The reference is still valid inside the level: the object lives on there and only its
        // sound has stopped.
        Assert.False(music.GetComponent<AudioSource>()!.IsPlaying);
        game.Load(SceneIndex.MainMenu);
        game.Frames(1);
        Assert.Same(music, Assert.Single(game.Engine.FindAnyNamed("Bg_Music")));
        Assert.False(music.GetComponent<AudioSource>()!.IsPlaying);
    }

    /// <summary>The About panel names the keys the settings file bound (a name that is no key keeps the default) and the game's version.</summary>
    [Fact]
    public void The_about_panel_shows_the_keys_in_use_and_the_version()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        // The misspelt Jump is intended and must stay: it is the case of a name that is no key,
        // and the panel is expected to show Space for it. Interact is given in lower case and
        // shown as F.
        File.WriteAllText(path, """{ "keys": { "Interact": "f", "Jump": "Spcae", "Drop": "Kp0" } }""");
        var game = new GameHarness(settings: GameSettings.Load(path, new ListLog())).Load(SceneIndex.MainMenu);

        game.Press("About");
        var keys = game.Engine.FindAnyNamed("ControlKeys").Select(o => o.GetComponent<UIText>()!.Text).ToList();
        // The comparison covers order and wording, so a row added to the panel, moved or renamed
        // has to be changed here too.
        Assert.Equal(["W A S D, arrows", "mouse (Tab frees it)", "Space", "C or Ctrl", "F", "Kp0", "Esc", "F11"], keys);
        Assert.Equal($"Version {GameVersion.Text}", game.Object("AboutVersion").GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void The_menu_opens_its_panels_and_pages()
    {
        var settings = new GameSettings();
        BuildSettings.Of(settings).PrivacyPage = "https://example.test/privacy";
        var game = new GameHarness(settings: settings).Load(SceneIndex.MainMenu);

        game.Press("About");
        Assert.True(game.Object("AboutPanel").ActiveSelf);
        game.Press("CloseAboutPanel");
        Assert.False(game.Object("AboutPanel").ActiveSelf);

        // Opened through the manager's method and not by a press, as the panel's own buttons are
        // what is tested from here on.
        game.Component<MainMenuManager>("++Main Menu++").ShowMoreGamesPanel();
        Assert.True(game.Object("MoreGamesPanel").ActiveSelf);
        game.Press("ClickApp1");
        game.Press("CloseMoreGamesPanel");
        Assert.False(game.Object("MoreGamesPanel").ActiveSelf);

        game.Press("PP");
        game.Press("RateUs");
        // The list keeps the order of the presses: the app's page first, then the privacy page set
        // above, then the store page, which is left at its default.
        Assert.Equal(["https://morvik-games.example/apps/", "https://example.test/privacy", BuildSettings.Of(settings).StorePage], game.UrlOpener.Opened);
    }

    /// <summary>
    /// The store pages open where the platform can show them: on a desktop the settings' web pages (Rate
    /// us the game's, the more-games panel the app's under <c>appPage</c>), on a phone the store app's.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.Desktop, null, null, "https://morvik-games.example/dunhold", "https://morvik-games.example/apps/")]
    [InlineData(DevicePlatform.Desktop, "https://store.example.test/games/dunhold", "https://store.example.test/app?id=", "https://store.example.test/games/dunhold", "https://store.example.test/app?id=")]
    [InlineData(DevicePlatform.Phone, "https://store.example.test/games/dunhold", "https://store.example.test/app?id=", "market://details?id=com.morvik.dunhold.vuzivur", "market://details?id=")]
    public void The_store_pages_open_where_the_platform_can_show_them(DevicePlatform platform, string? storePage, string? appPage, string rated, string app)
    {
        var settings = new GameSettings();
        // A null in the row leaves the setting alone, so the first row tests the default pages.
        // The phone row sets both pages and still expects the market addresses, which shows that
        // the platform decides before the settings do.
        if (storePage is not null) BuildSettings.Of(settings).StorePage = storePage;
        if (appPage is not null) BuildSettings.Of(settings).AppPage = appPage;
        var game = new GameHarness(settings: settings, platform: platform).Load(SceneIndex.MainMenu);
        var run = game.RunScript($"""
            press RateUs
            expect-url "{rated}"
            """);
        Assert.Null(run.Failure);
        game.Component<MainMenuManager>("++Main Menu++").ShowMoreGamesPanel();
        game.Press("ClickApp1");
        // Rate us has already opened an address, so only the last one belongs to the app button.
        Assert.Equal(app, game.UrlOpener.Opened[^1]);
    }

    /// <summary>
    /// A link that no opener takes (the desktop has none) is not lost: the address goes to the
    /// clipboard and the menu says so.
    /// </summary>
    [Fact]
    public void A_link_no_opener_takes_is_copied_to_the_clipboard_with_a_notice()
    {
        // The start action throws each time, as it would on a machine with nothing to open a link,
        // so every link takes the path to the clipboard.
        var opener = new DesktopUrlOpener(new LogBook(), _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));
        var game = new GameHarness(urlOpener: opener).Load(SceneIndex.MainMenu);
        // The second link checks that a later address replaces the one already on the clipboard.
        var run = game.RunScript("""
            press PP
            frames 1
            expect-active Notice
            expect-text NoticeText "Could not open the browser; the address is copied to the clipboard"
            expect-clipboard "https://morvik-games.example/privacy"
            press RateUs
            frames 1
            expect-clipboard "https://morvik-games.example/dunhold"
            """);
        Assert.Null(run.Failure);
    }

    [Fact]
    public void Sharing_hands_over_the_fixed_text()
    {
        var game = new GameHarness().Load(SceneIndex.MainMenu);
        game.Press("Share_App");
        // Single also checks that one press shares only once.
        var (subject, text) = Assert.Single(game.ShareSheet.Shared);
        Assert.Equal("Morvik Chapter 11: Dunhold", subject);
        Assert.Equal("Hey, try to escape from the Vorlag and the soldiers at the dunhold!,\nmarket://details?id=com.morvik.dunhold.vuzivur", text);
    }

    /// <summary>The desktop game, as the executable wires its services: sharing copies to the clipboard and says so on the menu.</summary>
    [Fact]
    public void The_desktop_game_shares_by_copying_to_the_clipboard_with_a_notice()
    {
        using var folder = new TempFolder();
        var script = folder.Combine("share.txt");
        // Written with the invariant culture because the number goes into a script: on a machine
        // with a decimal comma it would otherwise come out like 1,5 and not 1.5.
        var hidden = (NoticeDisplay.ShowSeconds + 0.1f).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // In a raw string the \n stays a backslash and an n, which keeps the expected text on one
        // line of the script file.
        File.WriteAllText(script, $"""
            press Share_App
            expect-clipboard "Morvik Chapter 11: Dunhold\nHey, try to escape from the Vorlag and the soldiers at the dunhold!,\nmarket://details?id=com.morvik.dunhold.vuzivur"
            frames 1
            expect-active Notice
            expect-text NoticeText "Copied to clipboard"
            wait {hidden}
            expect-inactive Notice
            """);

        // The store and the log are put in the temporary folder, so the run starts without saved
        // keys and leaves the player's own files alone.
        var result = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--scene", "0", "--script", script,
            "--prefs", folder.Combine("prefs.json"), "--log", folder.Combine("log.txt"));
        Assert.True(result.ExitCode == 0, result.Failure);
    }

    [Fact]
    public void A_script_walks_a_new_game_and_checks_the_opened_addresses()
    {
        var game = new GameHarness().Load(SceneIndex.MainMenu);
        // The fresh store lets New game go through without a question. Each wait of 0.6 s covers
        // one fade, and scene 3 at the end is the third-person level that the stored view 3 leads
        // to.
        var runner = game.RunScript("""
            expect-inactive Continue
            expect-active ShowError
            press RateUs
            expect-url "https://morvik-games.example/dunhold"
            press NewGame
            wait 0.6
            expect-scene 1
            press ThirdPerson
            expect-pref CameraType 3
            press Next
            wait 0.6
            press GameMode3
            press Next
            wait 0.6
            expect-scene 3
            expect-pref GameMode 3
            """);
        Assert.True(runner.ExitCode == 0, runner.Failure);

        // Checks the other side: an expectation that does not hold must fail the script and name
        // its line, or the passing run above would prove little.
        var failing = new GameHarness().Load(SceneIndex.MainMenu).RunScript("expect-url \"https://elsewhere.test\"");
        Assert.Equal("script:1: no address has been opened", failing.Failure);
    }

    private static void AssertContinue(GameHarness game, bool offered)
    {
        // The two buttons share one place in turn, so exactly one of them is active; checking both
        // catches a state where they show together or not at all.
        Assert.Equal(offered, game.Object("Continue").ActiveSelf);
        Assert.Equal(!offered, game.Object("ShowError").ActiveSelf);
    }

    private static string FadeState(GameHarness game)
    {
        // The animator changes state only when a frame runs, so each call also moves the game on
        // by one frame.
        game.Frames(1);
        return game.Component<Animator>("FadePanel").CurrentStateName;
    }

    /// <summary>
    /// Clips are counted by name, and one that has never started has no entry and counts as 0.
    /// </summary>
    private static int Started(GameHarness game, AudioClip clip) => game.Engine.Audio.StartedClips.GetValueOrDefault(clip.Name);
}
