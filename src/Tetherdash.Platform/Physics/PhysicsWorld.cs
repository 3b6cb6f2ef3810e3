namespace Tetherdash.Platform;

/// <summary>The rigid-body world. (Being filled in.)</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Engine engine) => _ = engine;
    internal void Step(float dt) => _ = dt;
    internal void DispatchEvents() { }
}
