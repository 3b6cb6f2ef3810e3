namespace Tetherdash.Platform;

/// <summary>Waiting routines owned by components. (Being filled in.)</summary>
public sealed class RoutineScheduler
{
    internal RoutineScheduler(Engine engine) => _ = engine;
    internal void Tick() { }
    internal void EndOfFrame() { }
    public void StopAll(Component owner) => _ = owner;
}
