using Tetherdash.Platform;

namespace Tetherdash.Game;

/// <summary>Puts the game into an engine: registers its scenes and loads the first one.</summary>
public static class TetherdashGame
{
    public const string LoadingScene = "Loading";
    public const string GamePlayScene = "GamePlay";

    public static void Install(Engine engine)
    {
        engine.Scenes.Register(LoadingScene, _ => { });
        engine.Scenes.Register(GamePlayScene, _ => { });
        engine.Scenes.LoadNow(LoadingScene);
    }
}
