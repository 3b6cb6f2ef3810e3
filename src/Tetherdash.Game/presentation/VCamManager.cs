using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game;

/// <summary>The virtual cameras of the race's set pieces (stand-in: remembers which view was asked for).</summary>
public class VCamManager : Component
{
    public const string START_VIEW = "start";
    public const string FINISH_VIEW = "finish";
    public const string WINNER_VIEW = "winner";
    public const string BOT_FINISH_VIEW = "bot_finish";

    /// <summary>The view last asked for; empty after <see cref="Init"/>.</summary>
    public string current_view = "";

    public virtual void Init() => current_view = "";
    public virtual void PlayStartRaceCam() => current_view = START_VIEW;
    /// <summary>The player finished in a place other than first.</summary>
    public virtual void OnFinish() => current_view = FINISH_VIEW;
    /// <summary>The winner's finish view.</summary>
    public virtual void PlayFinishCamView(Vector3 _pos) => current_view = WINNER_VIEW;
    /// <summary>Every frame of the winner's slow motion.</summary>
    public virtual void UpdateFinishTrack(Vector3 _pos) { }
    /// <summary>The view on the bot that eliminates the player.</summary>
    public virtual void OnBotFinish(Vector3 _pos) => current_view = BOT_FINISH_VIEW;
}
