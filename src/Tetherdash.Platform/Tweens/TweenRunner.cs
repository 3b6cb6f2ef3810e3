namespace Tetherdash.Platform;

/// <summary>Running tweens. (Being filled in.)</summary>
public sealed class TweenRunner
{
    internal TweenRunner(Engine engine) => _ = engine;
    internal void Tick() { }
}
