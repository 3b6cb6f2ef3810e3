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
/// </summary>
public sealed class Managers : Component
{
    static UpgradeManager? _upgrades;
    static ChallengesManager? _challenges;
    static BoosterManager? _boosters;
    static VibroManager? _vibro;
    static MessageManager? _messages;
    static GameManager? _gameManager;
    static UIManager? _uiManager;
    static AudioManager? _audioManager;
    static ScoreManager? _scoreManager;
    static PlayerInputManager? _inputManager;
    static AdvertisementManager? _advertisementManager;
    static CameraManager? _cameraManager;
    static WorldManager? _worldManager;
    static SpawnManager? _spawnManager;
    static ColorManager? _colorManager;

    static Managers? _owner;

    public static UpgradeManager Upgrades => _upgrades ?? throw Missing(nameof(UpgradeManager));
    public static ChallengesManager Challenges => _challenges ?? throw Missing(nameof(ChallengesManager));
    public static BoosterManager Boosters => _boosters ?? throw Missing(nameof(BoosterManager));
    public static VibroManager Vibro => _vibro ?? throw Missing(nameof(VibroManager));
    public static MessageManager Messages => _messages ?? throw Missing(nameof(MessageManager));
    public static GameManager Game => _gameManager ?? throw Missing(nameof(GameManager));
    public static UIManager UI => _uiManager ?? throw Missing(nameof(UIManager));
    public static AudioManager Audio => _audioManager ?? throw Missing(nameof(AudioManager));
    public static ScoreManager Score => _scoreManager ?? throw Missing(nameof(ScoreManager));
    public static new PlayerInputManager Input => _inputManager ?? throw Missing(nameof(PlayerInputManager));
    public static AdvertisementManager Adv => _advertisementManager ?? throw Missing(nameof(AdvertisementManager));
    public static CameraManager Cam => _cameraManager ?? throw Missing(nameof(CameraManager));
    public static WorldManager World => _worldManager ?? throw Missing(nameof(WorldManager));
    public static SpawnManager Spawner => _spawnManager ?? throw Missing(nameof(SpawnManager));
    public static ColorManager Palette => _colorManager ?? throw Missing(nameof(ColorManager));

    /// <summary>True while a play scene's managers are registered.</summary>
    public static bool IsReady => _owner is not null;

    protected override void Awake()
    {
        var go = GameObject;
        _upgrades = Require<UpgradeManager>(go);
        _challenges = Require<ChallengesManager>(go);
        _boosters = Require<BoosterManager>(go);
        _vibro = Require<VibroManager>(go);
        _messages = Require<MessageManager>(go);
        _gameManager = Require<GameManager>(go);
        _uiManager = Require<UIManager>(go);
        _audioManager = Require<AudioManager>(go);
        _scoreManager = Require<ScoreManager>(go);
        _inputManager = Require<PlayerInputManager>(go);
        _advertisementManager = Require<AdvertisementManager>(go);
        _cameraManager = Require<CameraManager>(go);
        _worldManager = Require<WorldManager>(go);
        _spawnManager = Require<SpawnManager>(go);
        _colorManager = Require<ColorManager>(go);
        _owner = this;
        Scene.MarkPersistent(go);
    }

    protected override void OnDestroy()
    {
        if (_owner == this) Clear();
    }

    /// <summary>Empties every slot.</summary>
    internal static void Clear()
    {
        _upgrades = null; _challenges = null; _boosters = null; _vibro = null; _messages = null;
        _gameManager = null; _uiManager = null; _audioManager = null; _scoreManager = null; _inputManager = null;
        _advertisementManager = null; _cameraManager = null; _worldManager = null; _spawnManager = null; _colorManager = null;
        _owner = null;
    }

    static T Require<T>(GameObject go) where T : class =>
        go.GetComponent<T>() ?? throw new InvalidOperationException($"The managers' object '{go.Name}' has no {typeof(T).Name}.");

    static InvalidOperationException Missing(string type) =>
        new($"{type} is not registered: the play scene's managers are not live.");
}
