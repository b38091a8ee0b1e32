/*
 * Plays the ally's whole errand in a CreatureArena: a carrot calls it, it waits while the chaser
 * is far off, then runs to the chaser and holds it. The test moves the chaser by hand and reads
 * the ally's flags, the chaser's state and the counts of started sounds after each stretch of
 * time.
 */
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Puzzle;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Navigation;

namespace Dunhold.Tests.Game.Creatures;

[Collection(GameCollection.Name)]
public sealed class AllyTests
{
    [Fact]
    public void A_carrot_sends_the_ally_which_waits_for_the_chaser_to_come_in_range_then_holds_it_for_20_seconds()
    {
        var arena = new CreatureArena
        {
            PlayerAt = new Vector3(0, 0, 30),
            ChaserAt = new Vector3(-30, 0, -30),
            KennelAt = new Vector3(30, 0, 30),
            // The chaser stands where it is put: only the ally moves in this test.
            Tune = (_, set) => { set.Chaser.MobDistanceRun = 0; set.Chaser.Entrance = null; },
        };
        var g = arena.Start(p => p.SetInt(PrefKeys.GameMode, 2));
        var set = arena.Set;
        var officer = set.Officer;
        set.Vorlag.SetActive(true);
        g.Frames(1);

        RunFlags.has_Carrot = true;
        g.Component<InventoryManager>(InventoryManager.ObjectName).Place_Carrots();
        Assert.Equal(1, g.Engine.Audio.StartedClips["DogBark"]);
        // The chaser is still about 85 units from the kennel, so the ally has accepted the call
        // but must stay where it is.
        g.Seconds(2);
        Assert.True(officer.SnarrowGo);
        Assert.False(officer.Snarrow_Working);
        Assert.Equal(1, g.Engine.Audio.StartedClips["DogWhine"]);
        Assert.Equal(new Vector3(30, 0, 30), set.Quenby.Transform.Position);

        // The warp cuts the distance to about 42 units, which is enough to set the ally going.
        set.Vorlag.GetComponent<NavAgent>()!.Warp(new Vector3(0, 0, 0));
        g.Frames(2);
        Assert.True(officer.Snarrow_Working);
        // The hold starts when the ally arrives, so it is polled for; the timings below count from
        // that moment.
        Steps.Until(g, () => officer.Holds == 1, seconds: 12);

        var chaser = set.Chaser;
        var chaserAgent = set.Vorlag.GetComponent<NavAgent>()!;
        var breath = set.Vorlag.GetComponent<AudioSource>()!;
        Assert.True(chaser.Morvik_being_stopped_by_NPC);
        Assert.True(chaserAgent.isStopped);
        Assert.False(breath.IsPlaying);
        Assert.True(set.MorvikIsGoUI.ActiveSelf);
        Assert.False(officer.SnarrowGo);
        Assert.Equal(1, g.Engine.Audio.StartedClips["ChaserGrowl"]);

        // The waits add up to 19.9 seconds with the chaser still held and 20.1 with it free, which
        // pins the hold at 20 seconds.
        g.Seconds(4.05);
        Assert.False(set.MorvikIsGoUI.ActiveSelf);
        g.Seconds(15.85);
        Assert.True(chaser.Morvik_being_stopped_by_NPC);
        Assert.True(officer.Snarrow_Working);
        g.Seconds(0.2);
        Assert.False(chaser.Morvik_being_stopped_by_NPC);
        Assert.False(chaserAgent.isStopped);
        Assert.True(breath.IsPlaying);
        Assert.False(officer.Snarrow_Working);
        Assert.Equal(1, officer.Holds);
    }
}
