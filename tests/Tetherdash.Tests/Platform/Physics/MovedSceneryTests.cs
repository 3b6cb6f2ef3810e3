/*
 * Moves one static block in seven ways and checks that rays and a falling ball meet it at its new
 * place. For each name in Moves, Scenery builds the block under a parent and Move then shifts it;
 * the two theories share this and differ in asking with a ray or with a ball. Names are matched as
 * plain strings, so a new way needs its entry in Moves and a branch in Move or Scenery. The two
 * facts cover a sleeping ball that loses its floor and an object with several colliders.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Physics;

/// <summary>
/// Static scenery is not looked over every step: the world hears of each change to its transforms. Every way
/// code can move a piece must still reach the solver and the queries.
/// </summary>
public class MovedSceneryTests
{
    /// <summary>Moves the block at x = 0 over to x = 10 (or makes it reach there), each in its own way.</summary>
    public static TheoryData<string> Moves => ["own transform", "parent", "turned about its parent", "scaled", "switched off, moved, on, moved", "moved before its first step", "moved twice in a frame"];

    static void Move(PhysicsFixture f, string how, GameObject block, GameObject parent)
    {
        // "moved before its first step" has no case here, because Scenery has already put that
        // block at x = 10.
        switch (how)
        {
            case "own transform": block.Transform.Position = new Vector3(10, 0, 0); break;
            case "parent": parent.Transform.Position = new Vector3(10, 0, 0); break;
            case "turned about its parent": parent.Transform.Rotation = Rot.Euler(0, 0, 180); break;
            // A width of 2 times 12 is 24, so the block spans x = -12 to 12 and reaches x = 10
            // with its centre still at 0.
            case "scaled": block.Transform.LocalScale = new Vector3(12, 1, 1); break;
            case "switched off, moved, on, moved":
                // The steps in between let the world take in each state: switched off, then back
                // on at x = -10. Only then comes the last move.
                block.SetActive(false);
                f.Steps(1);
                block.Transform.Position = new Vector3(-10, 0, 0);
                f.Steps(1);
                block.SetActive(true);
                f.Steps(1);
                block.Transform.Position = new Vector3(10, 0, 0);
                break;
            case "moved twice in a frame":
                block.Transform.Position = new Vector3(-10, 0, 0);
                block.Transform.Position = new Vector3(10, 0, 0);
                break;
        }
    }

    static (GameObject block, GameObject parent) Scenery(PhysicsFixture f, string how)
    {
        var parent = f.Scene.Create("parent");
        // Turned half a turn about a pivot at x = 5, the block lands at x = 10.
        if (how == "turned about its parent") parent.Transform.Position = new Vector3(5, 0, 0);
        var block = f.Box("block", Vector3.Zero, new Vector3(2, 1, 2));
        // Comes after the parent has its place; attached earlier, the block would be carried along
        // to x = 5.
        block.Transform.SetParent(parent.Transform);
        // This block meets its first step, if any, at x = 10. The others get two steps at x = 0,
        // so that there is an old place the world has to forget.
        if (how == "moved before its first step") block.Transform.Position = new Vector3(10, 0, 0);
        else f.Steps(2);
        return (block, parent);
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_moved_static_block_is_found_by_rays_where_it_went_and_no_longer_where_it_was(string how)
    {
        var f = new PhysicsFixture();
        var (block, parent) = Scenery(f, how);
        Move(f, how, block, parent);

        // No step has run since the last move, so the query itself must know of it. From y = 5
        // down to the top at 0.5 is 4.5.
        Assert.True(f.Physics.Raycast(new Vector3(10, 5, 0), Vec3.Down, 10f, out var hit), how);
        Assert.Equal(4.5f, hit.Distance, 3);
        if (how == "scaled") return; // it reaches over both
        Assert.False(f.Physics.Raycast(new Vector3(0, 5, 0), Vec3.Down, 10f, out _), how);
        // Two of the ways put the block at x = -10 in passing, and nothing may be left there.
        Assert.False(f.Physics.Raycast(new Vector3(-10, 5, 0), Vec3.Down, 10f, out _), how);
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_ball_dropped_where_a_static_block_was_moved_lands_on_it(string how)
    {
        var f = new PhysicsFixture();
        var (block, parent) = Scenery(f, how);
        Move(f, how, block, parent);
        var ball = f.Ball("ball", new Vector3(10, 3, 0));
        var log = PhysicsFixture.Listen(ball.GameObject);

        f.Steps(60);

        Assert.Equal(["hit block"], log.Log);
        // The block's top at 0.5 plus half a unit up to the ball's centre.
        Assert.Equal(1f, ball.Position.Y, 1);
    }

    [Fact]
    public void Pulling_the_floor_from_under_a_sleeping_ball_wakes_it_and_it_falls()
    {
        var f = new PhysicsFixture();
        var floor = f.Box("floor", Vector3.Zero, new Vector3(4, 1, 4));
        var ball = f.Ball("ball", new Vector3(0, 1, 0));
        // The ball starts at its resting height, so these steps are there to let it fall asleep.
        f.Steps(150);
        Assert.True(ball.IsSleeping);

        floor.Transform.Position = new Vector3(20, 0, 0);
        // With gravity 25 and steps of 0.02 s, 20 steps of free fall cover about 2.1, just enough
        // to get from y = 1 to below -1. A ball woken a few steps late would fail.
        f.Steps(20);

        Assert.False(ball.IsSleeping);
        Assert.True(ball.Position.Y < -1f, $"the ball should have fallen, it is at {ball.Position}");
    }

    [Fact]
    public void Every_static_collider_of_an_object_moves_with_it_and_a_removed_one_is_left_out()
    {
        var f = new PhysicsFixture();
        var block = f.Box("block", Vector3.Zero, new Vector3(2, 1, 2));
        var upper = block.AddComponent<BoxCollider>();
        upper.Size = new Vector3(2, 1, 2);
        upper.Center = new Vector3(0, 3, 0);
        var gone = block.AddComponent<SphereCollider>();
        gone.Center = new Vector3(0, -3, 0);
        // Lets the world take in all three colliders first, so that the sphere is removed from an
        // object it already knows.
        f.Steps(2);
        f.Scene.Destroy(gone);
        f.Steps(1);

        block.Transform.Position = new Vector3(10, 0, 0);
        Assert.True(f.Physics.Raycast(new Vector3(10, 10, 0), Vec3.Down, 20f, out var top));
        Assert.Equal(6.5f, top.Distance, 3);
        // Starts in the gap between the upper box's underside at 2.5 and the lower box's top at
        // 0.5, so only the lower one can answer.
        Assert.True(f.Physics.Raycast(new Vector3(10, 2, 0), Vec3.Down, 20f, out var lower));
        Assert.Equal(1.5f, lower.Distance, 3);
        // Coming from below, the ray would meet the sphere around y = -3 first if it were still
        // there. The distance to the lower box's underside is 10 - 0.5 = 9.5.
        Assert.True(f.Physics.Raycast(new Vector3(10, -10, 0), Vec3.Up, 20f, out var below));
        Assert.Equal(9.5f, below.Distance, 3);
        Assert.False(f.Physics.Raycast(new Vector3(0, 10, 0), Vec3.Down, 20f, out _));
    }
}
