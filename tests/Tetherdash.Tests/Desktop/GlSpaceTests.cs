/*
 * Checks the step from the game's camera and mesh conventions to those of OpenGL. Points placed
 * along the camera's own axes are projected with GlSpace's matrices and must land on the matching
 * side of the screen. Then a box's triangles, reordered by GlSpace.Indices, must wind
 * counter-clockwise on screen exactly when they face the camera.
 */
using System.Numerics;
using Tetherdash.Desktop.Rendering;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Desktop;

public class GlSpaceTests
{
    static Vector2 ToScreen(Vector3 world, in CameraView view)
    {
        // Vector4.Transform treats the vector as a row, so the left matrix acts first: world to
        // eye, then eye to clip. Dividing by W below gives screen positions from -1 to 1, with Y
        // upwards.
        var clip = Vector4.Transform(new Vector4(world, 1f), GlSpace.EyeMatrix(view) * GlSpace.Projection(view.FieldOfView, view.Aspect, view.Near, view.Far));
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    [Fact]
    public void The_world_is_seen_unmirrored_and_front_faces_reach_the_driver_counter_clockwise()
    {
        // A camera behind and above, turned a little: the case where a mirrored view or a wrong
        // winding would show.
        var view = new CameraView(new Vector3(-3, 4, -10), Rot.Euler(15f, 20f, 0f), 60f, 0.3f, 500f, 16f / 9f);
        var right = view.Position + view.Forward * 10f + view.Right * 2f;
        var up = view.Position + view.Forward * 10f + view.Up * 2f;
        Assert.True(ToScreen(right, view).X > 0.1f, "a point to the camera's right is on the right of the screen");
        Assert.True(ToScreen(up, view).Y > 0.1f, "a point above is at the top");
        var z = Vector4.Transform(new Vector4(view.Position + view.Forward * view.Near, 1f),
            GlSpace.EyeMatrix(view) * GlSpace.Projection(view.FieldOfView, view.Aspect, view.Near, view.Far));
        // OpenGL's depth runs from -1 at the near plane, so a point exactly Near ahead must give
        // -1.
        Assert.Equal(-1f, z.Z / z.W, 3);

        var box = Meshes.Box(2f);
        var place = Matrix4x4.CreateFromQuaternion(Rot.Euler(10f, 35f, 5f)) * Matrix4x4.CreateTranslation(1, 1, 6);
        var gl = new ushort[box.Triangles.Length];
        GlSpace.Indices(box.Triangles, gl);
        var v = box.Vertices;
        int front = 0, back = 0;
        for (int i = 0; i < gl.Length; i += 3)
        {
            var a = Vector3.Transform(v[gl[i]], place);
            var b = Vector3.Transform(v[gl[i + 1]], place);
            var c = Vector3.Transform(v[gl[i + 2]], place);
            // Facing the camera by the game's convention (normal of the original order a, c, b).
            bool facing = Vector3.Dot(Vector3.Cross(c - a, b - a), view.Position - a) > 0f;
            var (sa, sb, sc) = (ToScreen(a, view), ToScreen(b, view), ToScreen(c, view));
            // Twice the signed area of the triangle on screen, positive when it runs
            // counter-clockwise: (0,0), (1,0), (0,1) gives 1 * 1 - 0 * 0 = 1.
            float area = (sb.X - sa.X) * (sc.Y - sa.Y) - (sc.X - sa.X) * (sb.Y - sa.Y);
            Assert.Equal(facing, area > 0f);
            if (facing) front++; else back++;
        }
        // Both kinds must occur, or the loop would have proved the winding for one side only.
        Assert.True(front > 0 && back > 0);
    }
}
