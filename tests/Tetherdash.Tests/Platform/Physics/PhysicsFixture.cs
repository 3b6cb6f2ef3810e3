/*
 * Builds small physics scenes for tests and records what their objects hear. A test makes a
 * fixture, places pieces through its builders, sets velocities or attaches a recorder, then
 * advances time with Steps and checks the outcome. The scene and the physics world are both
 * reached through the engine of the one host the fixture creates, so a new fixture starts a new
 * scene. The recorder keeps callbacks in order of arrival, and the vector check compares within a
 * tolerance.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Physics;

/// <summary>A headless engine stepping physics once per 0.02 s frame, with builders for the usual pieces.</summary>
sealed class PhysicsFixture
{
    public const float Dt = 0.02f;

    /// <summary>
    /// Dt goes in as the host's frame length, which ties one frame to one step; tests that
    /// calculate with Dt rely on the two staying equal.
    /// </summary>
    public PhysicsFixture() => Host = new HeadlessHost(new EngineOptions { Seed = 1, LogToStandardError = false }, Dt);

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public Scene Scene => Engine.Scene;
    public PhysicsWorld Physics => Engine.Physics;

    /// <summary>Runs whole frames; each one is exactly one fixed step.</summary>
    public void Steps(int count) => Host.RunFrames(count);

    public GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, string tag = GameObject.Untagged, int layer = 0)
    {
        var go = Scene.Create(name);
        go.Tag = tag;
        go.Layer = layer;
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, bool gravity = true, int layer = 0)
    {
        var go = Scene.Create(name);
        go.Layer = layer;
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        rb.AngularDrag = 0f;
        return rb;
    }

    public Rigidbody Capsule(string name, Vector3 position, bool gravity = true, bool kinematic = false, bool trigger = false)
    {
        var go = Scene.Create(name);
        go.Transform.Position = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        // Height includes the round ends: 2 high with radius 0.5 leaves a straight part of 1, and
        // the lowest point is 1 below the centre.
        capsule.Height = 2f;
        capsule.IsTrigger = trigger;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        rb.IsKinematic = kinematic;
        rb.FreezeRotation = true;
        return rb;
    }

    /// <summary>
    /// A recorder already on the object is reused, so a second call returns the same log. Attach it
    /// before the steps whose callbacks matter.
    /// </summary>
    public static Recorder Listen(GameObject go) => go.GetComponent<Recorder>() ?? go.AddComponent<Recorder>();
}

/// <summary>Writes down every contact and trigger callback its object receives.</summary>
sealed class Recorder : Component, ICollisionListener, ITriggerListener
{
    public List<Collision> Collisions { get; } = [];
    public List<string> Log { get; } = [];

    public void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        Log.Add("hit " + collision.GameObject.Name);
    }

    public void OnTriggerEnter(Collider other) => Log.Add("enter " + other.GameObject.Name);
    public void OnTriggerExit(Collider other) => Log.Add("exit " + other.GameObject.Name);
}

static class Near
{
    /// <summary>
    /// A NaN distance fails the comparison, so a position that became NaN can't pass as near.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance, string? what = null) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what} expected {expected}, got {actual}");
}
