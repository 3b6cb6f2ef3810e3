/*
 * Gives rendering tests a small ready scene: the constructor adds a camera and fog, Box adds
 * renderers, and Snapshot collects what would be drawn without running a frame.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Rendering;

/// <summary>A headless engine with a camera at the origin looking along +z.</summary>
sealed class RenderFixture
{
    /// <summary>
    /// ParticleTests compares against a generator made with this same seed, so change both
    /// together.
    /// </summary>
    public readonly HeadlessHost Host = new(new EngineOptions { Seed = 3 });
    public readonly Camera Camera;
    public readonly Material Grey = new("grey") { Color = Color.Gray };

    public RenderFixture()
    {
        var cam = Scene.Create("camera");
        Camera = cam.AddComponent<Camera>();
        Camera.FieldOfView = 60f;
        Camera.NearClipPlane = 0.3f;
        Camera.FarClipPlane = 1000f;
        Engine.Rendering.FogEnabled = true;
        Engine.Rendering.FogStartDistance = 50f;
        Engine.Rendering.FogEndDistance = 200f;
    }

    public Engine Engine => Host.Engine;
    public Scene Scene => Host.Engine.Scene;

    public MeshRenderer Box(Vector3 position, Material? material = null, Transform? parent = null, Vector3? size = null)
    {
        var go = Scene.Create("box", parent);
        // Set after parenting and in world space, so a box lands at the given position even under
        // a moved root.
        go.Transform.Position = position;
        if (size is { } s) go.Transform.LocalScale = s;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = UnitBox;
        r.Material = material ?? Grey;
        return r;
    }

    /// <summary>
    /// Shared by the boxes, so tests can tell a loose box from a merged chunk by its mesh.
    /// </summary>
    public static readonly Mesh UnitBox = Meshes.Box(1f);

    public RenderSnapshot Snapshot(int width = 1280, int height = 720) => Engine.Rendering.BuildSnapshot(width, height);
}
