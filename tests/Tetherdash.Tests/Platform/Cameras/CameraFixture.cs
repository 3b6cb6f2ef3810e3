using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Cameras;

/// <summary>A headless engine with a render camera and its director, and helpers to add virtual cameras.</summary>
sealed class CameraFixture
{
    public readonly HeadlessHost Host;
    public readonly Camera Camera;
    public readonly CameraBrain Brain;

    public CameraFixture(double frameSeconds = 1.0 / 60.0)
    {
        Host = new HeadlessHost(new EngineOptions { Seed = 5 }, frameSeconds);
        var go = Scene.Create("Main Camera");
        Camera = go.AddComponent<Camera>();
        Brain = go.AddComponent<CameraBrain>();
        Brain.DefaultBlend = CameraBlendDefinition.Cut;
    }

    public Engine Engine => Host.Engine;
    public Scene Scene => Host.Engine.Scene;

    /// <summary>A still camera at <paramref name="position"/> looking along +z.</summary>
    public VirtualCamera Still(string name, Vector3 position, int priority = 10, float fov = 60f)
    {
        var go = Scene.Create(name);
        go.Transform.Position = position;
        var cam = go.AddComponent<VirtualCamera>();
        cam.Priority = priority;
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>A camera that follows <paramref name="target"/> at <paramref name="offset"/>.</summary>
    public VirtualCamera Follower(Transform target, Vector3 offset, Vector3 damping, int priority = 10)
    {
        var cam = Still("follower", target.Position + offset, priority);
        cam.Follow = target;
        var follow = cam.GameObject.AddComponent<CameraFollow>();
        follow.FollowOffset = offset;
        follow.Damping = damping;
        return cam;
    }

    public Transform Target(Vector3 position)
    {
        var go = Scene.Create("target");
        go.Transform.Position = position;
        return go.Transform;
    }

    /// <summary>Runs frames for <paramref name="realSeconds"/> of real time.</summary>
    public void RunReal(double realSeconds) =>
        Host.RunFrames((int)Math.Round(realSeconds / Host.FrameSeconds));

    public Vector3 Shown => Camera.Transform.Position;
}
