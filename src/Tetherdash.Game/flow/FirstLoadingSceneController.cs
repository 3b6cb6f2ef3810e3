using System.Collections;
using Tetherdash.Game.Progression;
using Tetherdash.Game.Track.Content;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Flow;

/// <summary>
/// The loading scene: shows the launch screen, fills its bar while it waits a moment, then loads the
/// play scene in its place. The bar stops short of full: the play scene's launch cover, which looks
/// the same, completes it once the first race is ready.
/// </summary>
public sealed class FirstLoadingSceneController : Component, IUpdatable
{
    public const float LOADING_TIME = 2.2f;
    /// <summary>How full the bar is when the play scene takes over.</summary>
    public const float LOADED_PROGRESS = 0.9f;

    public LaunchScreen? screen;
    float _elapsed;

    protected override void Start() => StartRoutine(_LoadGamePlay());

    public void Update()
    {
        _elapsed += Time.DeltaTime;
        if (screen is not null) screen.Progress = LOADED_PROGRESS * MathX.Clamp01(_elapsed / LOADING_TIME);
    }

    /// <summary>Game seconds into the wait at which the track files are read, once the screen has been shown.</summary>
    public const float READ_TRACKS_AT = 0.3f;

    IEnumerator _LoadGamePlay()
    {
        // The track files (read ahead on a worker since the game was installed) are taken and checked while
        // the screen waits, not in the play scene's first frame: they are kept for every later race, and a
        // broken one stops the game here with the same message.
        yield return Wait.Seconds(READ_TRACKS_AT);
        TrackTemplates.ForEngine(Engine);
        yield return Wait.Seconds(LOADING_TIME - READ_TRACKS_AT);
        Engine.Scenes.Load(TetherdashGame.GamePlayScene);
    }
}
