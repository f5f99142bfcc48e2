using Dezar.Engine;

namespace Dezar.Desktop;

/// <summary>
/// When the host holds the mouse captured for mouse look. The rule: captured while the window has focus, a
/// first-person controller wants it (enabled, asking for capture, game time running) and no panel with a button
/// is open — a panel being an interface image that catches presses with a clickable button drawn on or inside it.
/// Esc lets the mouse go (the game pauses on Esc as well); a left click in the window takes it again when the
/// rule allows. Scripted and bot runs never capture: their looks come from the script.
/// </summary>
internal sealed class PointerCapture
{
    private const int SearchInterval = 30;
    private FirstPersonController? _controller;
    private Scene? _scene;
    private int _framesSinceSearch = SearchInterval;
    private bool _releasedByEscape;

    /// <summary>Decides this frame's capture from the world as the last frame left it.</summary>
    public bool Decide(World world, bool focused, bool escapePressed, bool clicked)
    {
        if (escapePressed)
            _releasedByEscape = true;
        else if (clicked && !world.Input.PointerCaptured)
            _releasedByEscape = false;
        if (!focused || _releasedByEscape)
            return false;
        var controller = Controller(world);
        return controller != null && controller.WantsPointerCapture && !IsPanelOpen(world);
    }

    private FirstPersonController? Controller(World world)
    {
        if (!ReferenceEquals(_scene, world.ActiveScene))
        {
            _scene = world.ActiveScene;
            _controller = null;
            _framesSinceSearch = SearchInterval;
        }
        if (_controller.IsLive() && _controller!.SceneObject.ActiveInHierarchy)
            return _controller;
        // The player may be switched on after the scene starts: look again now and then, not every frame.
        if (++_framesSinceSearch < SearchInterval)
            return null;
        _framesSinceSearch = 0;
        _controller = world.FindFirst<FirstPersonController>();
        return _controller;
    }

    /// <summary>Whether a clickable button is drawn on a panel: it or an ancestor below its canvas has an image that catches presses.</summary>
    public static bool IsPanelOpen(World world)
    {
        var items = world.Ui.BuildDrawList();
        for (var i = 0; i < items.Length; i++)
        {
            var image = items[i].Image;
            if (image == null)
                continue;
            var button = image.SceneObject.GetComponent<Button>();
            if (button != null && button.IsClickable && OnPanel(image.SceneObject))
                return true;
        }
        return false;
    }

    private static bool OnPanel(SceneObject buttonObject)
    {
        for (var o = buttonObject.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() != null)
                return false;
            var image = o.GetComponent<Image>();
            if (image != null && image.RaycastTarget && image.IsActiveAndEnabled)
                return true;
        }
        return false;
    }
}
