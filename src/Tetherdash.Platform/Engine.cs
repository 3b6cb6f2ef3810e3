namespace Tetherdash.Platform;

/// <summary>
/// The engine a game runs in: the live scene, the clock, input, physics, routines, tweens, animation
/// and the services. Hosts (headless or windowed) call <see cref="RunFrame"/> once per frame.
/// </summary>
public sealed class Engine
{
    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Random = new GameRandom(Options.Seed);
        Log = new GameLog(UserFolders.StateDirectory(Options), Options.LogToStandardError);
        Content = new ContentLibrary(Options);
        Phrases = new Phrases(Content, Log);
        Phrases.ReadAhead();
        var data = UserFolders.DataDirectory(Options);
        Settings = new SettingsStore(data, Log);
        SaveFile = new SaveFile(data, Log);
        Log.UseSwitch(Settings);
        Scene = new Scene(this);
        Scenes = new SceneLoader(Scene);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Rendering = new RenderSystem(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Cameras = new CameraSystem(this);
        Scene.ComponentDisabled += Routines.StopAll;
    }

    public EngineOptions Options { get; }
    public GameClock Time { get; } = new();
    /// <summary>The local date and time (calendar days); tests set it.</summary>
    public LocalClock LocalClock { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    /// <summary>The diagnostic log; ordinary lines pass only while the stored "LogsDisplaySetting" is on.</summary>
    public GameLog Log { get; }
    /// <summary>The stored settings (ints, floats, strings), written through at once.</summary>
    public SettingsStore Settings { get; }
    /// <summary>The save file (ints, longs, int arrays, arrays of records), written through at once.</summary>
    public SaveFile SaveFile { get; }
    /// <summary>The game's content files and typed records read from them.</summary>
    public ContentLibrary Content { get; }
    /// <summary>Texts of phrase keys in the current language.</summary>
    public Phrases Phrases { get; }
    public Scene Scene { get; }
    public SceneLoader Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public AnimationSystem Animation { get; }
    /// <summary>Sun, ambient light, fog, sky, the main camera and the renderers; hosts draw its snapshot.</summary>
    public RenderSystem Rendering { get; }
    /// <summary>Canvases, pointer routing (ask <see cref="UiSystem.IsPointerCaptured"/>) and the interface's draw snapshot.</summary>
    public UiSystem Ui { get; }
    /// <summary>Sound: the back end the host installs and the voices of the audio sources.</summary>
    public AudioSystem Audio { get; }
    /// <summary>Virtual cameras and the directors that show them; directed after the late updates.</summary>
    public CameraSystem Cameras { get; }
    /// <summary>The device's vibrations; none unless the host sets a service.</summary>
    public IHaptics Haptics { get => _haptics; set => _haptics = value ?? NullHaptics.Instance; }
    IHaptics _haptics = NullHaptics.Instance;

    /// <summary>Frames per second the game asks for; the windowed host paces itself by it.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>Present in step with the display's refresh where the driver offers it (the frame rate still caps the pace).</summary>
    public bool VSync { get; set; } = true;

    /// <summary>
    /// When set, the seconds each frame counts, from the host's: a replay plays its recorded frames, a
    /// recording keeps the ones it was given. It sees paused frames too (<see cref="IsGamePaused"/>).
    /// </summary>
    public Func<double, double>? FrameSeconds { get; set; }

    /// <summary>The application is in the background (minimised); see <see cref="SetPaused"/>.</summary>
    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>The window has the focus (the host reports it; a headless game always has it).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>
    /// The game stands still: its frames run only the input, the interface and the
    /// <see cref="IPausedUpdatable"/> components. The clock holds (game and unscaled time, the frame
    /// count), so no fixed step, update, routine, tween, animation or camera moves, and the sounds
    /// playing hold too; a resumed game goes on exactly as if the pause had never been.
    /// </summary>
    public bool IsGamePaused { get; private set; }

    /// <summary>Window controls the host offers (full screen); none headless.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public IWindowControl Window { get => _window; set => _window = value ?? NoWindow.Instance; }
    IWindowControl _window = NoWindow.Instance;

    /// <summary>
    /// One frame, in this order:
    /// 1. input edges of this frame; meshes released last frame and not taken by a snapshot are forgotten;
    /// 2. the clock advances (clamped) and decides the number of fixed steps; the interface routes the
    ///    pointer and typing (clicks run their listeners here);
    /// 3. Start of newly enabled components;
    /// 4. each fixed step: fixed updates, the physics step, contact and trigger callbacks, then
    ///    routines waiting for the fixed step;
    /// 5. updates;
    /// 6. routines whose wait is over;
    /// 7. tweens, then animation (which may raise animation events);
    /// 8. late updates, then the camera directors (after everything has moved), then particles and
    ///    trails advance; the interface snapshot is built and
    ///    finished sounds are let go;
    /// 9. routines waiting for the end of the frame;
    /// 10. the destroy queue, then a pending scene load.
    /// The host then builds its draw snapshot from the settled scene. While the game is paused
    /// (<see cref="IsGamePaused"/>) a frame runs only steps 1 and 2 with real time alone passing, then
    /// the paused updates, the interface snapshot, the sound's upkeep and the destroy queue.
    /// </summary>
    public void RunFrame(double realSeconds)
    {
        if (FrameSeconds is { } frameSeconds) realSeconds = frameSeconds(realSeconds);
        Input.BeginFrame();
        Rendering.BeginFrame();
        if (IsGamePaused)
        {
            RunPausedFrame(realSeconds);
            return;
        }
        int steps = Time.BeginFrame(realSeconds);
        Ui.ProcessInput();
        Scene.RunPendingStarts();

        for (int i = 0; i < steps; i++)
        {
            Time.BeginFixedStep();
            try
            {
                Rendering.BeginFixedStep();
                Scene.FixedUpdate();
                Physics.Step(Time.FixedDeltaTime);
                Physics.DispatchEvents();
                Routines.AfterFixedStep();
                Rendering.EndFixedStep();
            }
            finally { Time.EndFixedStep(); }
        }

        Scene.Update();
        Routines.Tick();
        Tweens.Tick();
        Animation.Tick();
        Scene.LateUpdate();
        Cameras.Tick();
        Rendering.Tick();
        Ui.BuildSnapshot();
        Audio.Tick();
        Routines.EndOfFrame();
        Scene.FlushDestroyQueue();
        Scenes.ApplyPending();
    }

    /// <summary>A frame of a paused game: the input reaches the interface and the paused updates; nothing else moves.</summary>
    void RunPausedFrame(double realSeconds)
    {
        Time.BeginPausedFrame(realSeconds);
        Ui.ProcessInput();
        Scene.PausedUpdate();
        Ui.BuildSnapshot();
        Audio.Tick();
        Scene.FlushDestroyQueue();
    }

    /// <summary>Stops the game where it is from the next frame on (see <see cref="IsGamePaused"/>).</summary>
    public void PauseGame()
    {
        if (IsGamePaused) return;
        IsGamePaused = true;
        Audio.Pause();
    }

    /// <summary>The game goes on from the next frame, where it stopped.</summary>
    public void ResumeGame()
    {
        if (!IsGamePaused) return;
        IsGamePaused = false;
        Audio.Resume();
    }

    /// <summary>The window gained (true) or lost (false) the focus; sounds drop to the background volume without it.</summary>
    public void SetFocused(bool focused)
    {
        HasFocus = focused;
        Audio.IsFocused = focused;
    }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Scene.ApplicationPause(paused);
    }

    /// <summary>The application is closing: listeners hear it once.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Scene.ApplicationQuit();
    }

    /// <summary>Asks the runtime to reclaim memory freed by a torn-down race.</summary>
    public void ReclaimMemory() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);
}
