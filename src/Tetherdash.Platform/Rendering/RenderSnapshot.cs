using System.Numerics;

namespace Tetherdash.Platform;

/// <summary>The view a frame is drawn from, in world space (+x right, +y up, +z forward).</summary>
public readonly record struct CameraView(
    Vector3 Position,
    Quaternion Rotation,
    float FieldOfView,
    float Near,
    float Far,
    float Aspect)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>World to camera space: the camera looks along +z, +x is right on screen and +y up.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position), out var v) ? v : Matrix4x4.Identity;
}

/// <summary>The sun as drawn: the way its light travels, and its colour times intensity.</summary>
public readonly record struct SunLight(Vector3 Direction, Color Color);

/// <summary>Linear fog: nothing at <see cref="Start"/>, all fog colour from <see cref="End"/> on.</summary>
public readonly record struct FogState(bool Enabled, Color Color, float Start, float End);

/// <summary>
/// The background: a vertical gradient (equal colours for a plain one), the share of the sky clouds
/// cover (0 to 1) and the height of the far skyline at the horizon (0 none, 1 tall towers).
/// </summary>
public readonly record struct SkyState(Color Top, Color Horizon, Color Bottom, float Clouds = 0f, float Skyline = 0f);

/// <summary>One mesh to draw with a resolved look and a model matrix (row vectors, world space).</summary>
public readonly record struct MeshDraw(Mesh Mesh, Matrix4x4 Model, SurfaceLook Look, int SortingOrder, float Distance, long Sequence, bool IsChunk);

/// <summary>A merged chunk as the sun's depth maps take it: its mesh, model matrix, box in world space and creation order.</summary>
public readonly record struct ShadowChunk(Mesh Mesh, Matrix4x4 Model, Bounds Bounds, long Sequence);

/// <summary>A point of a line or trail in world space.</summary>
public readonly record struct LinePoint(Vector3 Position, float Width, Color Color);

/// <summary>A band through <see cref="Count"/> points of <see cref="RenderSnapshot.LinePoints"/> from <see cref="Start"/>.</summary>
public readonly record struct LineDraw(SurfaceLook Look, int SortingOrder, int Start, int Count, float Distance, long Sequence);

/// <summary>A live particle in world space.</summary>
public readonly record struct ParticleVertex(Vector3 Position, Vector3 Velocity, float Size, Color Color);

/// <summary>The particles of one system: <see cref="Count"/> entries of <see cref="RenderSnapshot.Particles"/> from <see cref="Start"/>.</summary>
public readonly record struct ParticleDraw(
    SurfaceLook Look, int SortingOrder, ParticleRenderMode Mode, float LengthScale, float SpeedScale,
    int Start, int Count, float Distance, long Sequence);

public enum BlendedKind { Mesh, Line, Particles }

/// <summary>An entry of the blended pass, in draw order: an index into the list of its kind.</summary>
public readonly record struct BlendedDraw(BlendedKind Kind, int Index);

/// <summary>Counts of the last snapshot, for benchmarks and the debug overlay.</summary>
public record struct RenderStats(int MeshDraws, int ChunksDrawn, int ChunksCulled, int ObjectsCulled, int LinePoints, int Particles);

/// <summary>
/// Everything a frame draws, as plain data built after the frame's updates: the camera, the sun, fog,
/// ambient light and sky, the mesh draws in order (opaque first, then blended far to near), lines,
/// trails and particles. The back end only reads it. One instance is reused from frame to frame.
/// </summary>
public sealed class RenderSnapshot
{
    public long Frame { get; internal set; }
    public int ViewportWidth { get; internal set; }
    public int ViewportHeight { get; internal set; }

    /// <summary>False when no camera is active: the back end clears to the background and draws no 3D.</summary>
    public bool HasCamera { get; internal set; }
    public CameraView Camera { get; internal set; }
    public SunLight Sun { get; internal set; }
    public Color Ambient { get; internal set; }
    public FogState Fog { get; internal set; }
    public SkyState Sky { get; internal set; }

    /// <summary>Opaque meshes and merged chunks, in draw order.</summary>
    public List<MeshDraw> Opaque { get; } = [];
    /// <summary>Blended meshes (far to near within a queue), referenced by <see cref="Blended"/>.</summary>
    public List<MeshDraw> BlendedMeshes { get; } = [];
    public List<LineDraw> Lines { get; } = [];
    public List<LinePoint> LinePoints { get; } = [];
    public List<ParticleDraw> ParticleSystems { get; } = [];
    public List<ParticleVertex> Particles { get; } = [];
    /// <summary>Blended meshes, lines, trails and particles in the order they are drawn.</summary>
    public List<BlendedDraw> Blended { get; } = [];

    /// <summary>
    /// Meshes whose renderers cast a shadow, near enough to the camera for it to be seen, nearest first;
    /// listed whether the camera sees them or not (a drone above the view still shades the ground in it).
    /// </summary>
    public List<MeshDraw> ShadowCasters { get; } = [];

    /// <summary>
    /// Opaque merged chunks within the fog's reach, whether the camera sees them or not (a building beside
    /// the view still shades the road in it).
    /// </summary>
    public List<ShadowChunk> ShadowChunks { get; } = [];

    /// <summary>Meshes given up since the last snapshot: the back end frees what it made for them.</summary>
    public List<Mesh> ReleasedMeshes { get; } = [];

    public RenderStats Stats { get; internal set; }

    internal void Clear()
    {
        Opaque.Clear();
        BlendedMeshes.Clear();
        Lines.Clear();
        LinePoints.Clear();
        ParticleSystems.Clear();
        Particles.Clear();
        Blended.Clear();
        ShadowCasters.Clear();
        ShadowChunks.Clear();
        ReleasedMeshes.Clear();
        HasCamera = false;
        Stats = default;
    }
}
