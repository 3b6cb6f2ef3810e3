using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Physics;

public class ContactOrderTests
{
    /// <summary>Writes every contact its ball hears into one list shared by all the balls.</summary>
    sealed class SharedLog : Component, ICollisionListener
    {
        public List<(long step, Collider self, Collider other)> log = null!;

        public void OnCollisionEnter(Collision collision) => log.Add((Time.FixedStepCount, collision.ThisCollider, collision.Collider));
    }

    /// <summary>
    /// The solver finds new touches in an order laid out by hash codes that are seeded afresh in every process,
    /// so an order read from it changes from run to run. Eight balls land on eight tiles in the same step; the
    /// balls are made last-tile-first, so neither the making order nor the solver's order is the id order.
    /// </summary>
    [Fact]
    public void Touches_begun_in_one_step_are_told_in_the_order_of_their_collider_ids()
    {
        var f = new PhysicsFixture();
        const int count = 8;
        var log = new List<(long step, Collider self, Collider other)>();
        for (int i = 0; i < count; i++)
            f.Box("tile" + i, new Vector3(3f * i, 0f, 0f), new Vector3(2f, 1f, 2f));
        for (int i = count - 1; i >= 0; i--)
            f.Ball("ball" + i, new Vector3(3f * i, 3f, 0f)).GameObject.AddComponent<SharedLog>().log = log;

        f.Steps(100);

        // Each touch is heard by its ball only (static tiles have no listener), once, and all in one step.
        Assert.Equal(count, log.Count);
        Assert.Equal(count, log.Select(e => e.self).Distinct().Count());
        Assert.Single(log.Select(e => e.step).Distinct());
        var ids = log.Select(e => (Math.Min(e.self.Id, e.other.Id), Math.Max(e.self.Id, e.other.Id))).ToList();
        Assert.Equal(ids.Order().ToList(), ids);
    }
}
