/*
 * Drives a NavMeshAgent through headless frames and checks where it walks, how fast, and when it
 * halts. Walker builds a scene holding one agent, with an optional floor made of box colliders,
 * and runs a frame before handing it over. Each test then sets a destination, lets time pass with
 * Step or RunFrames, and reads the agent's distance, desired velocity and transform.
 */
using System.Numerics;
using Ironyard.Engine.Navigation;
using Ironyard.Engine.Physics;

namespace Ironyard.Engine.Tests.Navigation;

public class AgentTests
{
    /// <summary>
    /// The agent is created inside the scene callback and carried out through the captured local,
    /// which is set by the time WithScene returns. Turning is switched off here, so a test that
    /// wants it must set UpdateRotation itself.
    /// </summary>
    private static (Engine.Hosting.HeadlessHost Host, NavMeshAgent Agent) Walker(Vector3 start, Action<Runtime>? floor = null, float frame = 1f / 30f)
    {
        NavMeshAgent agent = null!;
        var host = Hosts.WithScene(rt =>
        {
            floor?.Invoke(rt);
            var go = new GameObject("walker");
            go.Transform.Position = start;
            agent = go.AddComponent<NavMeshAgent>();
            agent.UpdateRotation = false;
            rt.Add(go);
        });
        host.FrameStep = frame;
        host.RunFrames(1);
        return (host, agent);
    }

    private static void Floor(Runtime rt, Vector3 at, Vector3 size, Quaternion? rot = null)
    {
        var f = new GameObject("floor");
        f.Transform.Position = at;
        f.Transform.Rotation = rot ?? Quaternion.Identity;
        f.AddComponent<BoxCollider>().Size = size;
        rt.Add(f);
    }

    [Fact]
    public void A_step_that_lands_exactly_on_the_arrival_radius_is_followed_by_another()
    {
        // Speed 5 and tenth-of-a-second frames put the walker at 1.0, then exactly 0.5 from the goal.
        var (host, agent) = Walker(new Vector3(0, 0, 0), frame: 0.1f);
        agent.Speed = 5f;
        // High enough to reach full speed within one frame, so each step is exactly 5 × 0.1 = 0.5
        // and the walker lands on the radius without rounding trouble.
        agent.Acceleration = 1000f;
        agent.StoppingDistance = 0.5f;
        agent.SetDestination(new Vector3(0, 0, 1.5f));
        host.FrameStep = 0.1f;
        var seen = new List<float>();
        // The loop ends only when the distance is strictly below the stopping distance, or after
        // 40 frames, so an agent that treats exactly 0.5 as arrived stalls here and fails the next
        // assertion.
        for (int i = 0; i < 40 && !(agent.RemainingDistance < 0.5f); i++)
        {
            host.RunFrames(1);
            seen.Add(agent.RemainingDistance);
        }
        Assert.True(agent.RemainingDistance < 0.5f, $"stalled at {agent.RemainingDistance}");
        Assert.Contains(0.5f, seen); // it stood exactly on the radius line and went on
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        // Once inside the radius, a further second must not bring it any closer.
        float rest = agent.RemainingDistance;
        host.Step(1f);
        Assert.Equal(rest, agent.RemainingDistance, 5);
    }

    [Fact]
    public void The_walker_heads_for_its_goal_at_its_speed_and_never_overshoots()
    {
        var (host, agent) = Walker(Vector3.Zero);
        agent.Speed = 2f;
        // The goal is 10 units away (6, 8, 10), which is five seconds' walk at speed 2.
        agent.SetDestination(new Vector3(6, 0, 8));
        host.Step(1f);
        var v = agent.DesiredVelocity;
        Assert.Equal(2f, v.Length(), 2);
        Assert.True(VectorMath.Angle(v, new Vector3(6, 0, 8)) < 0.5f);
        Assert.InRange(agent.RemainingDistance, 7.8f, 8.6f); // about 2 units in a second, less the start-up
        // Eleven seconds in all is about twice what the walk needs, so an agent that ran past its
        // goal would show it in the distance.
        host.Step(10f);
        Assert.True(agent.RemainingDistance < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(6, 0, 8), agent.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void The_walker_keeps_to_the_floor_up_a_ramp_and_keeps_its_height_where_there_is_none()
    {
        var (host, agent) = Walker(new Vector3(0, 0, -4), rt =>
        {
            // The box is 1 high and centred at -0.5, so its top lies at y = 0, where the ramp
            // begins.
            Floor(rt, new Vector3(0, -0.5f, -4), new Vector3(4, 1, 4));
            // A ramp rising 1 in 4 from z = -2 to z = 2.
            Floor(rt, new Vector3(0, 0.5f - 0.5f, 0), new Vector3(4, 1, 4.2f), VectorMath.Euler(-14.04f, 0, 0));
        });
        agent.Speed = 1.5f;
        agent.SetDestination(new Vector3(0, 0, 1));
        host.Step(6f);
        var p = agent.Transform.Position;
        Assert.True(agent.RemainingDistance < 0.05f);
        // The tilted box has its top at 0.5 / cos 14.04° = 0.515 above its centre, and a slope of
        // 0.25 adds 0.25 by z = 1, so the surface is at about 0.77.
        Assert.InRange(p.Y, 0.6f, 0.85f); // on the ramp's surface, well above the ground's 0

        var (host2, flier) = Walker(new Vector3(0, 3, 0));
        flier.SetDestination(new Vector3(0, 0, 10));
        host2.Step(10f);
        // The goal's own y of 0 is not taken over either: only x and z are walked.
        Assert.Equal(new Vector3(0, 3, 10), flier.Transform.Position); // no floor below: the height stays
    }

    [Fact]
    public void A_stopped_or_switched_off_agent_stays_put_and_turns_only_when_asked()
    {
        var (host, agent) = Walker(Vector3.Zero);
        agent.SetDestination(new Vector3(5, 0, 0));
        agent.IsStopped = true;
        host.Step(1f);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        // Released before the component is disabled, so the next second tests Enabled alone.
        agent.IsStopped = false;
        agent.Enabled = false;
        host.Step(1f);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        // No new destination is set: the walk to x = 5 resumes, so neither the stop nor the
        // disabling dropped the path.
        agent.Enabled = true;
        agent.UpdateRotation = true;
        host.Step(1f);
        Assert.True(agent.Transform.Position.X > 0.5f);
        Assert.True(VectorMath.Angle(agent.Transform.Forward, Vector3.UnitX) < 1f, "faces where it walks");
        // Without a path the distance reads 0 and the agent counts as arrived.
        agent.ResetPath();
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.True(agent.HasArrived);
    }
}
