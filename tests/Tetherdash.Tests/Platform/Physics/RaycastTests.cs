/*
 * Checks which collider a ray reports, and where, in a corridor of three boxes lined up along +z.
 * The table cases each build a fresh corridor and cast one ray, varying origin, reach, layer mask
 * and trigger handling. A separate test moves a box and switches it off between casts, with no
 * physics step in between, and then tries unusable rays.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Physics;

public class RaycastTests
{
    /// <summary>Along +z: a box on layer 0 from z 9 to 11, a trigger on layer 3 at 14..16, a box on layer 5 at 19..21.</summary>
    static PhysicsFixture Corridor()
    {
        var f = new PhysicsFixture();
        f.Box("near", new Vector3(0, 0, 10), new Vector3(4, 4, 2), layer: 0);
        f.Box("gate", new Vector3(0, 0, 15), new Vector3(4, 4, 2), trigger: true, layer: 3);
        f.Box("far", new Vector3(0, 0, 20), new Vector3(4, 4, 2), layer: 5);
        return f;
    }

    /// <summary>
    /// Distances run from the origin to the box's front face. From z 12 the gate's face at 14 is 2
    /// away and the far box's at 19 is 7 away. A reach of 8.9 stops 0.1 short of the near box, and
    /// a ray starting at z 10 skips the box around it.
    /// </summary>
    public static TheoryData<string, Vector3, float, int, bool, string?, float> Rays => new()
    {
        // case, origin, reach, mask, hit triggers, expected collider, expected distance
        { "all layers", Vector3.Zero, 100f, PhysicsWorld.AllLayers, false, "near", 9f },
        { "near layer masked out", Vector3.Zero, 100f, 1 << 5, false, "far", 19f },
        { "no layer", Vector3.Zero, 100f, 0, false, null, 0f },
        { "too short", Vector3.Zero, 8.9f, PhysicsWorld.AllLayers, false, null, 0f },
        { "starting inside a box", new Vector3(0, 0, 10), 100f, PhysicsWorld.AllLayers, false, "far", 9f },
        { "triggers asked for", new Vector3(0, 0, 12), 100f, PhysicsWorld.AllLayers, true, "gate", 2f },
        { "triggers skipped", new Vector3(0, 0, 12), 100f, PhysicsWorld.AllLayers, false, "far", 7f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Rays_hit_the_nearest_collider_on_their_layers(string name, Vector3 origin, float reach, int mask, bool triggers, string? expected, float distance)
    {
        var f = Corridor();

        // The direction has length 2, yet distances are expected in world units, so the cast must
        // not scale them by the direction's length.
        bool found = f.Physics.Raycast(origin, new Vector3(0, 0, 2), reach, mask, out var hit, triggers);

        Assert.Equal(expected is not null, found);
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Near.Equal(origin + new Vector3(0, 0, distance), hit.Point, 1e-3f, name);
        // The rays travel along +z, so the face they meet looks back along -z.
        Near.Equal(Vec3.Back, hit.Normal, 1e-3f, name + " normal");
    }

    [Fact]
    public void Rays_see_colliders_where_code_just_put_them_and_not_switched_off_ones()
    {
        var f = Corridor();
        var near = f.Scene.Find("near")!;

        // The front face is now at 5 - 1 = 4. No step runs before the cast, so the query itself
        // has to take in the moved transform.
        near.Transform.Position = new Vector3(0, 0, 5);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vec3.Forward, 100f, out var moved));
        Assert.Equal(4f, moved.Distance, 3);

        near.SetActive(false);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vec3.Forward, 100f, out var past));
        Assert.Equal("far", past.Collider.GameObject.Name);

        // A zero direction, a NaN direction and a negative reach count as misses and must not
        // throw.
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.Zero, 100f, out _));
        Assert.False(f.Physics.Raycast(Vector3.Zero, new Vector3(float.NaN, 0, 1), 100f, out _));
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vec3.Forward, -1f, out _));
    }
}
