using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Desktop.Rendering;

/// <summary>
/// The sun's view of a square patch of the world: an orthographic box looking along the sun, as one
/// world-to-clip matrix (row vectors, OpenGL depth -1..1) that both the shadow pass and the lit shader use.
/// The patch's centre is snapped to whole texels and its size to steps, so a shadow does not crawl
/// when the patch follows moving casters.
/// </summary>
public readonly record struct ShadowFrame(Matrix4x4 WorldToClip, float TexelWorldSize, float DepthRange)
{
    /// <summary>Light space: x and y across the sun's rays, z along them (larger is further down the light).</summary>
    public static (Vector3 Right, Vector3 Up, Vector3 Along) Basis(Vector3 sunDirection)
    {
        var along = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var reference = MathF.Abs(along.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        var right = Vector3.Normalize(Vector3.Cross(reference, along));
        var up = Vector3.Cross(along, right);
        return (right, up, along);
    }

    /// <summary>
    /// A patch centred at light-space (<paramref name="centerX"/>, <paramref name="centerY"/>), at least
    /// <paramref name="extent"/> wide, on a map of <paramref name="texels"/> a side; depth from
    /// <paramref name="nearZ"/> over <paramref name="depthRange"/> along the light.
    /// </summary>
    public static ShadowFrame Create(Vector3 sunDirection, float centerX, float centerY, float extent, float nearZ, float depthRange, int texels, float extentStep)
    {
        var (right, up, along) = Basis(sunDirection);
        extent = MathF.Max(extentStep, MathF.Ceiling(extent / extentStep) * extentStep);
        float texel = extent / texels;
        centerX = MathF.Round(centerX / texel) * texel;
        centerY = MathF.Round(centerY / texel) * texel;
        float sx = 2f / extent, sz = 2f / depthRange;
        var m = new Matrix4x4(
            right.X * sx, up.X * sx, along.X * sz, 0,
            right.Y * sx, up.Y * sx, along.Y * sz, 0,
            right.Z * sx, up.Z * sx, along.Z * sz, 0,
            -centerX * sx, -centerY * sx, -nearZ * sz - 1f, 1);
        return new ShadowFrame(m, texel, depthRange);
    }

    /// <summary>Where a world point falls: x and y in -1..1 across the map, z in -1..1 through its depth.</summary>
    public Vector3 Project(Vector3 world) => Vector3.Transform(world, WorldToClip);

    /// <summary>Whether some of a box in the world falls across the map (its depth aside): what it shades is on the map.</summary>
    public bool Overlaps(in Bounds world)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = world.Center + world.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var p = Project(corner);
            (minX, maxX, minY, maxY) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
        }
        return minX <= 1f && maxX >= -1f && minY <= 1f && maxY >= -1f;
    }
}

/// <summary>A sphere around something that casts a shadow.</summary>
public readonly record struct ShadowCaster(Vector3 Center, float Radius);

/// <summary>Fits the sun's view to the casters near the camera.</summary>
public static class ShadowFit
{
    /// <summary>
    /// The patch, at least <paramref name="minExtent"/> wide, over as many casters as fit in <paramref name="maxExtent"/>, taken in the given order
    /// (nearest to the camera first); those that would widen it further are left without a shadow.
    /// Null when there are none. <paramref name="kept"/>, when given (one a caster), tells which are on the patch.
    /// </summary>
    public static ShadowFrame? Casters(ReadOnlySpan<ShadowCaster> casters, Vector3 sunDirection, float minExtent, float maxExtent, int texels, float depthRange,
        Span<bool> kept = default)
    {
        var (right, up, along) = ShadowFrame.Basis(sunDirection);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, nearZ = float.MaxValue;
        bool any = false;
        for (int i = 0; i < casters.Length; i++)
        {
            var c = casters[i];
            float x = Vector3.Dot(c.Center, right), y = Vector3.Dot(c.Center, up), z = Vector3.Dot(c.Center, along);
            float r = c.Radius;
            float nx0 = MathF.Min(minX, x - r), nx1 = MathF.Max(maxX, x + r), ny0 = MathF.Min(minY, y - r), ny1 = MathF.Max(maxY, y + r);
            bool keep = !any || MathF.Max(nx1 - nx0, ny1 - ny0) <= maxExtent;
            if (!kept.IsEmpty) kept[i] = keep;
            if (!keep) continue;
            (minX, maxX, minY, maxY) = (nx0, nx1, ny0, ny1);
            nearZ = MathF.Min(nearZ, z - r);
            any = true;
        }
        if (!any) return null;
        // A little room around the casters so the softened edge of the outermost one stays on the map, and
        // never a patch so small that a racer would cover much of it: what costs is the texels drawn.
        float extent = Math.Clamp(MathF.Max(maxX - minX, maxY - minY) * 1.05f + 1f, minExtent, maxExtent);
        return ShadowFrame.Create(sunDirection, (minX + maxX) / 2, (minY + maxY) / 2, extent, nearZ - 1f, depthRange, texels, 4f);
    }

    /// <summary>
    /// The patch of ground the camera sees out to <paramref name="reach"/>, with <paramref name="margin"/>
    /// to spare on each side, and depth from <paramref name="top"/> (the highest scenery) downwards.
    /// </summary>
    public static ShadowFrame View(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float tanHalfY, float aspect, float reach, float margin,
        Vector3 sunDirection, float top, int texels, float depthRange)
    {
        var (lr, lu, la) = ShadowFrame.Basis(sunDirection);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        void Add(Vector3 p)
        {
            float x = Vector3.Dot(p, lr), y = Vector3.Dot(p, lu);
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        Add(eye);
        float h = tanHalfY * reach, w = h * aspect;
        for (int sy = -1; sy <= 1; sy += 2)
            for (int sx = -1; sx <= 1; sx += 2)
            {
                var p = eye + forward * reach + right * (w * sx) + up * (h * sy);
                // Far corners below the ground are brought up to it along their ray: the sun never shades under the ground.
                if (p.Y < 0f && eye.Y > 0f)
                {
                    float t = eye.Y / (eye.Y - p.Y);
                    p = eye + (p - eye) * t;
                }
                Add(p);
            }
        float extent = MathF.Max(maxX - minX, maxY - minY) + 2f * margin;
        // Depth starts where the sun's ray through the patch's centre passes the highest scenery.
        var center = lr * ((minX + maxX) / 2) + lu * ((minY + maxY) / 2);
        float nearZ = (top - center.Y) / MathF.Min(la.Y, -0.05f) - 1f;
        return ShadowFrame.Create(sunDirection, (minX + maxX) / 2, (minY + maxY) / 2, extent, nearZ, depthRange, texels, 16f);
    }
}
