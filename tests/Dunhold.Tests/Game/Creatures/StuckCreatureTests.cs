using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Creatures;
using Dunhold.Platform.Navigation;
using Xunit.Abstractions;

namespace Dunhold.Tests.Game.Creatures;

/// <summary>
/// Every creature of the level, wide ones included, keeps moving while it wants to: none is held
/// by a door jamb, a barrel or a neighbour for long.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class StuckCreatureTests(ITestOutputHelper output)
{
    /// <summary>Wanting to move and moving less than this in <see cref="StuckSeconds"/> is being stuck.</summary>
    private const float StuckDistance = 0.3f;
    private const float StuckSeconds = 1f;

    /// <summary>Places all over the compound for the chaser to walk between.</summary>
    private static readonly Vector3[] Rounds =
    [
        new(0, 0, -38), new(-40, 0, -30), new(-26, 0, -20), new(-40, 0, 0), new(-10, 0, 0), new(0, 0, 15),
        new(-12, 0, 26), new(10, 0, 28), new(30, 0, 15), new(40, 0, 28), new(0, 0, 40), new(-34, 0, 40), new(30, 0, -35),
    ];

    /// <summary>
    /// Ten minutes of the level in game mode 1 with the player out of every creature's reach (behind
    /// the closed green door): the soldiers patrol and come in waves, the hunter hunts them over the
    /// whole compound, the chaser walks rounds of the compound and the ally is sent after it once a
    /// minute. No agent that wants to move stays within 0.3 of one spot for a second.
    /// </summary>
    [Fact]
    public void No_creature_stays_stuck_for_a_second_in_ten_minutes_of_the_level()
    {
        var prefs = new Dunhold.Platform.Services.MemoryPreferences();
        prefs.SetInt(PrefKeys.GameMode, 1);
        var g = new GameHarness(prefs).Load(SceneIndex.LevelThirdPerson);
        var nav = g.Engine.Navigation;
        g.Engine.FindWithTag("Player")!.Transform.Position = new Vector3(38, 0, -16.5f);
        var chaserObject = g.Object("Vorlag");
        chaserObject.SetActive(true);
        chaserObject.GetComponent<Brumble>()!.Enabled = false;
        var chaser = chaserObject.GetComponent<NavAgent>()!;
        var ally = g.Component<SnarrowOfficer>("Quenby_AI");
        var hunter = g.Component<TavriAI>("Tavri");

        var anchors = new Dictionary<NavAgent, (Vector3 At, float Held)>();
        var worst = new Dictionary<string, (float Held, Vector3 At)>();
        var round = 0;
        var walked = 0f;
        var last = chaser.Transform.Position;
        for (var frame = 0; frame < 600 * 60; frame++)
        {
            if (!chaser.pathPending && chaser.remainingDistance <= chaser.stoppingDistance + 0.5f || frame % (60 * 40) == 0)
                chaser.SetDestination(Rounds[round++ % Rounds.Length]);
            if (frame % (60 * 60) == 0 && !ally.Snarrow_Working) ally.Snarrow_GO();
            g.Frames(1);
            walked += Vector3.Distance(last, chaser.Transform.Position);
            last = chaser.Transform.Position;

            foreach (var agent in nav.Agents)
            {
                var p = agent.Transform.Position;
                if (!agent.IsActiveAndEnabled || agent.desiredVelocity.Length() < 0.2f || !anchors.TryGetValue(agent, out var a)
                    || Vector3.Distance(a.At, p) > StuckDistance)
                {
                    anchors[agent] = (p, 0);
                    continue;
                }
                var held = a.Held + WorldStep;
                anchors[agent] = (a.At, held);
                var kind = agent.Object.Name.StartsWith("Soldier", StringComparison.Ordinal) ? "Soldier" : agent.Object.Name;
                if (!worst.TryGetValue(kind, out var w) || held > w.Held) worst[kind] = (held, p);
            }
        }

        foreach (var kind in worst.Keys) output.WriteLine($"{kind}: held up to {worst[kind].Held:0.00} s at {worst[kind].At}");
        Assert.True(walked > 600, $"the chaser walked only {walked:0} units");
        Assert.True(hunter.Kills > 20, $"the hunter killed only {hunter.Kills}");
        Assert.True(ally.Holds > 3, $"the ally held the chaser only {ally.Holds} times");
        Assert.All(worst, w => Assert.True(w.Value.Held <= StuckSeconds, $"{w.Key} stuck for {w.Value.Held:0.00} s at {w.Value.At}"));
    }

    private const float WorldStep = 1f / 60f;
}
