/*
 * Runs a real engine over a small walled yard and checks where agents end up, how near they come
 * to walls and to each other, and how much planning that took. Maze builds and bakes the yard,
 * then AddAgent puts agents on it. A test takes one step before it sets destinations, then drives
 * the engine by steps, by seconds or until a condition holds. Such conditions often do work as
 * well: they set the goals again and gather the smallest distance seen so far, which the test
 * judges after the run. The ledge test bakes a world of its own, and the weighted searches are
 * asked directly, with no agent.
 */
using System.Numerics;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Scenes;
using Xunit;

namespace Dunhold.Tests.Platform.Navigation;

public class NavigationTests
{
    /// <summary>
    /// Start and Goal share x = 0, where both inner walls stand, so the straight line between them
    /// is cut twice and only the winding way is left.
    /// </summary>
    private static readonly Vector3 Start = new(0, 0, -7);
    private static readonly Vector3 Goal = new(0, 0, 7);

    /// <summary>
    /// A 20 × 20 yard split by two walls into an S: the first wall leaves a gap in the east, the
    /// second in the west, so the way from the south to the north winds around both.
    /// </summary>
    private static (Engine Engine, (Vector3 Min, Vector3 Max)[] Walls) Maze(bool withDoor = false)
    {
        // The walls are kept as plain boxes beside the engine's blocks, so tests can measure
        // clearance against the shapes themselves and not against the baked grid.
        var engine = WorldFixture.NewEngine();
        var walls = new List<(Vector3, Vector3)>
        {
            (new(-10, 0, -3.2f), new(4, 2, -2.8f)),
            (new(-4, 0, 2.8f), new(10, 2, 3.2f)),
            (new(-10.4f, 0, -10), new(-10, 2, 10)),
            (new(10, 0, -10), new(10.4f, 2, 10)),
            (new(-10, 0, -10.4f), new(10, 2, -10)),
            (new(-10, 0, 10), new(10, 2, 10.4f)),
        };
        if (withDoor)
        {
            // Close the eastern gap with a door in a short wall.
            walls.Add((new(4, 0, -3.2f), new(5.5f, 2, -2.8f)));
            // The two short pieces narrow the gap from x 4 to 10 down to 5.5 to 8.5, exactly the
            // door's width. The door itself is not in the returned boxes, so clearance measured
            // against them leaves it out.
            walls.Add((new(8.5f, 0, -3.2f), new(10, 2, -2.8f)));
        }
        engine.AddBlock("Floor", new Vector3(-10, -0.5f, -10), new Vector3(10, 0, 10));
        (Vector3 Min, Vector3 Max)[] boxes = [.. walls];
        var i = 0;
        foreach (var (min, max) in boxes) engine.AddBlock("Wall" + i++, min, max);
        if (withDoor)
        {
            var door = engine.AddBlock("GREEN_DOOR", new Vector3(5.5f, 0, -3.1f), new Vector3(8.5f, 2.2f, -2.9f));
            // The obstacle has to be on the door before the bake, which leaves such blocks out of
            // the grid. The gap is then held shut by the obstacle alone and can open later without
            // a new bake.
            door.AddComponent(new NavObstacle());
        }
        engine.Run(1);
        engine.Navigation.Bake(new NavBakeSettings { CellSize = 0.25f, AgentRadius = 0.4f, AgentHeight = 1.8f, StepHeight = 0.4f });
        return (engine, boxes);
    }

    /// <summary>
    /// The object is put in place before it gets its agent, so the agent starts on its spot. The
    /// radius of 0.4 is the one the yard is baked for; a test that wants another sets it
    /// afterwards.
    /// </summary>
    private static NavAgent AddAgent(Engine engine, string name, Vector3 at, float stoppingDistance = 0.5f)
    {
        var obj = engine.Create(name);
        obj.Transform.Position = at;
        return obj.AddComponent(new NavAgent { speed = 4, acceleration = 12, stoppingDistance = stoppingDistance, radius = 0.4f });
    }

    [Fact]
    public void AnAgentWindsAroundTheWallsAndStopsAtItsStoppingDistance()
    {
        var (engine, walls) = Maze();
        var agent = AddAgent(engine, "Soldier", Start, stoppingDistance: 1f);
        engine.Run(1);
        // An agent with no destination reads a remaining distance of 0, so that number alone does
        // not mean it has arrived anywhere.
        Assert.Equal(0f, agent.remainingDistance);
        Assert.False(agent.pathPending);
        Assert.False(agent.hasPath);

        Assert.True(agent.SetDestination(Goal));
        // SetDestination only asks for a path: the request is still pending here because no step
        // has run since the call.
        Assert.True(agent.pathPending);
        var closest = float.PositiveInfinity;
        var arrived = engine.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            foreach (var w in walls) closest = MathF.Min(closest, WorldFixture.DistanceToBox(p, w));
            // Arrival needs all three parts: the path is found, the distance left is within the
            // stopping distance, and the body has come to rest, so the place measured below is the
            // final one.
            return !agent.pathPending && agent.remainingDistance <= agent.stoppingDistance && agent.velocity.Length() < 0.05f;
        }, maxSeconds: 20);

        Assert.True(arrived, $"agent stuck at {agent.Transform.Position}");
        var left = WorldFixture.Flat(agent.Transform.Position, Goal);
        Assert.InRange(left, 0.5f, 1.05f); // stopped just inside the stopping distance, not on the goal
        // The agent's radius is 0.4; the bound leaves 0.1 for cutting close at corners.
        Assert.True(closest >= 0.3f, $"came {closest} from a wall");
        Assert.Equal(0f, agent.Transform.Position.Y, 2);
    }

    [Fact]
    public void AClosedDoorsObstacleHoldsAgentsBackUntilItIsSwitchedOff()
    {
        var (engine, _) = Maze(withDoor: true);
        var agent = AddAgent(engine, "Soldier", Start);
        engine.Run(1);
        agent.SetDestination(Goal);
        // At speed 4, eight seconds are worth up to 32 units and the door is about 8 from the
        // start, so an agent still south of the wall was held back and not merely slow.
        engine.RunSeconds(8);
        Assert.True(agent.Transform.Position.Z < -3.3f, $"passed the closed door: {agent.Transform.Position}");
        // A goal out of reach still gets its answer: the request does not stay pending while the
        // door is shut.
        Assert.False(agent.pathPending);

        // The destination is not set again after this, so the agent has to find the opened way
        // with the goal it already holds.
        engine.Find("GREEN_DOOR")!.GetComponent<NavObstacle>()!.Enabled = false;
        Assert.True(engine.RunUntil(() => WorldFixture.Flat(agent.Transform.Position, Goal) <= 0.6f, maxSeconds: 15),
            $"agent stuck at {agent.Transform.Position}");
    }

    [Fact]
    public void AGoalBehindAClosedDoorIsKnownOutOfReachAtOnceTheSquadWaitsAtTheDoorAndComesThroughWhenItOpens()
    {
        var (engine, _) = Maze(withDoor: true);
        var nav = engine.Navigation;
        Assert.False(nav.CanReach(Start, Goal));
        // This point lies south of the first wall like Start, so the shut door does not come
        // between them.
        Assert.True(nav.CanReach(Start, new Vector3(-6, 0, -6)));
        var squad = new List<NavAgent>();
        for (var i = 0; i < 5; i++) squad.Add(AddAgent(engine, "Soldier" + i, new Vector3(-8 + 2.5f * i, 0, -8), stoppingDistance: 1f));
        var loner = AddAgent(engine, "Vorlag", new Vector3(-6, 0, -5));
        loner.PlanFirst = true; // plans alone
        engine.Run(1);
        // Taken after the first questions have had the regions labelled, so a later rise can only
        // come from new labelling during the chase or after the door opens.
        var labellings = nav.RegionLabellings;

        // Sets the same goal for the five soldiers and the loner in each frame, as chasers do. The
        // counters checked below must not grow with these repeated calls.
        void Chase()
        {
            foreach (var a in squad) a.SetDestination(Goal);
            loner.SetDestination(Goal);
        }
        // The near side of the door (x 5.5 to 8.5 on the wall at z -3) is the nearest reachable place.
        var nearSide = new Vector3(7, 0, -3.6f);
        var waiting = engine.RunUntil(() =>
        {
            Chase();
            // Standing still near the door is the wait being tested: no request open, within 3 of
            // the near side and almost at rest. The 3 units leave room for six bodies that cannot
            // share one spot.
            return squad.Append(loner).All(a => !a.pathPending && WorldFixture.Flat(a.Transform.Position, nearSide) < 3f && a.velocity.Length() < 0.1f);
        }, maxSeconds: 12);
        Assert.True(waiting, string.Join(", ", squad.Append(loner).Select(a => $"{a.Transform.Position} pending {a.pathPending}")));
        Assert.All(squad, a => Assert.True(a.UsesSharedField));
        Assert.Equal(1, nav.StandInFloods); // once for the region and the goal, not once per agent
        Assert.InRange(nav.PlansCompleted, 1, 3); // the loner's plans to the door, never a flood of the region
        // Hundreds of requests for an unreachable goal were answered from the labels already made,
        // since no obstacle changed meanwhile.
        Assert.Equal(labellings, nav.RegionLabellings);

        engine.Find("GREEN_DOOR")!.GetComponent<NavObstacle>()!.Enabled = false;
        // No step runs between switching the obstacle off and this question, so the answer must
        // already take the change into account. That costs exactly one new labelling.
        Assert.True(nav.CanReach(Start, Goal));
        Assert.Equal(labellings + 1, nav.RegionLabellings);
        Assert.True(engine.RunUntil(() =>
        {
            Chase();
            return squad.Append(loner).All(a => WorldFixture.Flat(a.Transform.Position, Goal) < 2.5f);
        }, maxSeconds: 20), string.Join(", ", squad.Append(loner).Select(a => a.Transform.Position)));
    }

    public static TheoryData<string> WaysADoorStopsBlocking => new() { "switched off", "deactivated", "lifted away" };

    [Theory]
    [MemberData(nameof(WaysADoorStopsBlocking))]
    public void TheRegionsAreLabelledAgainWhenAnObstacleStopsOrStartsBlocking(string how)
    {
        var (engine, _) = Maze(withDoor: true);
        var nav = engine.Navigation;
        var door = engine.Find("GREEN_DOOR")!;
        // The count with the door shut, against which both the opening and the closing are
        // compared.
        var regions = nav.RegionCount;
        Assert.False(nav.CanReach(Start, Goal));

        // Each way takes true to open and false to shut again. Lifting moves the door by 10 from
        // where it stands, so the calls must come in pairs, opening first; two openings in a row
        // would leave it 20 up and one closing would not bring it back.
        Action<bool> open = how switch
        {
            "switched off" => opened => door.GetComponent<NavObstacle>()!.Enabled = !opened,
            "deactivated" => opened => door.SetActive(!opened),
            _ => opened => door.Transform.Position += new Vector3(0, opened ? 10 : -10, 0),
        };
        open(true);
        engine.Run(1); // a moved obstacle is seen at the next step
        Assert.True(nav.CanReach(Start, Goal));
        // Opening the door joins the regions on its two sides into one, hence one fewer; shutting
        // it parts them again.
        Assert.Equal(regions - 1, nav.RegionCount);

        open(false);
        engine.Run(1);
        Assert.False(nav.CanReach(Start, Goal));
        Assert.Equal(regions, nav.RegionCount);
    }

    [Fact]
    public void AnAgentThatPlansFirstIsServedBeforeTheSoldiersQueuedAheadOfIt()
    {
        var (engine, _) = Maze();
        engine.Navigation.SharedFieldMinAgents = 100; // every soldier plans alone
        engine.Navigation.PlannerBudget = 60; // a search takes several steps
        var soldiers = new List<NavAgent>();
        for (var i = 0; i < 8; i++) soldiers.Add(AddAgent(engine, "Soldier" + i, new Vector3(-8 + 2 * i, 0, -8)));
        var hunter = AddAgent(engine, "Tavri", new Vector3(8, 0, -8));
        hunter.PlanFirst = true;
        engine.Run(1);
        foreach (var s in soldiers) s.SetDestination(Goal);
        engine.Run(1); // the first soldier's search is under way
        hunter.SetDestination(new Vector3(8, 0, 0));

        var steps = 0;
        // The step count goes up only while the hunter waits, and the condition also turns true
        // once it passes 600. RunUntil can therefore succeed without the hunter being served,
        // which is why pathPending is asked again after it.
        Assert.True(engine.RunUntil(() => !hunter.pathPending || ++steps > 600, maxSeconds: 11) && !hunter.pathPending);
        // Not one soldier may have its path yet, not even the first, whose search had begun before
        // the hunter asked.
        Assert.True(soldiers.Count(s => s.pathPending) == soldiers.Count, $"{soldiers.Count(s => !s.pathPending)} soldiers were served before the hunter");
        Assert.True(engine.RunUntil(() => soldiers.TrueForAll(s => !s.pathPending), maxSeconds: 30)); // the soldier put back starts over
    }

    [Fact]
    public void AgentsHeadingForOneSpotShareAFieldAndKeepApart()
    {
        var (engine, _) = Maze();
        var agents = new List<NavAgent>();
        // The x positions run from -6 to 6 in steps of 2.4 and z alternates between -7 and -6, so
        // neighbours start 2.6 apart and any closeness found later comes from the walk.
        for (var i = 0; i < 6; i++) agents.Add(AddAgent(engine, "Soldier" + i, new Vector3(-6 + 2.4f * i, 0, -7 + (i % 2)), stoppingDistance: 1.2f));
        engine.Run(1);
        var nearest = float.PositiveInfinity;
        var allThere = engine.RunUntil(() =>
        {
            foreach (var a in agents) a.SetDestination(Goal); // re-set every frame, as chasers do
            // Takes each pair once, 15 for six agents, in each frame, so a brief squeeze on the
            // way counts as much as the crowd at the goal.
            for (var i = 0; i < agents.Count; i++)
                for (var j = i + 1; j < agents.Count; j++)
                    nearest = MathF.Min(nearest, WorldFixture.Flat(agents[i].Transform.Position, agents[j].Transform.Position));
            return agents.TrueForAll(a => WorldFixture.Flat(a.Transform.Position, Goal) < 2.5f);
        }, maxSeconds: 25);

        Assert.True(allThere, string.Join(", ", agents.Select(a => a.Transform.Position)));
        Assert.All(agents, a => Assert.True(a.UsesSharedField));
        // Walking by the shared field does not count as a plan, so zero shows that no agent
        // searched for a path alone.
        Assert.Equal(0, engine.Navigation.PlansCompleted);
        // Two radii add up to 0.8. The bound lets bodies press together in a crowd but not stand
        // in one place.
        Assert.True(nearest > 0.4f, $"two agents came within {nearest}");
    }

    [Fact]
    public void ASquadChasingAMovingTargetKeepsUpThroughTheMaze()
    {
        var (engine, walls) = Maze();
        var squad = new List<NavAgent>();
        for (var i = 0; i < 8; i++) squad.Add(AddAgent(engine, "Soldier" + i, new Vector3(-8 + 2.2f * i, 0, -8), stoppingDistance: 1f));
        engine.Run(1);
        // The target walks the S: east along the south, up the east gap, west through the middle, up the west gap.
        Vector3[] route = [new(0, 0, -6), new(7, 0, -6), new(7, 0, 0), new(-7, 0, 0), new(-7, 0, 6), new(6, 0, 7)];
        var target = route[0];
        var leg = 1;
        var closest = float.PositiveInfinity;
        // The route is about 46 units long, some 18 seconds at 2.5 a second. The rest of the
        // thirty seconds lets the squad close up on a target that stands still.
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            if (leg < route.Length)
            {
                var to = route[leg] - target;
                var step = 2.5f * WorldFixture.Step;
                // Within one step of a corner the target lands on it exactly and the next leg
                // begins. This also keeps a zero length away from Normalize, and leaves leg at 6,
                // the route's length, when the walk is done.
                if (to.Length() <= step) target = route[leg++];
                else target += Vector3.Normalize(to) * step;
            }
            foreach (var a in squad)
            {
                a.SetDestination(target);
                foreach (var w in walls) closest = MathF.Min(closest, WorldFixture.DistanceToBox(a.Transform.Position, w));
            }
            engine.Run(1);
        }
        Assert.Equal(route.Length, leg);
        Assert.All(squad, a => Assert.True(WorldFixture.Flat(a.Transform.Position, target) < 3f, $"{a.Object.Name} at {a.Transform.Position}"));
        Assert.All(squad, a => Assert.True(a.UsesSharedField));
        Assert.True(closest >= 0.3f, $"came {closest} from a wall");
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.8f)]
    public void AnAgentKeepsItsOwnRadiusClearOfTheWallsRoundEveryCorner(float radius)
    {
        var (engine, walls) = Maze();
        var agent = AddAgent(engine, "Tavri", Start, stoppingDistance: 0.5f);
        // The yard is baked for a radius of 0.4, so the 0.8 case shows that an agent wider than
        // the bake still keeps its own distance.
        agent.radius = radius;
        engine.Run(1);
        agent.SetDestination(Goal);
        var closest = float.PositiveInfinity;
        Assert.True(engine.RunUntil(() =>
        {
            foreach (var w in walls) closest = MathF.Min(closest, WorldFixture.DistanceToBox(agent.Transform.Position, w));
            return WorldFixture.Flat(agent.Transform.Position, Goal) <= 0.6f;
        }, maxSeconds: 20), $"agent stuck at {agent.Transform.Position}");
        // The same slack of 0.1 for both sizes: at least 0.3 for the small agent and 0.7 for the
        // large one.
        Assert.True(closest >= radius - 0.1f, $"an agent of radius {radius} came {closest} from a wall");
    }

    [Fact]
    public void FollowingAMovingTargetReusesThePathInsteadOfPlanningEachFrame()
    {
        var (engine, _) = Maze();
        var agent = AddAgent(engine, "Vorlag", Start, stoppingDistance: 0.8f);
        engine.Run(1);
        var target = new Vector3(-7, 0, 7);
        var frames = 0;
        // The condition is only a frame counter that ends the run after 721 frames, so its result
        // is not looked at.
        engine.RunUntil(() =>
        {
            // From x -7 to 7 at 2 a second takes seven seconds; then the target stands still and
            // the agent has about five more to catch up.
            target.X = MathF.Min(7, target.X + 2f * WorldFixture.Step); // the player walks east along the north side
            agent.SetDestination(target);
            frames++;
            return frames > 60 * 12;
        }, maxSeconds: 13);

        Assert.True(WorldFixture.Flat(agent.Transform.Position, target) < 1.2f, $"{agent.Transform.Position} vs {target}");
        Assert.InRange(engine.Navigation.PlansCompleted, 1, 16); // 14 units of target movement, not 720 plans
    }

    [Fact]
    public void BakeSkipsAgentsCharactersAndObstaclesAndShrinksByTheRadius()
    {
        var (engine, _) = Maze(withDoor: true);
        // The door gap is blocked by its obstacle, not by a baked wall: free the obstacle and it is walkable.
        var doorMiddle = new Vector3(7, 0, -3);
        Assert.False(engine.Navigation.IsWalkable(doorMiddle));
        engine.Find("GREEN_DOOR")!.SetActive(false);
        // Asked straight after the door is deactivated, with no step and no new bake between.
        Assert.True(engine.Navigation.IsWalkable(doorMiddle));
        // Closer to a wall than the agent radius is not walkable.
        Assert.False(engine.Navigation.IsWalkable(new Vector3(0, 0, -2.6f)));
        // The wall's north face is at z -2.8: the point above is 0.2 from it and this one 0.6, on
        // either side of the baked radius of 0.4.
        Assert.True(engine.Navigation.IsWalkable(new Vector3(0, 0, -2.2f)));
        Assert.False(engine.Navigation.IsStraightWalkable(Start, Goal));
    }

    [Fact]
    public void AnAgentComesWithinItsStoppingDistanceOfATargetPressedAgainstAWall()
    {
        // The grid keeps a body's width off the walls, so the target stands on no node of its own:
        // the walk ends at the edge of the nearest one, and the gap counts into what is left to go.
        var (engine, _) = Maze();
        // The wall's south face is at z -3.2, so the target is 0.1 from it, well inside the 0.4
        // the grid keeps clear.
        var target = new Vector3(0, 0, -3.3f);
        var agent = AddAgent(engine, "Vorlag", Start, stoppingDistance: 0.5f);
        engine.Run(1);
        agent.SetDestination(target);
        Assert.True(engine.RunUntil(() => !agent.pathPending && agent.remainingDistance <= agent.stoppingDistance && agent.velocity.Length() < 0.05f, 20));
        // Measured to the target itself. If the gap were left out, the agent would stop 0.5 short
        // of a place already about 0.3 away, and end some 0.8 off.
        Assert.InRange(WorldFixture.Flat(agent.Transform.Position, target), 0, agent.stoppingDistance + 0.05f);
    }

    [Fact]
    public void AWeightedSearchGoesRoundACostlyPlaceAndFindsTheWayInTheMaze()
    {
        var (engine, walls) = Maze();
        var search = engine.Navigation.CreateWeightedSearch()!;
        var path = new List<Vector3>();

        Assert.True(search.FindPath(Start, Goal, _ => 0, path));
        // The path ends on the grid, whose cells are 0.25 wide, so its last point is near the goal
        // and need not be equal to it.
        Assert.True(WorldFixture.Flat(path[^1], Goal) < 0.3f);
        Assert.Contains(path, p => p.X > 4); // through the eastern gap
        foreach (var p in path)
            foreach (var w in walls) Assert.True(WorldFixture.DistanceToBox(p, w) > 0.3f, $"{p} is in a wall");

        // A costly place straight ahead of the start: the way bends round it.
        var hazard = new Vector3(0, 0, -5.5f);
        // The costly circle sits halfway between start and goal, each 1.5 from its middle and so
        // outside it. The check below uses 1.1 instead of 1.2 to allow for points at the rim.
        Assert.True(search.FindPath(Start, new Vector3(0, 0, -4), p => WorldFixture.Flat(p, hazard) < 1.2f ? 50 : 0, path));
        Assert.All(path, p => Assert.True(WorldFixture.Flat(p, hazard) >= 1.1f, $"{p} crosses the costly place"));

    }

    [Fact]
    public void OnlyAWalkerAllowedToDropStepsOffALedgeAndARailingStopsIt()
    {
        var engine = WorldFixture.NewEngine();
        engine.AddBlock("Floor", new Vector3(-10, -0.5f, -10), new Vector3(10, 0, 10));
        engine.AddBlock("Ledge", new Vector3(-4, 0, -2), new Vector3(4, 2.5f, 2)); // a high platform with no way up
        engine.AddBlock("Rail", new Vector3(-4, 2.5f, 2), new Vector3(4, 3.6f, 2.1f)); // its north edge is railed
        engine.Run(1);
        engine.Navigation.Bake(new NavBakeSettings { CellSize = 0.25f, AgentRadius = 0.3f, AgentHeight = 1.8f, StepHeight = 0.4f });
        var search = engine.Navigation.CreateWeightedSearch()!;
        var path = new List<Vector3>();
        var top = new Vector3(0, 2.5f, 0);

        Assert.False(search.FindPath(top, new Vector3(0, 0, -6), _ => 0, path)); // no drops: stuck on top
        // The ledge is 2.5 high, so a limit of 3 allows the drop. The limit stays on the search
        // for the calls that follow, which makes their order matter.
        search.MaxDrop = 3;
        Assert.True(search.FindPath(top, new Vector3(0, 0, -6), _ => 0, path));
        Assert.True(search.FindPath(top, new Vector3(0, 0, 6), _ => 0, path)); // the grid alone sees no railing

        // Looks level from the take-off point to above the landing, half a unit over the ledge.
        // From the top that is y 3, and the rail spans 2.5 to 3.6, so a drop to the north is
        // blocked while the other edges stay open.
        search.DropClear = (from, to) =>
            !engine.Physics.Linecast(from + Vector3.UnitY * 0.5f, new Vector3(to.X, from.Y + 0.5f, to.Z), ~0, out _);
        Assert.True(search.FindPath(top, new Vector3(0, 0, 6), _ => 0, path)); // round by another edge
        Assert.All(path.Where(p => p.Y < 1), p => Assert.True(MathF.Abs(p.Z) > 2 || MathF.Abs(p.X) > 4));
        // Looks at neighbouring points for a step from the top straight to the ground north of the
        // ledge, the drop the rail forbids.
        Assert.DoesNotContain(path.Zip(path.Skip(1)), pair => pair.First.Y > 2 && pair.Second.Y < 1 && pair.Second.Z > 2);
        search.MaxDrop = 2; // too high now
        Assert.False(search.FindPath(top, new Vector3(0, 0, -6), _ => 0, path));
    }
}
