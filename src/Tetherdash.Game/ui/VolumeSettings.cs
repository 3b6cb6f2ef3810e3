/*
 * Shows a three-row volume block and keeps it in step with the settings button's state. Build
 * creates the panel and its rows, and puts the component on the settings root rather than on the
 * panel, so hiding the panel leaves the component's own object alone. Each row stores a delegate
 * that reads its level, while its two buttons change that level through the audio manager. Update
 * then polls visibility and levels, so a click needs no direct link to the label it alters.
 */
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Presentation;
using Tetherdash.Platform;

namespace Tetherdash.Game.UI;

/// <summary>
/// The volumes beside the open settings column: master, music and effects, each with a step down and a
/// step up (<see cref="AudioManager.VOLUME_STEP"/>) and its level in per cent. The sound button mutes them all.
/// </summary>
public sealed class VolumeSettings : Component, IUpdatable
{
    public const float WIDTH = 580f, ROW = 110f;

    public SettingsButton? settings;
    public GameObject? panel;
    readonly List<(UiText Label, Func<AudioManager, float> Volume, string Name)> _rows = [];

    /// <summary>Builds the block to the left of the settings column, hidden until the column opens.</summary>
    public static VolumeSettings Build(Transform settingsRoot, SettingsButton settings)
    {
        var image = UiFactory.CreateImage(settingsRoot, "VolumeSettings", new Color(0f, 0f, 0f, 0.55f));
        image.CornerRadius = 40;
        image.RectTransform.Place(new Vector2(0f, 1f), new Vector2(WIDTH, ROW * 3 + 20), new Vector2(-20, -SettingsButton.HEAD_HEIGHT), new Vector2(1f, 1f));
        var block = settingsRoot.GameObject.AddComponent<VolumeSettings>();
        block.settings = settings;
        block.panel = image.GameObject;
        block.Row(image.Transform, 0, "MASTER", a => a.master_volume, a => a.SetMasterVolume);
        block.Row(image.Transform, 1, "MUSIC", a => a.MusicVolume, a => a.SetSoundMusicVolume);
        block.Row(image.Transform, 2, "EFFECTS", a => a.FxVolume, a => a.SetSoundFxVolume);
        image.GameObject.SetActive(false);
        return block;
    }

    void Row(Transform parent, int row, string name, Func<AudioManager, float> volume, Func<AudioManager, Action<float>> change)
    {
        // Row centres fall at -65, -175 and -285; with the panel 350 high, that leaves 10 units
        // above the first row and below the last.
        float y = -(10 + ROW * (row + 0.5f));
        var label = UiFactory.CreateText(parent, name, name, 38, Color.White);
        label.ShrinkToFit();
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(360, ROW), new Vector2(0, y), new Vector2(0.5f, 0.5f));
        // The audio manager is looked up on each click, not captured while building. At 235 from
        // the centre, an 84-wide button covers 193 to 277, clear of the label's edge at 180 and
        // the panel's at 290.
        StepButton(parent, name + "Down", "-", -235, y, () => change(Managers.Audio)(-AudioManager.VOLUME_STEP));
        StepButton(parent, name + "Up", "+", 235, y, () => change(Managers.Audio)(AudioManager.VOLUME_STEP));
        _rows.Add((label, volume, name));
    }

    static void StepButton(Transform parent, string name, string text, float x, float y, Action onClick)
    {
        var button = UiFactory.CreateButton(parent, name, text, 56, new Color(1f, 1f, 1f, 0.15f));
        ((UiImage)button.TargetGraphic!).CornerRadius = 40;
        button.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(84, 84), new Vector2(x, y), new Vector2(0.5f, 0.5f));
        button.OnClick.AddListener(onClick);
        button.OnClick.AddListener(() => Managers.Audio.PlayClick());
    }

    public void Update()
    {
        // Managers.Audio is read only past this check, once Build has set both fields and the
        // managers are live in this engine.
        if (panel is null || settings is null || !Managers.IsLiveIn(Engine)) return;
        if (panel.ActiveSelf != settings.isExtended) panel.SetActive(settings.isExtended);
        if (!settings.isExtended) return;
        var audio = Managers.Audio;
        foreach (var (label, volume, name) in _rows)
        {
            // The English name doubles as key and second argument: "MASTER" looks up
            // "volume_master". Rounding before the cast makes 0.6999 read 70%, where the cast
            // alone would give 69%.
            string text = Engine.Phrases.Translate("volume_" + name.ToLowerInvariant(), name) + " " + (int)MathF.Round(volume(audio) * 100f) + "%";
            if (label.Text != text) label.Text = text;
        }
    }
}
