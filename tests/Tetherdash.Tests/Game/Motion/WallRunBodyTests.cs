/*
 * Flies a racer off a roof into a building wall and checks where its visible meshes sit against
 * the wall's face. The test steps the fixture until the racer jumps up or the steps run out,
 * samples the furthest-forward mesh after each wall-running step but the first, and judges the
 * extremes at the end.
 */
using System.Numerics;
using Tetherdash.Game.Motion;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Motion;

[Collection("Game")]
public class WallRunBodyTests
{
    [Fact]
    public void On_a_wall_run_the_body_runs_on_the_wall_face_and_never_through_it()
    {
        var f = new RacerFixture<ProbePlayer>();
        f.Piece("roof", new Vector3(0, 10, 40), new Vector3(20, 20, 120));
        const float face = 90f;
        // The wall is 20 deep and centred at face + 10, so its near side lies at z 90.
        f.Piece(RagdollAnimationController.BUILDING_WALL, new Vector3(0, 25, face + 10), new Vector3(20, 30, 20));
        f.Fly(new Vector3(0, 21.5f, 0), new Vector3(0, -8, 20));
        var parts = f.Character.GameObject.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(parts);

        int wallSteps = 0;
        float deepest = float.NegativeInfinity, nearest = float.PositiveInfinity;
        for (int i = 0; i < 60 * 12 && f.Mover.move_mode != PlayerMoveMode.OBST_JUMP_UP; i++)
        {
            f.Steps(1);
            if (f.Mover.move_mode != PlayerMoveMode.WALL_RUNNING) continue;
            wallSteps++;
            // The step of the contact itself is the one that found the body already at the wall.
            if (wallSteps == 1) continue;
            float front = float.NegativeInfinity;
            foreach (var r in parts)
                if (r.IsVisible) front = MathF.Max(front, r.Bounds.Max.Z);
            deepest = MathF.Max(deepest, front);
            nearest = MathF.Min(nearest, face - front);
        }
        // Without enough steps deepest could still be negative infinity, and the check against the
        // face would pass with nothing measured.
        Assert.True(wallSteps > 10, $"no wall run ({wallSteps} steps)");
        Assert.True(deepest <= face, $"a part of the body reached z {deepest}, behind the wall's face at {face}");
        // And the racer runs on the wall, not in the air in front of it.
        Assert.True(nearest < 0.1f, $"the body kept {nearest} off the wall");
    }
}
