/*
 * Checks the list of collider shapes that the physics world reports in world space. The scene puts
 * a trigger box on a scaled, offset child of a rotated kinematic body, and a capsule on the body
 * itself, so that parent rotation, local scale and collider centre all matter. The outlines are
 * collected without running a step, then picked out by collider.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Physics;

public class ShapeOutlineTests
{
    [Fact]
    public void Outlines_place_each_shape_where_its_collider_is_in_the_world()
    {
        var f = new PhysicsFixture();
        var cart = f.Scene.Create("cart");
        cart.Transform.SetPositionAndRotation(new Vector3(10, 5, 0), Rot.Euler(0, 90, 0));
        var body = cart.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var arm = f.Scene.Create("arm", cart.Transform);
        arm.Transform.LocalPosition = new Vector3(0, 0, 2);
        arm.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = arm.AddComponent<BoxCollider>();
        // The centre is in the arm's local space, so the x scale of 2 puts the box 2 units from
        // the arm's origin.
        box.Center = new Vector3(1, 0, 0);
        box.Size = new Vector3(1, 2, 3);
        box.IsTrigger = true;
        var capsule = cart.AddComponent<CapsuleCollider>();
        capsule.Height = 3f;
        capsule.Radius = 0.5f;

        var outlines = new List<ShapeOutline>();
        f.Physics.CollectShapeOutlines(outlines);

        var armOutline = Assert.Single(outlines, o => o.Collider == box);
        Assert.Equal(ColliderShapeKind.Box, armOutline.Kind);
        Near.Equal(arm.Transform.TransformPoint(box.Center), armOutline.Center, 1e-4f, "box centre");
        // Half of size times scale: (1 * 2, 2 * 1, 3 * 1) / 2 = (1, 1, 1.5).
        Near.Equal(new Vector3(1, 1, 1.5f), armOutline.HalfExtents, 1e-4f, "scaled half size");
        // A quaternion and its negative describe the same rotation, so a dot product near either 1
        // or -1 is a match.
        Assert.True(Quaternion.Dot(arm.Transform.Rotation, armOutline.Rotation) is > 0.9999f or < -0.9999f);
        Assert.True(armOutline.IsTrigger);
        // The arm has no body of its own; the motion comes from the one on its parent.
        Assert.Equal(BodyMotion.Kinematic, armOutline.Motion);

        var capsuleOutline = Assert.Single(outlines, o => o.Collider == capsule);
        Near.Equal(new Vector3(10, 5, 0), capsuleOutline.Center, 1e-4f, "capsule centre");
        // Capsule extents are the radius across and half the full height along the axis: 3 / 2 =
        // 1.5.
        Near.Equal(new Vector3(0.5f, 1.5f, 0.5f), capsuleOutline.HalfExtents, 1e-4f, "capsule extents");
    }
}
