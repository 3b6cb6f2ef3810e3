using System.Diagnostics;
using Raylib_cs;
using Tetherdash.Desktop.Rendering;
using Tetherdash.Platform;

namespace Tetherdash.Desktop.Hosting;

/// <summary>Times of one frame in the window, in milliseconds.</summary>
public readonly record struct FrameTiming(long Frame, double UpdateMs, double SnapshotMs, double DrawMs, double TotalMs);

/// <summary>
/// Runs an engine in a desktop window: one resizable window at the engine's frame rate, F11 and
/// Alt+Enter for fullscreen, Esc left to the game. Each frame: input → engine frame → render snapshot →
/// 3D view → interface on top → present. The optional hooks below plug in input, the interface and sound.
/// </summary>
public sealed class WindowHost
{
    readonly Engine _engine;
    readonly WindowOptions _options;
    readonly RenderSnapshot _snapshot = new();

    public WindowHost(Engine engine, WindowOptions options)
    {
        _engine = engine;
        _options = options;
    }

    /// <summary>Mouse, touch and keys into the engine; polled before every frame.</summary>
    public IHostInput? Input { get; set; }

    /// <summary>The interface, drawn after the 3D view. Created once the window is open (it needs the GL context).</summary>
    public Func<Engine, IHostOverlay>? CreateOverlay { get; set; }

    /// <summary>The engine the window runs.</summary>
    public Engine Engine => _engine;

    /// <summary>Sound: started when the window opens, disposed at shutdown.</summary>
    public IHostAudio? Audio { get; set; }

    /// <summary>Called after each frame with its times (benchmarks).</summary>
    public Action<FrameTiming>? FrameTimed { get; set; }

    /// <summary>While it returns true the engine's frame is not run and the last picture is drawn again (benchmarks time drawing alone).</summary>
    public Func<bool>? Frozen { get; set; }

    /// <summary>Sets the drawing features from the game's settings before each frame is drawn (a bench that sets them itself clears it).</summary>
    public Action<RenderFeatures>? FollowSettings { get; set; }

    /// <summary>Called once after the window opened and before the first frame (for example to build a scene that needs the GL context).</summary>
    public Action? Opened { get; set; }

    public long FramesRun { get; private set; }

    /// <summary>The drawing features in force; a bench may switch them between frames.</summary>
    public RenderFeatures RenderFeatures { get; } = new();

    /// <summary>
    /// Opens the window and runs until it is closed, the game quits or the frame limit is reached. Returns the exit code.
    /// The caller has made sure there is a display (<see cref="DisplayCheck"/>): without one raylib crashes the process.
    /// </summary>
    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (WantsVSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, _options.Width), Math.Max(64, _options.Height), _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("tetherdash: the window could not be opened (no OpenGL 3.3 driver?).");
            return ExitCodes.NoDisplay;
        }

        RaylibRenderer? renderer = null;
        IHostOverlay? overlay = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 240);
            if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
            _engine.Window = new RaylibWindowControl();
            _vsync = WantsVSync;
            ApplyPacing();

            var content = _engine.Options.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content");
            SetIcon(Path.Combine(content, WindowIconFile));
            renderer = new RaylibRenderer(content, features: RenderFeatures);
            Audio?.Start(_engine);
            overlay = CreateOverlay?.Invoke(_engine);
            Opened?.Invoke();
            return Loop(renderer, overlay);
        }
        finally
        {
            _engine.Window = null;
            _engine.Quit();
            overlay?.Dispose();
            Audio?.Dispose();
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }

    int Loop(RaylibRenderer renderer, IHostOverlay? overlay)
    {
        var clock = Stopwatch.StartNew();
        bool paused = false, hadFocus = false;
        while (!Raylib.WindowShouldClose() && !_engine.QuitRequested)
        {
            double t0 = clock.Elapsed.TotalMilliseconds;
            HandleWindowKeys();
            bool minimized = Raylib.IsWindowMinimized();
            if (minimized != paused) { paused = minimized; _engine.SetPaused(paused); }
            // The focus counts as lost only once the window has had it (a virtual display without a window
            // manager never gives it): a race then pauses and the sound drops.
            bool focused = Raylib.IsWindowFocused();
            hadFocus |= focused;
            _engine.SetFocused(focused || !hadFocus);

            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            _engine.Input.ScreenSize = new System.Numerics.Vector2(width, height);
            _engine.Rendering.SetViewport(width, height);
            if (Frozen?.Invoke() != true)
            {
                Input?.Poll(_engine);
                _engine.RunFrame(_options.FixedFrameSeconds ?? Raylib.GetFrameTime());
            }
            ApplyPacing();
            double t1 = clock.Elapsed.TotalMilliseconds;

            _engine.Rendering.BuildSnapshot(_snapshot, width, height);
            double t2 = clock.Elapsed.TotalMilliseconds;

            Raylib.BeginDrawing();
            FollowSettings?.Invoke(RenderFeatures);
            renderer.Draw(_snapshot);
            overlay?.Draw(_engine, width, height);
            FramesRun++;
            bool last = _options.Frames > 0 && FramesRun >= _options.Frames;
            int code = ExitCodes.Ok;
            if (last && _options.ScreenshotPath is { } path) code = Screenshot(path);
            // Written after the frame is simulated, so the footage never changes what it films.
            if (_options.RecordFolder is { } folder && code == ExitCodes.Ok) code = Screenshot(FrameRecording.FramePath(folder, FramesRun));
            Raylib.EndDrawing();
            double t3 = clock.Elapsed.TotalMilliseconds;
            FrameTimed?.Invoke(new FrameTiming(FramesRun, t1 - t0, t2 - t1, t3 - t2, t3 - t0));
            if (last || code != ExitCodes.Ok) return code;
        }
        return ExitCodes.Ok;
    }

    bool Uncapped => _options.TargetFps == 0;
    bool WantsVSync => !Uncapped && _engine.VSync;
    int _fps = -1;
    bool _vsync;

    /// <summary>
    /// Paces the window as the game asks (its frame rate, in step with the display where the driver offers
    /// vertical sync; the frame cap keeps the pace where it does not), or draws as fast as it can when uncapped.
    /// </summary>
    void ApplyPacing()
    {
        int fps = Uncapped ? 0 : Math.Max(0, _options.TargetFps ?? _engine.TargetFrameRate);
        if (fps != _fps) Raylib.SetTargetFPS(_fps = fps);
        if (WantsVSync == _vsync) return;
        _vsync = WantsVSync;
        if (_vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>The window's icon, in the content folder.</summary>
    public const string WindowIconFile = "sprites/window_icon.png";

    /// <summary>A missing or unreadable icon leaves the window with the desktop's default one.</summary>
    static void SetIcon(string path)
    {
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"tetherdash: the window icon {path} is missing; the window keeps the default icon.");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Console.Error.WriteLine($"tetherdash: the window icon {path} could not be read; the window keeps the default icon.");
            return;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    static void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Writes what has been drawn this frame as a PNG.</summary>
    static int Screenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) return ExitCodes.Ok;
            Console.Error.WriteLine($"tetherdash: the screenshot could not be written to {full}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"tetherdash: the screenshot could not be written to {path}: {e.Message}");
        }
        return ExitCodes.ScreenshotFailed;
    }
}

/// <summary>The window's mode, for the game's settings.</summary>
sealed class RaylibWindowControl : IWindowControl
{
    public bool CanChangeMode => true;

    public bool IsFullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set { if (value != IsFullscreen) Raylib.ToggleBorderlessWindowed(); }
    }
}
