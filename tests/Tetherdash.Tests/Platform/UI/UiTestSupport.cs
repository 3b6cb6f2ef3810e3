using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.UI;

/// <summary>A headless engine with one screen canvas on a window of a given size.</summary>
sealed class UiFixture
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;

    public UiFixture(float width = 1080, float height = 1920)
    {
        Host = new HeadlessHost();
        Engine.Input.ScreenSize = new Vector2(width, height);
        Engine.Ui.TextMetrics = MonoMetrics.Instance;
        Canvas = UiFactory.CreateCanvas(Engine.Scene, "Canvas");
    }

    public Engine Engine => Host.Engine;
    public Transform Root => Canvas.Transform;

    /// <summary>A plain image at a canvas position (pivot centred) with a size.</summary>
    public UiImage Image(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var image = UiFactory.CreateImage(parent ?? Root, name, Color.White);
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), size, position);
        return image;
    }

    public UiButton Button(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var image = Image(name, position, size, parent);
        var button = image.GameObject.AddComponent<UiButton>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>Screen pixel of a canvas point (canvas centred, y up) on this window.</summary>
    public Vector2 Screen(Vector2 canvasPoint)
    {
        float s = Canvas.ScaleFactor;
        var size = Engine.Input.ScreenSize;
        return new Vector2(size.X / 2 + canvasPoint.X * s, size.Y / 2 - canvasPoint.Y * s);
    }

    public void MoveTo(Vector2 canvasPoint) => Engine.Input.QueuePointerPosition(Screen(canvasPoint));

    /// <summary>Presses at a canvas point, runs a frame, releases at another, runs a frame.</summary>
    public void Tap(Vector2 at, Vector2? releaseAt = null)
    {
        MoveTo(at);
        Engine.Input.QueuePointer(0, true);
        Host.RunFrame();
        MoveTo(releaseAt ?? at);
        Engine.Input.QueuePointer(0, false);
        Host.RunFrame();
    }
}
