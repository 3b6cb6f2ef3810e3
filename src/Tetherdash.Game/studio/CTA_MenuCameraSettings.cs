using Tetherdash.Platform;

namespace Tetherdash.Game.Studio;

/// <summary>The start filmed from behind, and the way into the camera set-up for the angle or the field of view.</summary>
public sealed class CTA_MenuCameraSettings : CTA_MenuWindow
{
    public UiToggle? start_behind_toggle;

    public static CTA_MenuCameraSettings Build(Transform parent, CreativesTestApp app)
    {
        var page = UiFactory.CreateRect(parent, "CameraSettings").Stretch().GameObject.AddComponent<CTA_MenuCameraSettings>();
        page.start_behind_toggle = page.BindToggle("StartBehind", "Start filmed from behind", () => Profile.is_camera_start_behind,
            v => Profile.is_camera_start_behind = v);
        page.AddButton("Angle", "Angle, distance and screen position", () => app.ShowCamSetUpMenu(CTA_CamSetupMenu.ANGLE_BLOCK));
        page.AddButton("Fov", "Field of view", () => app.ShowCamSetUpMenu(CTA_CamSetupMenu.FOV_BLOCK));
        return page;
    }
}
