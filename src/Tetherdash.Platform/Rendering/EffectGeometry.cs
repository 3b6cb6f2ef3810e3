using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>
/// Turns lines and particles into camera-facing quads (four corners each, in order round the quad),
/// written into caller-owned buffers, for back ends to draw. Quads are meant to be drawn two-sided.
/// </summary>
public static class EffectGeometry
{
    /// <summary>
    /// A band through the points, as one quad per segment, facing the eye. Returns the quads written
    /// (stops early when the buffers are full).
    /// </summary>
    public static int WriteRibbon(ReadOnlySpan<LinePoint> points, Vector3 eye, Span<Vector3> positions, Span<Vector2> uv, Span<Color> colors)
    {
        int n = points.Length;
        if (n < 2) return 0;
        int capacity = Math.Min(positions.Length, Math.Min(uv.Length, colors.Length)) / 4;
        int quads = Math.Min(n - 1, capacity);
        Vector3 prevSide = SideAt(points, 0, eye, Vector3.Zero);
        for (int i = 0; i < quads; i++)
        {
            var side = SideAt(points, i + 1, eye, prevSide);
            var a = points[i];
            var b = points[i + 1];
            int v = i * 4;
            float u0 = (float)i / (n - 1), u1 = (float)(i + 1) / (n - 1);
            positions[v] = a.Position - prevSide * (a.Width * 0.5f);
            positions[v + 1] = a.Position + prevSide * (a.Width * 0.5f);
            positions[v + 2] = b.Position + side * (b.Width * 0.5f);
            positions[v + 3] = b.Position - side * (b.Width * 0.5f);
            uv[v] = new Vector2(u0, 0);
            uv[v + 1] = new Vector2(u0, 1);
            uv[v + 2] = new Vector2(u1, 1);
            uv[v + 3] = new Vector2(u1, 0);
            colors[v] = colors[v + 1] = a.Color;
            colors[v + 2] = colors[v + 3] = b.Color;
            prevSide = side;
        }
        return quads;
    }

    // The unit vector across the band at point i: square to the line there and to the view.
    static Vector3 SideAt(ReadOnlySpan<LinePoint> p, int i, Vector3 eye, Vector3 previous)
    {
        var prev = p[Math.Max(0, i - 1)].Position;
        var next = p[Math.Min(p.Length - 1, i + 1)].Position;
        var tangent = next - prev;
        var side = Vector3.Cross(tangent, p[i].Position - eye);
        if (side.LengthSquared() < 1e-12f)
            return previous != Vector3.Zero ? previous : Vector3.UnitX;
        side = Vector3.Normalize(side);
        // Keep the band from twisting where the side would flip between points.
        if (previous != Vector3.Zero && Vector3.Dot(side, previous) < 0) side = -side;
        return side;
    }

    /// <summary>
    /// Particles as quads facing the view: squares, or for <see cref="ParticleRenderMode.Stretched"/>
    /// quads drawn out along their motion. Returns the quads written.
    /// </summary>
    public static int WriteParticles(ReadOnlySpan<ParticleVertex> particles, in CameraView view, ParticleRenderMode mode,
        float lengthScale, float speedScale, Span<Vector3> positions, Span<Vector2> uv, Span<Color> colors)
    {
        int capacity = Math.Min(positions.Length, Math.Min(uv.Length, colors.Length)) / 4;
        int quads = Math.Min(particles.Length, capacity);
        var right = view.Right;
        var up = view.Up;
        var eye = view.Position;
        for (int i = 0; i < quads; i++)
        {
            var p = particles[i];
            float h = p.Size * 0.5f;
            Vector3 ax, ay;
            if (mode == ParticleRenderMode.Stretched && p.Velocity.LengthSquared() > 1e-8f)
            {
                float speed = p.Velocity.Length();
                var dir = p.Velocity / speed;
                float half = 0.5f * (p.Size * lengthScale + speed * speedScale);
                var across = Vector3.Cross(dir, p.Position - eye);
                across = across.LengthSquared() > 1e-12f ? Vector3.Normalize(across) : right;
                ax = across * h;
                ay = dir * MathF.Max(half, h);
            }
            else
            {
                ax = right * h;
                ay = up * h;
            }
            int v = i * 4;
            positions[v] = p.Position - ax - ay;
            positions[v + 1] = p.Position - ax + ay;
            positions[v + 2] = p.Position + ax + ay;
            positions[v + 3] = p.Position + ax - ay;
            uv[v] = new Vector2(0, 0);
            uv[v + 1] = new Vector2(0, 1);
            uv[v + 2] = new Vector2(1, 1);
            uv[v + 3] = new Vector2(1, 0);
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = p.Color;
        }
        return quads;
    }
}
