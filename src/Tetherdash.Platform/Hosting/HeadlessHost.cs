namespace Tetherdash.Platform;

/// <summary>
/// Runs an engine with no window: a manual clock advanced by a fixed frame time and input scripted by
/// frame number. Every test of game behaviour drives the game through one of these.
/// </summary>
public sealed class HeadlessHost
{
    readonly SortedDictionary<long, List<Action<InputState>>> _script = [];

    public HeadlessHost(EngineOptions? options = null, double frameSeconds = 1.0 / 60.0)
    {
        Engine = new Engine(WithPrivateFolders(options));
        FrameSeconds = frameSeconds;
    }

    /// <summary>
    /// A headless engine never touches the player's own files: with no data or log folder given, both
    /// go to a fresh folder under the system's temporary folder (created only when something is written).
    /// </summary>
    static EngineOptions WithPrivateFolders(EngineOptions? options)
    {
        options ??= new EngineOptions();
        if (options.DataDirectory is not null && options.LogDirectory is not null) return options;
        var scratch = Path.Combine(Path.GetTempPath(), "tetherdash-headless", Guid.NewGuid().ToString("N"));
        return options with
        {
            DataDirectory = options.DataDirectory ?? scratch,
            LogDirectory = options.LogDirectory ?? scratch,
        };
    }

    public Engine Engine { get; }

    /// <summary>Real seconds each frame lasts.</summary>
    public double FrameSeconds { get; set; }

    /// <summary>Frames run so far; the next frame run has this number.</summary>
    public long Frame { get; private set; }

    /// <summary>Queues an input change to be seen by the frame with number <paramref name="frame"/>.</summary>
    public HeadlessHost At(long frame, Action<InputState> input)
    {
        if (!_script.TryGetValue(frame, out var list)) _script[frame] = list = [];
        list.Add(input);
        return this;
    }

    public HeadlessHost PressAt(long frame, int button = 0) => At(frame, i => i.QueuePointer(button, true));
    public HeadlessHost ReleaseAt(long frame, int button = 0) => At(frame, i => i.QueuePointer(button, false));

    /// <summary>Presses at <paramref name="frame"/> and releases <paramref name="holdFrames"/> frames later.</summary>
    public HeadlessHost TapAt(long frame, int holdFrames = 1, int button = 0) =>
        PressAt(frame, button).ReleaseAt(frame + Math.Max(1, holdFrames), button);

    public void RunFrame(double? realSeconds = null)
    {
        if (_script.Remove(Frame, out var actions))
            foreach (var a in actions) a(Engine.Input);
        Engine.RunFrame(realSeconds ?? FrameSeconds);
        Frame++;
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until at least <paramref name="gameSeconds"/> of game time have passed.</summary>
    public void RunFor(double gameSeconds)
    {
        double end = Engine.Time.TimeAsDouble + gameSeconds - 1e-9;
        int guard = 0;
        while (Engine.Time.TimeAsDouble < end)
        {
            RunFrame();
            if (++guard > 10_000_000) throw new InvalidOperationException("Game time does not advance (time scale 0?).");
        }
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the time-out (real seconds).</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 60)
    {
        long maxFrames = (long)Math.Ceiling(timeoutSeconds / FrameSeconds);
        for (long i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }
}
