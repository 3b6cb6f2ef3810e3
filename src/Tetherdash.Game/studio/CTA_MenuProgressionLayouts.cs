/*
 * Builds the studio page that picks the race, track, game speed and play modes and writes them to
 * the set-up as they change. BuildControls creates the controls once; each showing then runs the
 * base class's toggle copy, Init for the other controls, and Refresh for the slider captions and
 * the rope slider's state. Typed race numbers pass through RaceNumber and then SetRace, which
 * keeps the set-up, the field and the location caption in step. The track list is filled in Init,
 * because the names come from the running game's world.
 */
using System.Globalization;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Studio;

/// <summary>
/// The race to play: its number (with the location it falls in), the track, the speed of the game,
/// and the studio's play modes: god mode, endless track, the ragdoll switch and 360-degree swings
/// with their rope length.
/// </summary>
public sealed class CTA_MenuProgressionLayouts : CTA_MenuWindow
{
    /// <summary>
    /// Must equal the length of the locations array, as LocationOf wraps by it: race 1 gives index
    /// 0, race 4 gives 3, race 5 is back at 0. Its second remainder keeps the index from going
    /// negative, so race 0 gives -1 and then 3.
    /// </summary>
    public const int locations_count = 4;
    public static readonly string[] locations = ["Big City", "City", "Railway", "River"];

    public UiInputField? race_field;
    public UiText? location_label;
    public StudioDropdown? track_dropdown;
    public StudioSlider? speed_slider, rope_slider;
    public UiText? speed_label, rope_label;
    public UiToggle? god_toggle, endless_toggle, ragdoll_toggle, swing360_toggle;

    /// <summary>The race number a text gives: empty is 1, anything else is held to 1..999 (text that is no number keeps <paramref name="kept"/>).</summary>
    public static int RaceNumber(string? text, int kept)
    {
        if (string.IsNullOrWhiteSpace(text)) return CTA_Profile.MIN_RACE;
        // A row of digits too long for a long still counts as a number and gives the maximum,
        // while "abc" or "12.5" keeps the old race. Numbers that parse are clamped below, so "-5"
        // gives 1 and "1500" gives 999.
        if (!long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n))
            return text.Trim().All(char.IsAsciiDigit) ? CTA_Profile.MAX_RACE : kept;
        return (int)Math.Clamp(n, CTA_Profile.MIN_RACE, CTA_Profile.MAX_RACE);
    }

    /// <summary>The location race <paramref name="race"/> falls in.</summary>
    public static string LocationOf(int race) => locations[((race - 1) % locations_count + locations_count) % locations_count];

    public static string SpeedText(float v) => "Speed scale: " + v.ToString("0.00", CultureInfo.InvariantCulture);
    public static string RopeText(float v) => "Rope length scale: " + v.ToString("0.00", CultureInfo.InvariantCulture);

    public static CTA_MenuProgressionLayouts Build(Transform parent)
    {
        var page = UiFactory.CreateRect(parent, "ProgressionSettings").Stretch().GameObject.AddComponent<CTA_MenuProgressionLayouts>();
        page.BuildControls();
        return page;
    }

    void BuildControls()
    {
        race_field = StudioKit.Field(Transform, "RaceNumber", "Race number", 200, 6);
        PlaceRow(race_field.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        race_field.OnEndEdit.AddListener(text =>
        {
            if (!isActive) return;
            // SetRace writes the resulting number back into the field, so a typed "0" turns into
            // "1" on screen.
            SetRace(RaceNumber(text, Profile.current_race));
        });
        location_label = AddCaption("");
        // Reserves the track's place between the location caption and the speed slider, although
        // the dropdown is created last.
        float trackRow = NextRow();
        speed_slider = AddSlider("SpeedScale", StudioRanges.SPEED_MIN, StudioRanges.SPEED_MAX, false, out var speed, v => Profile.gameplay_speed_scale = v);
        speed_label = speed;
        // Two toggles 440 wide with their places 460 apart leave a gap of 20; sameRow puts the
        // second on the row the first has just taken.
        god_toggle = BindToggle("GodMode", "God mode", () => Profile.is_god_mode, v => Profile.is_god_mode = v, -230, 440);
        endless_toggle = BindToggle("Endless", "Endless track", () => Profile.is_endless_mode, v => Profile.is_endless_mode = v, 230, 440, sameRow: true);
        ragdoll_toggle = BindToggle("Ragdoll", "Ragdoll", () => Profile.is_ragdoll_mode, v => Profile.is_ragdoll_mode = v, -230, 440);
        swing360_toggle = BindToggle("Swing360", "360° swings", () => Profile.is_swing360_mode, v => Profile.is_swing360_mode = v, 230, 440, sameRow: true);
        rope_slider = AddSlider("RopeScale", StudioRanges.ROPE_MIN, StudioRanges.ROPE_MAX, false, out var rope, v => Profile.rope_length_scale = v);
        rope_label = rope;

        // Last, so its open list lies over the rows below it.
        track_dropdown = StudioDropdown.Create(Transform, "Track", []);
        track_dropdown.AtTop(0, trackRow, new(StudioKit.ROW_WIDTH, StudioKit.ROW_HEIGHT));
        track_dropdown.OnValueChanged.AddListener(id => { if (isActive) Profile.current_track = id; });
    }

    /// <summary>
    /// Stores the number unchecked, so callers bring it into range first.
    /// </summary>
    public void SetRace(int race)
    {
        Profile.current_race = race;
        race_field?.SetTextWithoutNotify(race.ToString(CultureInfo.InvariantCulture));
        if (location_label is not null) location_label.Text = "Location: " + LocationOf(race);
    }

    protected override void Init()
    {
        // Writes to the set-up even while the page is inactive, so an out-of-range stored race is
        // corrected on showing.
        SetRace(Math.Clamp(Profile.current_race, CTA_Profile.MIN_RACE, CTA_Profile.MAX_RACE));
        if (track_dropdown is not null)
        {
            // Filled only while the list is empty and the game is live; otherwise a later showing
            // tries again. The options come before the value, which selects among them.
            if (Managers.IsLiveIn(Engine) && Managers.World.TLevelManaget is { } track && track_dropdown.options.Length == 0)
                track_dropdown.SetOptions([.. track.TemplateNames().Select((n, i) => (i + 1) + ". " + n)]);
            track_dropdown.SetValueWithoutNotify(Profile.current_track);
            track_dropdown.Close();
        }
        speed_slider?.SetValueWithoutNotify(Profile.gameplay_speed_scale);
        rope_slider?.SetValueWithoutNotify(Profile.rope_length_scale);
    }

    protected override void Refresh()
    {
        if (speed_label is not null) speed_label.Text = SpeedText(Profile.gameplay_speed_scale);
        if (rope_label is not null) rope_label.Text = RopeText(Profile.rope_length_scale);
        // The stored rope scale is kept while 360-degree swings are off; only the slider is
        // locked.
        if (rope_slider is not null) rope_slider.Interactable = Profile.is_swing360_mode;
    }
}
