using Dunhold.Game.Common;
using Dunhold.Game.Puzzle;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Services;
using Dunhold.Tests.Game.Puzzle;
using static Dunhold.Tests.Game.Playthrough.PlaythroughScripts;

namespace Dunhold.Tests.Game.Hud;

/// <summary>
/// A use without the item it needs says so: walked to in the compound and used with the use key,
/// each kind of use shows what it lacks with the item's icon and clicks, for two seconds of game
/// time, and changes nothing else; with the item the use works as it always did.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LackingNoticeTests
{
    private static readonly string[] RedDoorOpen = [PrefKeys.OpenedGreenLock, PrefKeys.OpenedGreenDoor, PrefKeys.OpenedRedLock, PrefKeys.OpenedRedDoor];
    private static readonly string[] BarrierOpen = [.. GateBlasted, PrefKeys.OpenedYellowDoor, PrefKeys.OpenedBlueKeyCardDoor];

    /// <summary>
    /// Each use that needs an item, in the state of a run that can walk to it: the store's markers, what
    /// is done first, the thing used, what the notice says, whose icon shows beside it, what is carried
    /// after (the wrong item stays in the hand) and whether the locked click plays (a door rattles instead).
    /// </summary>
    public static TheoryData<int, string[], string, string, string, string, string, bool> Uses()
    {
        var uses = new TheoryData<int, string[], string, string, string, string, string, bool>();
        void Add(int scene, string[] markers, string first, string target, string words, string icon, string carried = "nothing", bool click = true) =>
            uses.Add(scene, markers, first, target, words, icon, carried, click);
        const int first = SceneIndex.LevelFirstPerson, third = SceneIndex.LevelThirdPerson;

        Add(first, [], "", "Green_Lock", "Needs the green key", "GreenKey");
        Add(third, [], "", "Red_Lock", "Needs the red key", "RedKey");
        Add(first, [], "", "Blue_Lock", "Needs the blue key", "BlueKey");
        Add(first, [], "", "Orange_Lock", "Needs the orange key", "OrangeKey");
        Add(first, [], "walk-to GreenKey\nlook-at GreenKey\nkey E", "Red_Lock", "Needs the red key", "RedKey", carried: "GreenKey");
        Add(first, [], "", "RED_DOOR", "Held shut by the red padlocks", "RedKey", click: false);
        Add(first, GateBlasted, "", "YELLOW_DOOR", "Needs the yellow key", "YellowKey");
        Add(first, RedDoorOpen, "", "Kitchen_Board", "Needs the wrench", "Wrench");
        Add(third, BarrierOpen, "", "Escape_Board", "Needs the wrench", "Wrench");
        Add(first, RedDoorOpen, "", "Up_Fire", "Needs the fire extinguisher", "FireExtinguisher");
        Add(first, BarrierOpen, "", "Gate_Fire", "Needs the fire extinguisher", "FireExtinguisher");
        Add(first, [PrefKeys.OpenedBlueLock, PrefKeys.OpenedBlueDoor], "", "Tank_Gasoline_Collider", "Needs the gasoline can", "Gasoline");
        Add(third, [PrefKeys.OpenedBlueLock, PrefKeys.OpenedBlueDoor, PrefKeys.TankDidMove], "wait 8", "Tank_Missile_Collider", "Needs the tank missile", "TankMissile");
        Add(first, GateBlasted, "", "BlueKeyCard_Board", "Needs the key card", "BlueKeyCard");
        return uses;
    }

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_use_without_its_item_says_what_it_lacks_and_changes_nothing(
        int scene, string[] markers, string first, string target, string words, string icon, string carried, bool click)
    {
        var game = new GameHarness(Store(markers)).Load(scene);
        Run(game, $"""
            {first}
            walk-to {target}
            look-at {target}
            expect-inactive LackingNotice
            """);
        var before = Snapshot(game.Prefs);

        Run(game, $"""
            key E
            expect-shown LackingNotice
            expect-text LackingNoticeText "{words}"
            expect-active {icon}_NoticeIcon
            expect-carrying {carried}
            """);

        Assert.Equal(before, Snapshot(game.Prefs));
        Assert.Single(game.Engine.FindAnyNamed("LackingNotice").Single().Transform.Find("LackingNoticeIcon")!.Children, c => c.Object.ActiveSelf);
        Assert.Equal(click, game.Component<AudioSource>("LockedClick").IsPlaying);
    }

    [Fact]
    public void The_notice_stays_two_seconds_of_game_time_and_a_pause_keeps_it()
    {
        var game = new GameHarness().Load(SceneIndex.LevelFirstPerson);
        // Shown for 1.4 s, paused for 5 s, then 0.4 s more: still up at 1.8 s of play, gone by 2.1 s.
        Run(game, """
            walk-to Green_Lock
            look-at Green_Lock
            key E
            wait 1.4
            key Escape
            expect-active PausePanel
            wait 5
            key Escape
            expect-inactive PausePanel
            wait 0.4
            expect-active LackingNotice
            wait 0.3
            expect-inactive LackingNotice
            """);
    }

    [Fact]
    public void With_the_item_the_use_works_as_before_and_nothing_is_said()
    {
        var game = new GameHarness(Store(RedDoorOpen)).Load(SceneIndex.LevelFirstPerson);
        Run(game, """
            walk-to Wrench
            look-at Wrench
            key E
            expect-carrying Wrench
            walk-to Kitchen_Board
            look-at Kitchen_Board
            key E
            expect-pref KitchenScreenBoardRepaired 1
            expect-inactive Kitchen_Lasers
            expect-inactive LackingNotice
            expect-carrying Wrench
            """);
        Assert.False(game.Component<AudioSource>("LockedClick").IsPlaying);

        game = new GameHarness().Load(SceneIndex.LevelThirdPerson);
        Run(game, """
            walk-to GreenKey
            look-at GreenKey
            key E
            walk-to Green_Lock
            look-at Green_Lock
            key E
            expect-pref Opened_Green_Lock 1
            expect-carrying nothing
            expect-inactive LackingNotice
            """);
    }

    [Fact]
    public void The_ally_without_a_carrot_asks_for_one()
    {
        var p = new PuzzleGame();
        p.Object("Vorlag").SetActive(true);
        p.Face("Quenby_AI");
        // The stand-in level has no keyboard controls: its hint controls are pressed as a finger does.
        Run(p.Game, """
            press Quenby_InteractionHand
            expect-text LackingNoticeText "Needs a carrot"
            expect-active Carrot_NoticeIcon
            expect-no-pref Placed_Carrot_1
            """);

        p.Face("Carrot1");
        Run(p.Game, "press CarrotPickHand\nexpect-carrying Carrot");
        p.Face("Quenby_AI");
        Run(p.Game, "wait 2.1\npress Quenby_InteractionHand\nexpect-pref Placed_Carrot_1 1\nexpect-inactive LackingNotice");
    }

    private static void Run(GameHarness game, string script)
    {
        var run = game.RunScript(script);
        Assert.True(run.Failure is null, run.Failure);
    }

    private static string Snapshot(MemoryPreferences prefs) =>
        string.Join(",", prefs.Keys.Order(StringComparer.Ordinal).Select(k => $"{k}={prefs.GetInt(k)}/{prefs.GetFloat(k)}"));
}
