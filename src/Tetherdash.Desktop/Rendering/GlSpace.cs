using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Desktop.Rendering;

/// <summary>
/// The one place where the game's axes meet OpenGL's.
/// <para>The game's world is left-handed: +x right, +y up, +z forward, and a camera looks along its +z.
/// Meshes are wound clockwise seen from their front (see <see cref="Platform.Mesh"/>). OpenGL's eye space
/// is right-handed and looks along -z, and it takes counter-clockwise triangles as front faces.</para>
/// <para>So: (1) the view matrix is the camera's world-to-camera matrix followed by a flip of z
/// (<see cref="ViewToEye"/>). That reflection maps the left-handed camera space onto OpenGL's
/// right-handed eye space without mirroring the picture: a point to the camera's right (+x) stays on
/// the right of the screen, so a racer turning toward +x turns right on screen. (2) Since the picture is
/// the intended one, a front face still appears clockwise on screen; every triangle is therefore
/// uploaded as (a, c, b), which OpenGL sees as counter-clockwise, and back-face culling stays at its
/// default. Normals, the sun and fog stay in world space in the shader and need no change.
/// (3) Raylib takes matrices transposed relative to System.Numerics: <see cref="ToRaylib"/>.</para>
/// </summary>
public static class GlSpace
{
    /// <summary>Camera space (+z ahead) to OpenGL eye space (-z ahead).</summary>
    public static readonly Matrix4x4 ViewToEye = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to OpenGL eye space for a view (row vectors).</summary>
    public static Matrix4x4 EyeMatrix(in CameraView view) => view.ViewMatrix * ViewToEye;

    /// <summary>OpenGL perspective projection (depth -1..1) in row-vector form.</summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * 0.5f * MathX.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>A System.Numerics (row-vector) matrix in the layout raylib expects.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Triangle indices for OpenGL: each clockwise (a, b, c) written as (a, c, b).</summary>
    public static void Indices(ReadOnlySpan<int> triangles, Span<ushort> output)
    {
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            output[i] = (ushort)triangles[i];
            output[i + 1] = (ushort)triangles[i + 2];
            output[i + 2] = (ushort)triangles[i + 1];
        }
    }

    /// <summary>Texture coordinates: the game's v runs up from the image's bottom, OpenGL's t down from its top row.</summary>
    public static Vector2 TexCoord(Vector2 uv) => new(uv.X, 1f - uv.Y);
}
