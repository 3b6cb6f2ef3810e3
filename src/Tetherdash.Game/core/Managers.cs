using Tetherdash.Game.Flow;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Presentation;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Services;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Core;

/// <summary>
/// The registry of the play scene's managers. It sits first on the managers' object, fills its slots
/// when that object wakes (before any other component of the scene starts), and empties them when the
/// object is torn down, so the game can be built again in the same process.
/// The registry belongs to the engine of that scene. Code that has an engine asks <see cref="IsLiveIn"/>
/// or <see cref="Of"/>, which refuse another engine's game; the class-wide accessors read the live game.
/// </summary>
public sealed class Managers : Component
{
    static ManagerSet? _live;
    static Managers? _owner;
    static Engine? _engine;

    public static UpgradeManager Upgrades => Live.Upgrades;
    public static ChallengesManager Challenges => Live.Challenges;
    public static BoosterManager Boosters => Live.Boosters;
    public static VibroManager Vibro => Live.Vibro;
    public static MessageManager Messages => Live.Messages;
    public static GameManager Game => Live.Game;
    public static UIManager UI => Live.UI;
    public static AudioManager Audio => Live.Audio;
    public static ScoreManager Score => Live.Score;
    public static new PlayerInputManager Input => Live.Input;
    public static AdvertisementManager Adv => Live.Adv;
    public static CameraManager Cam => Live.Cam;
    public static WorldManager World => Live.World;
    public static SpawnManager Spawner => Live.Spawner;
    public static ColorManager Palette => Live.Palette;
    public static Replay.ReplayManager Replays => Live.Replays;

    /// <summary>True while the play scene of <paramref name="engine"/>'s game has its managers registered.</summary>
    public static bool IsLiveIn(Engine engine) => _live is not null && _engine == engine;

    /// <summary>The managers of <paramref name="engine"/>'s play scene; throws when that engine's game is not the live one.</summary>
    public static ManagerSet Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_live is null) throw NotLive();
        if (_engine != engine)
            throw new InvalidOperationException(
                "The managers' registry was read for an engine that does not own it: the live play scene belongs to another engine's game.");
        return _live;
    }

    static ManagerSet Live => _live ?? throw NotLive();

    protected override void Awake()
    {
        _live = new ManagerSet(GameObject);
        _owner = this;
        _engine = Engine;
        Scene.MarkPersistent(GameObject);
    }

    protected override void OnDestroy()
    {
        if (_owner == this) Clear();
    }

    /// <summary>Empties every slot.</summary>
    internal static void Clear()
    {
        _live = null;
        _owner = null;
        _engine = null;
    }

    static InvalidOperationException NotLive() =>
        new("The managers are not registered: no play scene's managers are live.");
}

/// <summary>The managers of one play scene, each taken from the managers' object.</summary>
public sealed class ManagerSet
{
    internal ManagerSet(GameObject go)
    {
        Upgrades = Require<UpgradeManager>(go);
        Challenges = Require<ChallengesManager>(go);
        Boosters = Require<BoosterManager>(go);
        Vibro = Require<VibroManager>(go);
        Messages = Require<MessageManager>(go);
        Game = Require<GameManager>(go);
        UI = Require<UIManager>(go);
        Audio = Require<AudioManager>(go);
        Score = Require<ScoreManager>(go);
        Input = Require<PlayerInputManager>(go);
        Adv = Require<AdvertisementManager>(go);
        Cam = Require<CameraManager>(go);
        World = Require<WorldManager>(go);
        Spawner = Require<SpawnManager>(go);
        Palette = Require<ColorManager>(go);
        Replays = Require<Replay.ReplayManager>(go);
    }

    public UpgradeManager Upgrades { get; }
    public ChallengesManager Challenges { get; }
    public BoosterManager Boosters { get; }
    public VibroManager Vibro { get; }
    public MessageManager Messages { get; }
    public GameManager Game { get; }
    public UIManager UI { get; }
    public AudioManager Audio { get; }
    public ScoreManager Score { get; }
    public PlayerInputManager Input { get; }
    public AdvertisementManager Adv { get; }
    public CameraManager Cam { get; }
    public WorldManager World { get; }
    public SpawnManager Spawner { get; }
    public ColorManager Palette { get; }
    public Replay.ReplayManager Replays { get; }

    static T Require<T>(GameObject go) where T : class =>
        go.GetComponent<T>() ?? throw new InvalidOperationException($"The managers' object '{go.Name}' has no {typeof(T).Name}.");
}
