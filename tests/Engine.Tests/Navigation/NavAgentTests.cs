/*
 * Drives navigation agents over small baked worlds in a headless host and checks where they walk,
 * stop, turn and stand. A typical test builds a NavWorld from a height field and obstacles, places
 * an agent, sets a destination and runs frames until HasPath turns false, which is how arrival is
 * recognised. Several conditions passed to RunUntil also record a running minimum or maximum, so
 * they measure the walk as well as end it. Frame budgets are written as 60 frames times seconds.
 * Later tests switch scenes and count allocated bytes.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Navigation;

/// <summary>
/// xunit does not run tests of one collection side by side, which matters here because LogCapture
/// listens to a static event.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public class NavAgentTests
{
    /// <summary>
    /// With a radius of 0.5 m the surface ends half a metre before an obstacle, and the expected
    /// positions below rest on that.
    /// </summary>
    private static readonly NavBakeSettings Fine = new() { CellSize = 0.5f, AgentRadius = 0.5f };

    [Theory]
    [InlineData(0f, 3.5f)]
    [InlineData(2f, 3.5f)]
    [InlineData(0.5f, 8f)]
    public void AgentReachesItsGoalWithinStoppingDistanceAndStops(float stopping, float speed)
    {
        var world = new NavWorld(NavWorld.Flat(40f), Fine);
        NavAgent agent = world.Agent(new Vector3(5f, 0f, 5f), speed: speed);
        agent.StoppingDistance = stopping;
        var goal = new Vector3(30f, 0f, 25f);
        Assert.True(agent.SetDestination(goal));
        // The path is there before any frame has run, so SetDestination has planned it within the
        // call.
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);

        float fastest = 0f;
        bool arrived = world.Host.RunUntil(() =>
        {
            // The condition doubles as a probe: it notes the top speed before it answers whether
            // the path is gone.
            fastest = MathF.Max(fastest, agent.Velocity.Length());
            return !agent.HasPath;
        }, 60 * 30);

        Assert.True(arrived, "the agent never arrived");
        // The lower bound proves that the agent really got up to speed, the upper allows only
        // rounding. For 3.5 the range is 3.325 to 3.5035.
        Assert.InRange(fastest, speed * 0.95f, speed * 1.001f);
        Assert.True(agent.RemainingDistance <= stopping + 0.01f, $"remaining {agent.RemainingDistance}");
        float off = NavWorld.Flat2(agent.Transform.Position, goal);
        // Checked from both sides: the agent must neither stop early nor walk on to the goal. With
        // a stopping distance of 2 it has to end 1.95 to 2.05 m away.
        Assert.InRange(off, stopping - 0.05f, stopping + 0.05f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Exact equality after 30 more frames rules out any creeping once the agent has arrived.
        Vector3 there = agent.Transform.Position;
        world.Host.RunFrames(30);
        Assert.Equal(there, agent.Transform.Position);
        Assert.Equal(goal, agent.Destination);
    }

    [Fact]
    public void AgentWalksAroundAnObstacleAndFollowsTheGround()
    {
        // gently rolling ground with a rock between start and goal
        var ground = Heightfield.FromFunction(81, 81, 0.5f, Vector3.Zero, (x, z) => 1.5f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.1f));
        var rock = NavObstacle.Cylinder(new Vector3(20f, 0f, 20f), 4f, 10f);
        var world = new NavWorld(ground, Fine, rock);
        NavAgent agent = world.Agent(new Vector3(8f, 0f, 20f));
        // The goal is given at height 0 although the ground there lies about 0.7 m up, so arrival
        // is judged by flat distance.
        var goal = new Vector3(32f, 0f, 20.5f);
        agent.SetDestination(goal);

        float closest = float.PositiveInfinity, worstHeight = 0f;
        bool arrived = world.Host.RunUntil(() =>
        {
            Vector3 p = agent.Transform.Position;
            // Distance to the rock's axis less its radius gives the gap to its rim. Start and rock
            // share z = 20, so walking straight on would bring this below zero.
            closest = MathF.Min(closest, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(20f, 20f)) - rock.Radius);
            worstHeight = MathF.Max(worstHeight, MathF.Abs(p.Y - ground.HeightAt(p.X, p.Z)));
            return !agent.HasPath;
        }, 60 * 30);

        Assert.True(arrived);
        Assert.True(closest > 0.25f, $"the agent came within {closest} m of the rock");
        Assert.True(worstHeight < 1e-3f, $"the agent left the ground by {worstHeight} m");
        Assert.True(NavWorld.Flat2(agent.Transform.Position, goal) < 0.05f);
    }

    [Fact]
    public void StopAndResumeKeepTheDestination()
    {
        var world = new NavWorld(NavWorld.Flat(40f), Fine);
        NavAgent agent = world.Agent(new Vector3(5f, 0f, 20f));
        var goal = new Vector3(35f, 0f, 20f);
        agent.SetDestination(goal);
        world.Host.RunSeconds(2f);
        // Makes sure that the stop below starts from real speed, otherwise the braking would prove
        // nothing.
        Assert.True(agent.Velocity.Length() > 3f);

        agent.IsStopped = true;
        world.Host.RunSeconds(1f); // long enough to brake from full speed
        Vector3 stoppedAt = agent.Transform.Position;
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // A second pause at exactly the same spot shows that the agent is held there. More than 10
        // m still remain, so it has not simply arrived.
        world.Host.RunSeconds(1f);
        Assert.Equal(stoppedAt, agent.Transform.Position);
        Assert.Equal(goal, agent.Destination);
        Assert.True(agent.HasPath);
        Assert.True(agent.RemainingDistance > 10f);

        agent.IsStopped = false;
        // No new SetDestination is made: clearing IsStopped alone must carry on along the kept
        // path.
        Assert.True(world.Host.RunUntil(() => !agent.HasPath, 60 * 20));
        Assert.True(NavWorld.Flat2(agent.Transform.Position, goal) < 0.05f);
    }

    [Fact]
    public void UnreachableDestinationTakesTheAgentToTheNearestReachablePoint()
    {
        // The second vector holds half extents, so the block covers x from 22 to 28 and the goal
        // at x = 24 lies inside it, nearest to the west face.
        var block = NavObstacle.Box(new Vector3(25f, 1f, 20f), new Vector3(3f, 1f, 3f));
        var world = new NavWorld(NavWorld.Flat(40f), Fine, block);
        NavAgent agent = world.Agent(new Vector3(5f, 0f, 20f));

        // A goal that cannot be reached is still accepted. Only PathStatus tells the caller that
        // the path ends short of it.
        Assert.True(agent.SetDestination(new Vector3(24f, 0f, 20f)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(world.Host.RunUntil(() => !agent.HasPath, 60 * 20));

        // the block's west face is at x = 22; the surface ends half a metre before it
        Assert.True(NavWorld.Flat2(agent.Transform.Position, new Vector3(21.5f, 0f, 20f)) < 0.1f, $"{agent.Transform.Position}");
    }

    [Fact]
    public void AgentOffTheSurfaceSaysSoOnceAndStandsStill()
    {
        using var log = new LogCapture();
        var rock = NavObstacle.Box(new Vector3(20f, 2f, 20f), new Vector3(6f, 2f, 6f));
        var world = new NavWorld(NavWorld.Flat(40f), Fine, rock);
        var start = new Vector3(20f, 0f, 20f); // in the middle of the rock, 5.5 m from any walkable ground
        NavAgent agent = world.Agent(start, "lost");

        // Here the agent has no surface to start from, so the request is refused outright, unlike
        // an unreachable goal, which yields a partial path.
        Assert.False(agent.SetDestination(new Vector3(5f, 0f, 5f)));
        world.Host.RunFrames(60);

        Assert.False(agent.IsOnSurface);
        Assert.False(agent.HasPath);
        Assert.Equal(start, agent.Transform.Position);
        // The refused request and 60 frames without footing may add up to one line only, or a
        // stranded agent would flood the log.
        Assert.Equal(1, log.Count("lost (NavAgent): no walkable surface"));

        // put where the ground can be walked, it finds its footing
        agent.Transform.Position = new Vector3(5f, 0f, 35f);
        world.Host.RunFrame();
        Assert.True(agent.IsOnSurface);
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 5f)));
    }

    [Theory]
    [InlineData(5f, 0f, 5f, true)]      // on the ground
    [InlineData(5f, 4f, 5f, true)]      // a spawn point above the ground
    [InlineData(5f, -4f, 5f, true)]     // one a little under it
    [InlineData(5f, 8f, 5f, false)]     // far above: on a roof, not the ground
    [InlineData(21.5f, 0f, 20f, true)]  // just inside the rock's edge: stepped out of it
    [InlineData(-3f, 0f, 20f, false)]   // off the terrain
    public void PlacementDecidesWhetherAnAgentStandsOnTheSurface(float x, float y, float z, bool on)
    {
        // The rock spans x from 18 to 22 and the ground is walkable again from about 22.5, so an
        // agent placed at 21.5 has to be moved about a metre.
        var rock = NavObstacle.Box(new Vector3(20f, 2f, 20f), new Vector3(2f, 2f, 2f));
        var world = new NavWorld(NavWorld.Flat(40f), Fine, rock);
        NavAgent agent = world.Agent(new Vector3(x, y, z));
        Assert.Equal(on, agent.IsOnSurface); // known at once, before the agent's first frame: a spawner asks straight away
        world.Host.RunFrame();
        Assert.Equal(on, agent.IsOnSurface);
        if (on)
        {
            // An agent that finds footing is put on the ground, even from 4 m above or below it.
            // One that does not is left exactly where it was placed.
            Assert.Equal(0f, agent.Transform.Position.Y);
            Assert.True(world.Surface.IsWalkable(agent.Transform.Position));
        }
        else
        {
            Assert.Equal(new Vector3(x, y, z), agent.Transform.Position);
        }
    }

    [Fact]
    public void AgentsWalkingIntoEachOtherPassWithoutOverlapping()
    {
        var world = new NavWorld(NavWorld.Flat(40f), Fine);
        NavAgent a = world.Agent(new Vector3(5f, 0f, 20f), "a");
        NavAgent b = world.Agent(new Vector3(35f, 0f, 20f), "b");
        // Each agent is sent to the other's start along the same line, so they meet head-on and
        // one at least has to give way.
        a.SetDestination(new Vector3(35f, 0f, 20f));
        b.SetDestination(new Vector3(5f, 0f, 20f));

        float closest = float.PositiveInfinity;
        bool done = world.Host.RunUntil(() =>
        {
            closest = MathF.Min(closest, NavWorld.Flat2(a.Transform.Position, b.Transform.Position));
            return !a.HasPath && !b.HasPath;
        }, 60 * 30);

        Assert.True(done, "the two agents did not get past each other");
        // Centres may come no closer than the two radii together, with 0.1% left for rounding.
        Assert.True(closest >= (a.Radius + b.Radius) * 0.999f, $"they came within {closest} m");
    }

    [Fact]
    public void ACrowdSentToOnePointKeepsApart()
    {
        var world = new NavWorld(NavWorld.Flat(40f), Fine);
        var crowd = new List<NavAgent>();
        for (int i = 0; i < 8; i++)
        {
            NavAgent agent = world.Agent(new Vector3(5f + i * 1.5f, 0f, 5f), $"a{i}");
            agent.StoppingDistance = 0.5f;
            agent.SetDestination(new Vector3(20f, 0f, 25f));
            crowd.Add(agent);
        }
        float closest = float.PositiveInfinity;
        // Runs a fixed 720 frames instead of waiting for the paths to end, since eight bodies
        // cannot share one point. At the end each must only be within 3 m of it.
        for (int f = 0; f < 60 * 12; f++)
        {
            world.Host.RunFrame();
            for (int i = 0; i < crowd.Count; i++)
                for (int j = i + 1; j < crowd.Count; j++)
                    closest = MathF.Min(closest, NavWorld.Flat2(crowd[i].Transform.Position, crowd[j].Transform.Position));
        }
        // Two radii of 0.5 m make 1 m between centres, and the 1% tolerance lowers the limit to
        // 0.99 m.
        Assert.True(closest >= 0.99f * 2f * 0.5f, $"two agents came within {closest} m");
        foreach (NavAgent agent in crowd)
            Assert.True(NavWorld.Flat2(agent.Transform.Position, new Vector3(20f, 0f, 25f)) < 3f, $"{agent.Name} is at {agent.Transform.Position}");
    }

    [Fact]
    public void AgentTurnsTowardsItsWayNoFasterThanItsAngularSpeed()
    {
        var world = new NavWorld(NavWorld.Flat(40f), Fine);
        NavAgent agent = world.Agent(new Vector3(20f, 0f, 20f));
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(20f, 0f, 5f)); // straight behind it
        // 90 degrees a second over 60 frames is 1.5 degrees a frame. The half turn therefore takes
        // 120 frames, and the 150 below leave room for it to finish.
        float step = 90f / 60f;
        float yaw = 0f;
        for (int f = 0; f < 150; f++)
        {
            world.Host.RunFrame();
            float now = agent.Transform.EulerAngles.Y;
            // DeltaAngle takes the short way round, so a yaw that jumps from 179 to -179 counts as
            // a turn of 2 degrees, not 358.
            Assert.True(MathF.Abs(Maths.DeltaAngle(yaw, now)) <= step + 1e-3f, $"frame {f}: turned from {yaw} to {now}");
            yaw = now;
        }
        Assert.InRange(MathF.Abs(Maths.DeltaAngle(yaw, 180f)), 0f, 0.01f);

        // The next goal lies a quarter turn to the side, so an unchanged rotation shows that the
        // agent leaves its facing to the caller.
        agent.UpdateRotation = false;
        agent.Transform.Rotation = Quaternion.Identity;
        agent.SetDestination(new Vector3(35f, 0f, 20f));
        world.Host.RunFrames(60);
        Assert.Equal(Quaternion.Identity, agent.Transform.Rotation);
    }

    [Fact]
    public void WarpPutsTheAgentOnTheSurfaceWithoutAPath()
    {
        var world = new NavWorld(NavWorld.Flat(40f, height: 2f), Fine);
        NavAgent agent = world.Agent(new Vector3(5f, 2f, 5f));
        agent.SetDestination(new Vector3(30f, 0f, 30f));

        // The ground lies at 2 m, so a warp to height 3 has to come down to it. The path to the
        // old destination must go too, or the following frames would walk the agent away.
        Assert.True(agent.Warp(new Vector3(10f, 3f, 30f)));
        Assert.Equal(new Vector3(10f, 2f, 30f), agent.Transform.Position);
        Assert.False(agent.HasPath);
        world.Host.RunFrames(30);
        Assert.Equal(new Vector3(10f, 2f, 30f), agent.Transform.Position);
        // The point lies outside the 40 m terrain. A failed warp leaves the agent where it stood,
        // still on the surface.
        Assert.False(agent.Warp(new Vector3(100f, 0f, 100f)));
        Assert.Equal(new Vector3(10f, 2f, 30f), agent.Transform.Position);
        Assert.True(agent.IsOnSurface);
    }

    [Fact]
    public void ChasingAMovingTargetKeepsUpWithIt()
    {
        // The rock covers x from 19 to 21 and z from 14 to 26, between the agent and its target.
        var rock = NavObstacle.Box(new Vector3(20f, 1f, 20f), new Vector3(1f, 1f, 6f));
        var world = new NavWorld(NavWorld.Flat(40f), Fine, rock);
        NavAgent agent = world.Agent(new Vector3(10f, 0f, 20f));
        agent.StoppingDistance = 1f;
        var target = new Vector3(30f, 0f, 10f);
        for (int f = 0; f < 60 * 15; f++)
        {
            // The cap of 20 m is reached at about frame 667 of 900. From then on the target stands
            // at z = 30, which leaves the agent nearly 4 seconds to close up.
            target.Z = 10f + MathF.Min(20f, f * 0.03f); // the quarry walks away at 1.8 m/s
            // The destination is set anew in each frame, so planning again must not cost the agent
            // its speed or progress.
            agent.SetDestination(target);
            world.Host.RunFrame();
        }
        Assert.True(NavWorld.Flat2(agent.Transform.Position, target) < 1.1f, $"{agent.Transform.Position} is far from {target}");
    }

    [Fact]
    public void TheSurfaceBelongsToItsSceneAndABackgroundLoadDoesNotReplaceItEarly()
    {
        var host = new HeadlessHost();
        var nav = host.Runtime.GetSystem<NavigationSystem>();
        var jungle = NavSurface.Bake(NavWorld.Flat(20f), Array.Empty<NavObstacle>(), Fine);
        var desert = NavSurface.Bake(NavWorld.Flat(30f), Array.Empty<NavObstacle>(), Fine);
        host.Runtime.Scenes.Register("Jungle", _ => nav.SetSurface(jungle));
        host.Runtime.Scenes.Register("Desert", _ => nav.SetSurface(desert));
        // Menu sets no surface, so the null at the end shows that a surface goes away together
        // with its scene.
        host.Runtime.Scenes.Register("Menu", _ => { });

        host.Runtime.Scenes.Load("Jungle");
        host.RunFrame();
        Assert.Same(jungle, nav.Surface);

        SceneLoad load = host.Runtime.Scenes.LoadInBackground("Desert")!;
        // With activation held back the load can proceed for three frames while Jungle stays
        // active, and agents there still need its surface.
        load.AllowActivation = false;
        host.RunFrames(3);
        Assert.Same(jungle, nav.Surface);
        load.AllowActivation = true;
        host.RunFrame();
        Assert.Same(desert, nav.Surface);

        host.Runtime.Scenes.Load("Menu");
        host.RunFrame();
        Assert.Null(nav.Surface);
    }

    [Fact]
    public void WalkingAgentsAllocateNothingPerFrame()
    {
        var world = new NavWorld(NavWorld.Flat(60f), Fine, NavObstacle.Box(new Vector3(30f, 1f, 30f), new Vector3(2f, 1f, 10f)));
        var agents = new List<NavAgent>();
        for (int i = 0; i < 20; i++)
        {
            NavAgent agent = world.Agent(new Vector3(5f + (i % 5) * 2f, 0f, 10f + i * 2f), $"a{i}");
            // Starts run from z = 10 to 48 and goals from z = 50 down to 12, so the ways cross and
            // the agents have to avoid each other as well as the box.
            agent.SetDestination(new Vector3(55f, 0f, 50f - i * 2f));
            agents.Add(agent);
        }
        // Lets buffers grow to their working size first, so that only the steady state is
        // measured.
        world.Host.RunFrames(30);
        // This counter covers the current thread only; allocations on other threads would not
        // show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 120; f++)
        {
            // Every fourth agent, 5 of the 20, gets a goal that shifts by 1 cm a frame, which
            // brings path planning into the measurement too.
            for (int i = 0; i < agents.Count; i += 4) agents[i].SetDestination(new Vector3(55f, 0f, 50f - i * 2f - f * 0.01f));
            world.Host.RunFrame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
