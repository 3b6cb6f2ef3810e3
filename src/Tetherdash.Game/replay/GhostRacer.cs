using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Game.Replay;

/// <summary>
/// The player's best run of this stage, flown again beside the racer by a translucent figure. It follows the
/// path its replay recorded, step for step from the countdown's start, and is only a picture: it has no body,
/// collides with nothing, draws nothing from the game's random streams and counts in no standings. The
/// "ghost" setting (on unless turned off in the pause menu's settings) shows it or not.
/// </summary>
public sealed class GhostRacer : Component, IUpdatable
{
    public const string SETTING_KEY = "ghost";
    public static readonly Color Tint = new(0.7f, 0.9f, 1f, 0.38f);
    const string FlyingState = "fly_idle";
    /// <summary>The ghost flies a little to the side of the path, so that it never hides in the racer's lane.</summary>
    public static readonly Vector3 LaneOffset = new(1.8f, 0f, 0f);

    StageReplay? _run;
    GameObject? _figure;
    Animator? _animator;
    PlayerSkinController? _skin;

    public static bool IsOn(SettingsStore settings) => settings.GetInt(SETTING_KEY, 1, 0, 1) == 1;
    public static void SetOn(SettingsStore settings, bool on) => settings.SetInt(SETTING_KEY, on ? 1 : 0);

    public bool IsShowing => _figure is { ActiveSelf: true };

    /// <summary>Flies <paramref name="run"/> from the countdown's start on.</summary>
    public void Show(StageReplay run)
    {
        if (run.Path.Count < 2) return;
        _run = run;
        var figure = _figure ??= Build();
        figure.SetActive(true);
        figure.Transform.Position = run.Path[0] + LaneOffset;
        _skin?.InitSkin(run.Skin, false);
        _animator?.Play(FlyingState);
    }

    public void Hide()
    {
        _run = null;
        _figure?.SetActive(false);
    }

    GameObject Build()
    {
        var content = RacerContent.Load(Engine);
        var material = new Material("ghost") { Color = Tint, Blend = BlendMode.Alpha };
        var figure = RacerCharacter.Build(content.Rig, content.Controller, material, "GhostRacer");
        figure.Transform.SetParent(Transform, false);
        var model = figure.Transform.Find(RacerCharacter.ModelName)!;
        _animator = model.GameObject.GetComponent<Animator>();
        // The run's skin, on the translucent material (its copies keep the blending).
        _skin = figure.AddComponent<PlayerSkinController>();
        _skin.skin_bones = [.. content.Rig.Bones.Select(b => b.Name)];
        _skin.skin_mr = RacerCharacter.BodyRenderers(figure, content.Rig);
        _skin.hair_mr = _skin.hair_m_filter = model.FindDeep(RacerCharacter.HairName)?.GameObject.GetComponent<MeshRenderer>();
        return figure;
    }

    public void Update()
    {
        if (_run is not { } run || _figure is not { } figure) return;
        int steps = Managers.Of(Engine).Replays.StepsSinceStart;
        if (steps < 0) return;
        float at = (steps + Engine.Time.InterpolationFactor) / StageReplay.PathStepInterval;
        if (at >= run.Path.Count - 1)
        {
            // The best run is over: it has crossed the finish.
            Hide();
            return;
        }
        var (position, heading) = Sample(run.Path, at);
        figure.Transform.Position = position + LaneOffset;
        if (heading.LengthSquared() > 1e-4f)
            figure.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(heading.X, heading.Z), 0f, 0f);
    }

    /// <summary>A point of the path <paramref name="at"/> points along (Catmull-Rom between them) and the way it heads.</summary>
    public static (Vector3 Position, Vector3 Heading) Sample(IReadOnlyList<Vector3> path, float at)
    {
        int i = Math.Clamp((int)MathF.Floor(at), 0, path.Count - 2);
        float t = Math.Clamp(at - i, 0f, 1f);
        var p0 = path[Math.Max(i - 1, 0)];
        var p1 = path[i];
        var p2 = path[i + 1];
        var p3 = path[Math.Min(i + 2, path.Count - 1)];
        return (Vec3.CatmullRom(p0, p1, p2, p3, t), p2 - p1);
    }
}
