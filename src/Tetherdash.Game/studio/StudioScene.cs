using System.Numerics;
using Tetherdash.Game.UI;
using Tetherdash.Platform;
using static Tetherdash.Game.UI.ScreenKit;

namespace Tetherdash.Game.Studio;

/// <summary>
/// The studio's object in the play scene: its canvas over the game's screens (below the pause menu)
/// with the studio button, the exit-race button and window, the menu, the camera set-up, the pointer
/// marker, and the marker over a hidden racer.
/// </summary>
public static class StudioScene
{
    public const string ObjectName = "CreativesTestApp";
    public const int SORTING_ORDER = 80;

    public static CreativesTestApp Build(Scene scene, Transform managers)
    {
        var canvas = UiFactory.CreateCanvas(scene, ObjectName, SORTING_ORDER, managers);
        // The app wakes after its parts are built, when the canvas comes to life.
        canvas.GameObject.SetActive(false);
        var app = canvas.GameObject.AddComponent<CreativesTestApp>();
        var t = canvas.Transform;

        var studio = Button(t, "StudioButton", BoosterColor, new Vector2(230, 110));
        // Below the middle of the left edge, where the skins' arrow sits on a tall window.
        studio.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(230, 110), new Vector2(40, -200), new Vector2(0f, 0.5f));
        Label(studio.Transform, "Label", "STUDIO", 44, Color.White, bold: true).ShrinkToFit().RectTransform.Stretch(12, 0, 12, 0);
        studio.OnClick.AddListener(app.Show);
        app.cm_button = studio.GameObject;

        var exit = Button(t, "ExitRaceButton", Danger, new Vector2(260, 100));
        exit.RectTransform.Place(new Vector2(0f, 1f), new Vector2(260, 100), new Vector2(40, -40), new Vector2(0f, 1f));
        Label(exit.Transform, "Label", "EXIT RACE", 38, Color.White, bold: true).ShrinkToFit().RectTransform.Stretch(12, 0, 12, 0);
        exit.OnClick.AddListener(app.OnExitRaceButton);
        app.exit_race_button = exit.GameObject;
        app.exit_race_window = BuildExitWindow(t, app);

        app.MainMenu = CreativesMainMenu.Build(t, app);
        app.CamSetupMenu = CTA_CamSetupMenu.Build(t, managers, app);
        app.thumb_tracker = CTA_ThumbTracker.Build(t);
        app.character_tracker = CTA_CharacterTracker.Build(scene, managers);
        canvas.GameObject.SetActive(true);
        return app;
    }

    static GameObject BuildExitWindow(Transform canvas, CreativesTestApp app)
    {
        var window = UiFactory.CreateRect(canvas, "ExitRaceWindow").Stretch();
        UiFactory.CreateImage(window.Transform, "Dim", new Color(0.02f, 0.03f, 0.08f, 0.6f)).RectTransform.Stretch();
        var panel = UiFactory.CreateImage(window.Transform, "Panel", PanelStrong);
        panel.CornerRadius = 40;
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(800, 380));
        Label(panel.Transform, "Title", "End this race?", 60, Color.White, bold: true).RectTransform
            .Place(new Vector2(0.5f, 1f), new Vector2(740, 100), new Vector2(0, -40), new Vector2(0.5f, 1f));
        var yes = StudioKit.TextButton(panel.Transform, "ExitButton", "EXIT", Danger, 44);
        yes.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(330, 110), new Vector2(-180, 50), new Vector2(0.5f, 0f));
        yes.OnClick.AddListener(app.ForceExitRace);
        var no = StudioKit.TextButton(panel.Transform, "KeepButton", "KEEP RACING", UnlockColor, 44);
        no.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(330, 110), new Vector2(180, 50), new Vector2(0.5f, 0f));
        no.OnClick.AddListener(app.CloseExitRaceWindow);
        return window.GameObject;
    }
}
