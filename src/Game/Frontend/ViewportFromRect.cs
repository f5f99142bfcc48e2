using Dezar.Engine;

namespace Dezar.Game.Frontend;

/// <summary>
/// Keeps its camera's viewport on an interface rectangle, so that a 3-D view fills its window in a panel at any window
/// size (the interface keeps its 16:9 reference box centred, the viewport is a fraction of the whole window).
/// </summary>
public class ViewportFromRect : Component
{
    public SceneObject? Rect;

    protected override void OnFrame()
    {
        var camera = GetComponent<Camera>();
        var screen = World.Ui.ScreenSize;
        if (camera == null || !Rect.IsLive() || screen.X <= 0 || screen.Y <= 0 || !UiLayout.TryGetScreenBox(Rect, out var box))
            return;
        camera.Viewport = new System.Numerics.Vector4(box.X / screen.X, box.Y / screen.Y, box.Width / screen.X, box.Height / screen.Y);
    }
}
