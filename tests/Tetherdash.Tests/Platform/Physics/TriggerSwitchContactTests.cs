using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Physics;

/// <summary>A racer's capsule turns into a trigger in the air and back into a solid on touching down.</summary>
public class TriggerSwitchContactTests
{
    [Fact]
    public void A_collider_made_a_trigger_and_solid_again_on_the_same_roof_starts_a_new_touch()
    {
        var f = new PhysicsFixture();
        f.Box("roof", Vector3.Zero, new Vector3(10, 1, 10), tag: "obstacle");
        var body = f.Capsule("racer", new Vector3(0, 2, 0));
        var racer = PhysicsFixture.Listen(body.GameObject);
        f.Steps(50);
        Assert.Single(racer.Collisions);

        // Flying: kinematic, a trigger, lifted clear and brought down into the roof again.
        var capsule = body.GetComponent<CapsuleCollider>()!;
        body.IsKinematic = true;
        capsule.IsTrigger = true;
        body.Position += new Vector3(0, 3, 0);
        f.Steps(3);
        body.Position -= new Vector3(0, 3.2f, 0);
        f.Steps(2);

        // Touching down: dynamic and solid again, on the same roof.
        body.IsKinematic = false;
        capsule.IsTrigger = false;
        f.Steps(20);
        Assert.Equal(2, racer.Collisions.Count);
        Assert.True(racer.Collisions[1].Normal.Y > 0.9f, $"normal {racer.Collisions[1].Normal}");
    }
}
