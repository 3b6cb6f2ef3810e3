namespace Tetherdash.Platform;

/// <summary>Advances animators. (Being filled in.)</summary>
public sealed class AnimationSystem
{
    internal AnimationSystem(Engine engine) => _ = engine;
    internal void Tick() { }
}
