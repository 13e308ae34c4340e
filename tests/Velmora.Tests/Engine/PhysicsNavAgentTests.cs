/*
 * Checks how a NavMeshAgent travels: setting out, facing, braking, being held and passing through
 * trigger zones. The Agent helper loads a single agent with known speed, acceleration and turning
 * rate; a test then sets a destination and runs the host until hasPath turns false, which is how
 * arrival shows. Movement is in the horizontal plane, so the height of a destination plays no
 * part.
 */
using static Velmora.Tests.Engine.PhysicsFixture;

namespace Velmora.Tests.Engine;

public class PhysicsNavAgentTests
{
    /// <summary>
    /// The setUp callback runs last and still inside Load, so it can override the defaults, as with
    /// a speed of zero, or add further objects to the same scene. No step is run before the agent
    /// is returned.
    /// </summary>
    private static NavMeshAgent Agent(HeadlessHost host, Vector3 at, Action<NavMeshAgent> setUp = null)
    {
        NavMeshAgent agent = null;
        host.Load(() =>
        {
            var go = new GameObject("Buggy");
            go.transform.position = at;
            agent = go.AddComponent<NavMeshAgent>();
            agent.speed = 4f;
            agent.acceleration = 8f;
            agent.angularSpeed = 720f;
            setUp?.Invoke(agent);
        });
        return agent;
    }

    [Fact]
    public void An_agent_walks_to_its_destination_in_the_plane_and_stops_there()
    {
        using var host = Host();
        var agent = Agent(host, new Vector3(0f, 1f, 0f));
        Assert.False(agent.hasPath);
        // Before a destination is set, the agent reports its own position as one.
        Assert.True(agent.destination == new Vector3(0f, 1f, 0f));
        Assert.Equal(0f, agent.remainingDistance);

        agent.SetDestination(new Vector3(6f, 3f, 8f));
        Assert.True(agent.hasPath);
        // Only x and z count: the root of 36 + 64 is 10, where the 2 units of height would have
        // made it about 10.2.
        Assert.Equal(10f, agent.remainingDistance, 4);
        host.RunFor(1f);
        // At 8 units per second squared the full speed of 4 is reached in half a second.
        Assert.True(agent.velocity.magnitude > 3f);
        Assert.Equal(0f, agent.velocity.y);
        // It faces where it goes.
        Assert.True(Vector3.Dot(agent.transform.forward, new Vector3(0.6f, 0f, 0.8f)) > 0.999f);

        host.RunUntil(() => !agent.hasPath, 6f, "the agent to arrive");
        Assert.True(agent.transform.position == new Vector3(6f, 1f, 8f), $"stopped at {agent.transform.position}");
        Assert.True(agent.velocity == Vector3.zero);
        Assert.Equal(0f, agent.remainingDistance, 4);
        host.RunFor(1f);
        // Arriving must not leave any drift behind, so the position is checked again a second
        // later.
        Assert.True(agent.transform.position == new Vector3(6f, 1f, 8f));
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0f)]
    [InlineData(true, 2f)]
    public void Automatic_braking_slows_the_agent_before_the_point_where_it_stops(bool autoBraking, float stoppingDistance)
    {
        using var host = Host();
        var agent = Agent(host, Vector3.zero, a => { a.autoBraking = autoBraking; a.stoppingDistance = stoppingDistance; });
        agent.SetDestination(new Vector3(0f, 0f, 20f));
        // The agent halts short of the destination by the stopping distance, here at 20 or at 18.
        float stopAt = 20f - stoppingDistance;
        // Braking from 4 at a rate of 8 takes 16 / 16 = 1 unit, so half a unit short the speed is
        // about the root of 2 * 8 * 0.5, or 2.8, under the 3.2 allowed.
        host.RunUntil(() => agent.transform.position.z > stopAt - 0.5f, 10f, "the agent to come within half a unit of where it stops");
        // Half a unit short it has either braked hard or still runs at full speed.
        if (autoBraking) Assert.True(agent.velocity.magnitude < 3.2f, $"speed {agent.velocity.magnitude}");
        else Assert.Equal(4f, agent.velocity.magnitude, 3);
        host.RunUntil(() => !agent.hasPath, 2f, "the agent to arrive");
        // The unbraked agent must also end on the spot, without overshooting, though it arrives at
        // full speed.
        Assert.Equal(stopAt, agent.transform.position.z, 3);
        Assert.True(agent.remainingDistance <= stoppingDistance + 1e-3f);
    }

    [Fact]
    public void A_stopped_agent_or_one_of_speed_zero_stays_where_it_is()
    {
        using var host = Host();
        var agent = Agent(host, Vector3.zero, a => a.speed = 0f);
        agent.destination = new Vector3(5f, 0f, 0f);
        host.RunFor(1f);
        Assert.True(agent.transform.position == Vector3.zero);
        // Being unable to move does not end the path; it stays ready for when the speed is raised.
        Assert.True(agent.hasPath);

        agent.speed = 12f;
        agent.isStopped = true;
        host.RunFor(1f);
        Assert.True(agent.transform.position == Vector3.zero);
        agent.isStopped = false;
        // No new destination is given, so this only succeeds if the path outlived the stop.
        host.RunUntil(() => !agent.hasPath, 3f, "the agent, no longer stopped, to arrive");
        Assert.True(agent.transform.position == new Vector3(5f, 0f, 0f));
    }

    [Fact]
    public void An_agent_with_a_collider_sets_off_the_waypoint_zones_it_walks_through()
    {
        using var host = Host();
        PhysicsLog waypoint = null;
        var agent = Agent(host, Vector3.zero, a =>
        {
            a.gameObject.tag = "PassangerEnter1";
            a.gameObject.AddComponent<CapsuleCollider>();
            // The zone spans z 5 to 7 and the agent walks on to 12, so it passes right through and
            // must give one enter and one exit.
            waypoint = Zone("Waypoint", new Vector3(0f, 0f, 6f), new Vector3(2f, 2f, 2f)).AddComponent<PhysicsLog>();
        });
        agent.SetDestination(new Vector3(0f, 0f, 12f));
        host.RunUntil(() => !agent.hasPath, 6f, "the agent to arrive");
        Assert.Equal(1, waypoint.Count("enter"));
        Assert.Equal(1, waypoint.Count("exit"));
    }
}
