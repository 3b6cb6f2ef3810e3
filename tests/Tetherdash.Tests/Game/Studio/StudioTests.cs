/*
 * Runs launched games with the studio switched on and checks that its set-up profiles are stored,
 * validated, edited through the menu pages and carried into the running game. Tests typically
 * launch, wait for the cover, change the current profile directly or by clicking page controls,
 * apply it, and then read the effects on the camera, palette, track, race state and screens.
 * Editing alone changes only the profile; the game's own hooks follow when it is applied. The
 * running studio and its current profile are reached through static members, so a test must launch
 * its game before it touches them.
 */
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Studio;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Studio;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other. The tests depend on
/// that, because the studio instance, its current profile and the current time scale are static and
/// would be overwritten by another game running at the same time.
/// </summary>
[Collection("Game")]
public sealed class StudioTests
{
    /// <summary>
    /// The launch options are what put the studio in the scene; a game started without them leaves
    /// `CreativesTestApp.Instance` null.
    /// </summary>
    static readonly GameLaunch WithStudio = new() { Studio = true };

    /// <summary>
    /// Passing the same data folder to two launches in turn stands for a restart of the game on its
    /// stored save. The caller owns the returned run and must dispose it.
    /// </summary>
    static GameRun Launch(string? data = null) => new GameRun(data, launch: WithStudio).Launch();

    /// <summary>
    /// Looked up at each use, so after a second launch it gives the studio of the game now running.
    /// It throws with a plain message when there is none, instead of failing later on a null.
    /// </summary>
    static CreativesTestApp App => CreativesTestApp.Instance ?? throw new InvalidOperationException("no studio in the scene");

    [Fact]
    public void A_default_game_has_no_studio_and_keeps_every_studio_switch()
    {
        using var run = new GameRun().Launch();
        run.WaitForCover();
        Assert.Null(CreativesTestApp.Instance);
        Assert.Null(run.Engine.Scene.Find(StudioScene.ObjectName));
        // Even the default profile number must be absent: a game without the studio leaves no
        // trace of it in the player's save.
        Assert.False(run.Engine.SaveFile.HasKey(CreativesTestApp.KEY_CURRENT_PID));
        Assert.False(run.Menu.CTA_isEnable);
        Assert.False(run.Registry.Palette.isCTA_Enable);
        Assert.False(run.World.TLevelManaget!.isCTA_Enable);
        Assert.Equal(Constants.DEFAULT_TIME_SCALE, run.Engine.Time.TimeScale);
    }

    /// <summary>
    /// On an empty save the studio fills its three slots with default profiles, selects slot 0 and
    /// writes both to the save at once, before the player opens any page.
    /// </summary>
    [Fact]
    public void First_launch_creates_three_reset_profiles_and_offers_to_apply_the_first()
    {
        using var run = Launch();
        run.WaitForCover();
        var app = App;
        Assert.Equal(3, app.all_profiles.Length);
        Assert.All(app.all_profiles, p => Assert.Equal(new CTA_Profile(), p));
        Assert.Equal(0, app.current_profile_id);
        // The fallback of -1 tells a stored 0 from a missing key, which would otherwise both read
        // as 0.
        Assert.Equal(0, run.Engine.SaveFile.GetInt(CreativesTestApp.KEY_CURRENT_PID, -1));
        Assert.Equal(3, run.Engine.SaveFile.GetRecords<CTA_Profile>(CreativesTestApp.KEY_PROFILES).Length);
        Assert.True(run.Menu.CTA_isEnable);
        Assert.True(app.cm_button!.ActiveSelf);

        run.Click(app.cm_button.GetComponent<UiButton>()!);
        Assert.True(app.MainMenu!.isRootPage);
        // The profile still equals the defaults here, yet it can be applied: what counts is
        // whether it has been applied in this launch, not whether it was edited.
        Assert.True(app.MainMenu.apply_button!.GameObject.ActiveSelf, "nothing is applied yet");
        Assert.False(run.Menu.GameObject.ActiveSelf, "the home screen gives way to the studio");
    }

    /// <summary>
    /// Two games run one after the other on one folder. The first edits and applies slot 2, the
    /// second checks that the values were read back, that they have no effect until applied, and
    /// that applying then reaches each hook.
    /// </summary>
    [Fact]
    public void A_profile_is_stored_survives_a_restart_and_its_apply_reaches_the_hooks()
    {
        var data = GameRun.NewTempFolder();
        try
        {
            // The inner block disposes the first game before the second opens the same folder, so
            // the second reads what was stored rather than sharing live state.
            using (var run = Launch(data))
            {
                run.WaitForCover();
                App.LoadCurrentProfile(2, true);
                // A ref local, so the assignments below land in the studio's own current profile
                // and not in a copy.
                ref var p = ref CreativesTestApp.current_profile;
                p.gameplay_speed_scale = 2f;
                p.rope_length_scale = 1.6f;      // 360-degree mode is off: back to 1 on applying
                p.is_fog_active = false;
                p.current_light_preset = LightingPresetType.NONE;
                p.custom_fog_color_hex = "FF0000";
                p.is_camera_fixed_fov = true;
                p.camera_fixed_fov = 50;
                p.is_camera_start_behind = true;
                p.current_race = 7;
                p.current_track = 1;
                p.is_visibility_opponents = false;
                p.is_god_mode = true;
                p.is_ui_vis_scores = false;
                p.is_ui_vis_messages = false;
                p.is_ui_vis_start_timer = false;
                p.camera_angle_shift_pos = new Vector3(1f, 2f, -3f);
                p.camera_screen_shift = new Vector2(0.4f, 0.6f);
                App.ApplyCurrentProfile();
                // Applying corrects the stored profile too, not only the values handed to the
                // game: the 1.6 set above has become 1 in slot 2.
                Assert.Equal(1f, App.all_profiles[2].rope_length_scale);
                Assert.True(App.CheckForApply());
            }

            using (var run = Launch(data))
            {
                run.WaitForCover();
                var app = App;
                Assert.Equal(2, app.current_profile_id);
                var stored = CreativesTestApp.current_profile;
                Assert.Equal(2f, stored.gameplay_speed_scale);
                Assert.Equal(1f, stored.rope_length_scale);
                Assert.Equal(7, stored.current_race);
                Assert.Equal(new Vector3(1f, 2f, -3f), stored.camera_angle_shift_pos);
                Assert.Equal(new Vector2(0.4f, 0.6f), stored.camera_screen_shift);
                // Editing slot 2 must leave the other slots alone; slot 0 still equals a new
                // profile.
                Assert.Equal(new CTA_Profile(), app.all_profiles[0]);
                Assert.False(app.CheckForApply(), "a new launch has applied nothing yet");
                // The stored speed scale of 2 is loaded but not in force yet, so time still runs
                // at the default.
                Assert.Equal(Constants.DEFAULT_TIME_SCALE, run.Engine.Time.TimeScale);

                app.ApplyCurrentProfile();
                // A speed scale of 2 gives a time scale of 2.7 and a fixed step of 0.04. Both are
                // checked in the constants and in the engine's clock, since the two must agree;
                // the last argument compares to five decimals.
                Assert.Equal(2.7f, Constants.CURRENT_TIME_SCALE, 5);
                Assert.Equal(0.04f, Constants.CURRENT_FIXED_DELTA_TIME, 5);
                Assert.Equal(2.7f, run.Engine.Time.TimeScale, 5);
                Assert.Equal(0.04f, run.Engine.Time.FixedDeltaTime, 5);
                var palette = run.Registry.Palette;
                Assert.True(palette.isCTA_Enable);
                Assert.False(run.Engine.Rendering.FogEnabled);
                // Profiles keep colours without the leading #, while the expected colour is
                // written with it.
                Assert.Equal(Color.FromHex("#FF0000"), palette.CTA_tints.Fog);
                Assert.True(run.Registry.Cam.CTA_is_FixedFOV);
                Assert.Equal(50, run.Registry.Cam.CTA_FOV_Fixed);
                Assert.Equal(new Vector3(1f, 2f, -3f), run.Registry.Cam.cm_transposer!.FollowOffset);
                Assert.True(run.World.vcamManager!.CTA_is_StartCamBehind);
                var track = run.World.TLevelManaget!;
                Assert.True(track.isCTA_Enable);
                Assert.Equal(1, track.CTA_current_track_id);
                Assert.Equal(7, run.Score.current_race);
                Assert.True(run.World.CTA_isGodMode);
                Assert.All(run.World.bots, b => Assert.False(b.CTA_isBotVis));
                Assert.False(run.Registry.UI.inGame_UI!.CTA_isScoreVis);
                Assert.False(run.Menu.CTA_isTimerVis);
                Assert.False(run.Registry.Messages.isActive);
                // The home screen was set up again in the applied set-up: the race shown is the studio's.
                Assert.True(run.Menu.isActive);
                Assert.Equal(7, run.Score.current_race);
                Assert.Equal(2.7f, run.Engine.Time.TimeScale, 5);
            }
        }
        finally
        {
            // Deleted in a finally block so a failed assertion leaves no folder behind, and only
            // after both games have been disposed.
            GameRun.TryDelete(data);
        }
    }

    /// <summary>
    /// Stored values are repaired on loading, each on its own: profile number 9 becomes 2, the last
    /// slot; race 5000 becomes the highest race; a speed that is not a number becomes 1. Fields
    /// missing from the record, such as the fog colour, take their defaults, and slots with no
    /// record become new profiles.
    /// </summary>
    [Fact]
    public void A_damaged_store_of_profiles_falls_back_to_start_values()
    {
        var data = GameRun.NewTempFolder();
        try
        {
            // The bad data is written by a game without the studio, so no running studio can
            // correct or overwrite it before the second launch reads it.
            using (var run = new GameRun(data).Launch())
            {
                run.Engine.SaveFile.SetInt(CreativesTestApp.KEY_CURRENT_PID, 9);
                run.Engine.SaveFile.SetRecords(CreativesTestApp.KEY_PROFILES, new[] { new { current_race = 5000, gameplay_speed_scale = float.NaN } });
            }
            using (Launch(data))
            {
                Assert.Equal(2, App.current_profile_id);
                Assert.Equal(CTA_Profile.MAX_RACE, App.all_profiles[0].current_race);
                Assert.Equal(1f, App.all_profiles[0].gameplay_speed_scale);
                Assert.Equal("6DD9FF", App.all_profiles[0].custom_fog_color_hex);
                Assert.Equal(new CTA_Profile(), App.all_profiles[1]);
            }
        }
        finally
        {
            GameRun.TryDelete(data);
        }
    }

    /// <summary>
    /// Numbers are held to the range, so -3 gives 1 and 1500 gives 999. Twenty nines are too large
    /// for a 64-bit integer but still count as a large number and give 999. Empty text gives 1,
    /// whereas text that is no number, such as abc, keeps the race passed as `kept`, here 4.
    /// </summary>
    [Theory]
    [InlineData("0", 1)]
    [InlineData("", 1)]
    [InlineData("1500", 999)]
    [InlineData("12", 12)]
    [InlineData("-3", 1)]
    [InlineData("99999999999999999999", 999)]
    [InlineData("abc", 4)]
    public void A_race_number_text_gives_a_race_from_1_to_999(string text, int race) =>
        Assert.Equal(race, CTA_MenuProgressionLayouts.RaceNumber(text, kept: 4));

    /// <summary>
    /// A null `color` marks a text that must be refused. The check and the conversion have to
    /// agree: whatever `IsHex` refuses, `ColorOr` answers with its fallback, magenta here, which
    /// none of the accepted rows produce.
    /// </summary>
    [Theory]
    [InlineData("00FF00", "#00FF00")]
    [InlineData("00ff0080", "#00FF0080")]
    [InlineData("FFF", null)]          // three digits: a colour to Color.TryParseHex, not to the studio's fields
    [InlineData("#00FF00", null)]
    [InlineData("GG0000", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_studio_colour_text_has_six_or_eight_hexadecimal_digits(string? text, string? color)
    {
        Assert.Equal(color is not null, StudioKit.IsHex(text));
        Assert.Equal(color is null ? Color.Magenta : Color.FromHex(color), StudioKit.ColorOr(text, Color.Magenta));
    }

    [Fact]
    public void The_race_page_names_the_location_and_its_sliders_say_their_values()
    {
        Assert.Equal("Big City", CTA_MenuProgressionLayouts.LocationOf(1));
        Assert.Equal("River", CTA_MenuProgressionLayouts.LocationOf(4));
        Assert.Equal("Big City", CTA_MenuProgressionLayouts.LocationOf(5));
        Assert.Equal("Speed scale: 2.00", CTA_MenuProgressionLayouts.SpeedText(2f));
        // A positive shift carries an explicit plus sign, while zero has no sign.
        Assert.Equal("FOV Shift: +5", CTA_CamSetupMenu.FovShiftText(5));
        Assert.Equal("FOV Shift: -5", CTA_CamSetupMenu.FovShiftText(-5));
        Assert.Equal("FOV Shift: 0", CTA_CamSetupMenu.FovShiftText(0));
        Assert.Equal("Distance: 5.3", CTA_CamSetupMenu.DistanceText(5.32f));
    }

    [Fact]
    public void The_light_page_checks_the_chosen_preset_validates_colours_and_follows_the_sky_switch()
    {
        using var run = Launch();
        run.WaitForCover();
        App.Show();
        var menu = App.MainMenu!;
        menu.Show_BackgroundSettingsWindow();
        var page = menu.BackgroundSettingsWindow!;
        // Applying is offered on the root page only; a sub-page shows a way back in its place.
        Assert.False(menu.apply_button!.GameObject.ActiveSelf);
        Assert.Equal("Back", menu.back_button_label!.Text);

        // The button's index is also the preset's index: button 1 selects the pink evening light,
        // and its colours are the ones the palette returns for 1. Choosing a preset copies those
        // colours into the custom colour fields and the profile.
        run.Click(page.preset_buttons[1]);
        Assert.Equal(LightingPresetType.PINK_EVENING_LIGHT, CreativesTestApp.current_profile.current_light_preset);
        Assert.Equal(new Vector2(100, -100), page.check_mark!.RectTransform.AnchoredPosition);
        var (fog, sky, light) = run.Registry.Palette.GetLightPresetHexColors(1);
        Assert.Equal(fog, page.fog_field!.Text);
        Assert.Equal(sky, page.sky_field!.Text);
        Assert.Equal(light, CreativesTestApp.current_profile.custom_light_color_hex);

        // Colour fields take hexadecimal colours only.
        page.sky_off_toggle!.IsOn = true;
        // A frame is run so that the switch has taken effect on the other controls. With the sky
        // off, the presets and the sky and light fields are locked, while the background colour
        // and the swatches stay usable.
        run.Host.RunFrame();
        Assert.All(page.preset_buttons, b => Assert.False(b.Interactable));
        Assert.False(page.sky_field.Interactable);
        Assert.False(page.light_field!.Interactable);
        Assert.True(page.background_field!.Interactable);
        Assert.All(page.swatches, s => Assert.True(s.Interactable));

        run.Click(page.background_field);
        // The newline submits the field. The entry is refused as a whole, not filtered letter by
        // letter: the e is a hexadecimal digit, yet the field ends empty and the profile keeps its
        // earlier colour.
        run.Type("nothex\n");
        Assert.Equal("", page.background_field.Text);
        Assert.Equal("31F647", CreativesTestApp.current_profile.custom_background_color_hex);
        run.Click(page.background_field);
        run.Type("0047bb\n");
        // Accepted text is stored in capitals, whatever case was typed.
        Assert.Equal("0047BB", CreativesTestApp.current_profile.custom_background_color_hex);

        // Back on the root page the changed set-up can be applied; applying hides the button.
        menu.OnBackButton();
        Assert.True(menu.isRootPage);
        Assert.True(menu.apply_button.GameObject.ActiveSelf);
        run.Click(menu.apply_button);
        Assert.False(menu.apply_button.GameObject.ActiveSelf);
        // With the sky switched off, the camera clears to the typed background colour once the
        // set-up is applied.
        Assert.Equal(CameraClear.SolidColor, run.Registry.Cam.main_!.ClearFlags);
        Assert.Equal(Color.FromHex("#0047BB"), run.Registry.Cam.main_.BackgroundColor);
    }

    [Fact]
    public void Show_all_and_hide_all_set_every_switch_of_their_page()
    {
        using var run = Launch();
        run.WaitForCover();
        App.Show();
        var menu = App.MainMenu!;
        UiButton Button(CTA_MenuWindow page, string name) => page.Transform.Find(name)!.GameObject.GetComponent<UiButton>()!;

        menu.Show_VisibilityGameobjectsSettingsWindow();
        run.Click(Button(menu.VisibilityGameobjectsSettingsWindow!, "HideAll"));
        var p = CreativesTestApp.current_profile;
        Assert.All(new[] { p.is_visibility_road, p.is_visibility_buildings, p.is_visibility_traffic, p.is_visibility_layers, p.is_visibility_rings,
            p.is_visibility_opponents, p.is_visibility_sticker_crown, p.is_visibility_money, p.is_visibility_coins }, Assert.False);
        Assert.True(p.is_ui_vis_scores, "the display page's switches are its own");
        run.Click(Button(menu.VisibilityGameobjectsSettingsWindow!, "ShowAll"));
        // Read again after the click, so the checks see the profile as ShowAll left it.
        p = CreativesTestApp.current_profile;
        Assert.All(new[] { p.is_visibility_road, p.is_visibility_money, p.is_visibility_coins }, Assert.True);

        menu.OnBackButton();
        menu.Show_UISettingsWindow();
        run.Click(Button(menu.UISettingsWindow!, "HideAll"));
        p = CreativesTestApp.current_profile;
        Assert.All(new[] { p.is_ui_vis_scores, p.is_ui_vis_race_info, p.is_ui_vis_start_timer, p.is_ui_vis_messages }, Assert.False);
        Assert.True(p.is_visibility_road);
    }

    /// <summary>
    /// The rope scale has meaning only in 360-degree mode, so the slider is locked until the mode
    /// is on. With the mode on, applying keeps 1.5; with it off, applying puts the scale back to 1.
    /// </summary>
    [Fact]
    public void The_race_page_keeps_the_rope_slider_to_360_degree_mode()
    {
        using var run = Launch();
        run.WaitForCover();
        App.Show();
        App.MainMenu!.Show_ProgressionLayoutWindow();
        var page = App.MainMenu.ProgressionLayoutWindow!;
        Assert.False(page.rope_slider!.Interactable);
        run.Click(page.swing360_toggle!);
        Assert.True(CreativesTestApp.current_profile.is_swing360_mode);
        Assert.True(page.rope_slider.Interactable);
        page.rope_slider.Value = 1.5f;
        Assert.Equal("Rope length scale: 1.50", page.rope_label!.Text);
        Assert.Equal(1.5f, CreativesTestApp.current_profile.rope_length_scale);
        App.ApplyCurrentProfile();
        Assert.Equal(1.5f, App.applied_profile.rope_length_scale);
        Assert.True(run.World.player!.CTA_isSwing360Mode);
    }
}

/// <summary>
/// Covers what an applied set-up does to the built track, to a running race and to the on-screen
/// markers. It shares the collection because it uses the same static studio state.
/// </summary>
[Collection("Game")]
public sealed class StudioStagingTests
{
    static CreativesTestApp App => CreativesTestApp.Instance!;

    [Fact]
    public void An_applied_set_up_builds_its_track_with_its_object_groups_money_and_coins()
    {
        // The scene's own racers and track are asked for here, as the test looks at the parts and
        // items of the track that gets built.
        using var run = new GameRun(sceneRacers: true, launch: new GameLaunch { Studio = true }).Launch();
        run.WaitForCover();
        ref var p = ref CreativesTestApp.current_profile;
        p.current_track = 2;
        p.current_race = 3;
        p.is_visibility_buildings = false;
        p.is_visibility_money = true;
        p.is_visibility_coins = true;
        App.ApplyCurrentProfile();
        run.Host.RunFrame();

        var manager = run.World.TLevelManaget!;
        var track = manager.current_track!;
        // The track number is a zero-based index into the template names. The built track is an
        // instance whose name may carry a "(Clone)" suffix, so that is removed before comparing.
        Assert.Equal(manager.TemplateNames()[2], track.GameObject.Name.Replace("(Clone)", "").Trim());
        Assert.Equal(3, run.Score.current_race);
        Assert.NotEmpty(track.money_items);
        Assert.NotEmpty(track.coin_items);
        Assert.All(track.coin_items, c => Assert.True(c.isCoins));
        Assert.True(track.moneys_go!.ActiveSelf && track.coins_go!.ActiveSelf);
        // Hiding the buildings turns off the object groups from index 3 on in each track part, and
        // the group at index 0 must stay visible.
        Assert.All(track.track_parts, part => Assert.All(part.CTA_Vis_Objects.Skip(3), g => Assert.False(g.ActiveSelf)));
        Assert.All(track.track_parts, part => Assert.True(part.CTA_Vis_Objects[0].ActiveSelf));
    }

    [Fact]
    public void An_endless_set_up_offers_an_exit_during_the_race_and_the_exit_ends_it()
    {
        using var run = new GameRun(launch: new GameLaunch { Studio = true }).Launch();
        run.WaitForCover();
        CreativesTestApp.current_profile.is_endless_mode = true;
        App.ApplyCurrentProfile();
        // Applying sets the home screen up again, so the cover is awaited a second time before the
        // buttons are checked.
        run.WaitForCover();
        Assert.True(App.cm_button!.ActiveSelf);
        Assert.False(App.exit_race_button!.ActiveSelf);

        run.StartRace();
        Assert.False(App.cm_button.ActiveSelf);
        Assert.True(App.exit_race_button.ActiveSelf);
        run.Click(App.exit_race_button.GetComponent<UiButton>()!);
        Assert.True(App.exit_race_window!.ActiveSelf);
        // The open exit window takes the game's input away so that the racer is not steered behind
        // it; closing the window must give it back, or the race could not go on.
        Assert.False(run.Registry.Input.isActive);
        App.CloseExitRaceWindow();
        Assert.True(run.Registry.Input.isActive);
        Assert.False(App.exit_race_window.ActiveSelf);

        App.OnExitRaceButton();
        // Forcing the exit returns to the home screen with the race at its first stage, and the
        // two studio buttons swap back.
        App.ForceExitRace();
        Assert.True(run.Host.RunUntil(() => run.Menu.isActive, 20), "the home screen did not come back");
        Assert.Equal(1, run.Score.current_race_stage);
        Assert.True(App.cm_button.ActiveSelf);
        Assert.False(App.exit_race_button.ActiveSelf);
    }

    [Fact]
    public void The_markers_follow_the_hidden_racer_and_the_held_pointer()
    {
        using var run = new GameRun(launch: new GameLaunch { Studio = true }).Launch();
        run.WaitForCover();
        ref var p = ref CreativesTestApp.current_profile;
        p.is_visibility_character = false;
        p.is_thumb_tracking_active = true;
        p.is_thumb_tracking_use_color_square = true;
        p.thumb_tracking_square_color_hex = "00FF00";
        App.ApplyCurrentProfile();
        run.Host.RunFrame();

        var tracker = App.character_tracker!;
        Assert.True(tracker.GameObject.ActiveSelf);
        // With the racer hidden, its marker takes its place, one unit above the ragdoll's
        // position.
        Assert.Equal(run.World.player!.ragdoll_pos + Vector3.UnitY, tracker.Transform.Position);

        var thumb = App.thumb_tracker!;
        Assert.False(thumb.marker!.GameObject.ActiveSelf, "no marker while nothing is pressed");
        var at = new Vector2(300, 200);
        // The position is queued before the press, so the press happens at that point. The frames
        // run afterwards let the game take in the queued input and place the marker.
        run.Engine.Input.QueuePointerPosition(at);
        run.Engine.Input.QueuePointer(0, true);
        run.Host.RunFrames(2);
        Assert.True(thumb.marker.GameObject.ActiveSelf);
        Assert.True(thumb.square_image!.GameObject.ActiveSelf);
        Assert.Equal(Color.FromHex("#00FF00"), thumb.square_image.Color);
        // The centre is compared with a tolerance of less than one unit, not exactly, because the
        // marker's place comes out of the screen layout.
        Assert.True(Vector2.Distance(at, thumb.marker.ScreenRect.Center) < 1f, "the marker stands under the pointer");
        run.Engine.Input.QueuePointer(0, false);
        run.Host.RunFrame();
        Assert.False(thumb.marker.GameObject.ActiveSelf);
    }
}
