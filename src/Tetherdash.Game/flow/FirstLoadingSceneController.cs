using System.Collections;
using Tetherdash.Platform;

namespace Tetherdash.Game.Flow;

/// <summary>The loading scene: waits a moment, then loads the play scene in its place.</summary>
public sealed class FirstLoadingSceneController : Component
{
    public const float LOADING_TIME = 2.2f;

    protected override void Start() => StartRoutine(_LoadGamePlay());

    IEnumerator _LoadGamePlay()
    {
        yield return Wait.Seconds(LOADING_TIME);
        Engine.Scenes.Load(TetherdashGame.GamePlayScene);
    }
}
