using Dezar.Engine;
using Dezar.Desktop.Rendering;
using Raylib_cs;

namespace Dezar.Desktop;

/// <summary>
/// Puts the player's display settings on the window and the renderer as soon as they change: full screen, and the
/// render quality as the 3-D scene's render scale (the command line's scale stands until the player chooses).
/// </summary>
internal sealed class DisplayApplier
{
    private readonly float _hostRenderScale;
    private bool? _fullScreen;
    private int _quality = int.MinValue;

    public DisplayApplier(float hostRenderScale) => _hostRenderScale = hostRenderScale;

    public void Apply(DisplaySettings display, SceneRenderer renderer)
    {
        if (_fullScreen != display.FullScreen)
        {
            // The first look only notes the state the window opened in; later changes toggle it.
            if (_fullScreen != null || display.FullScreen)
                Raylib.ToggleBorderlessWindowed();
            _fullScreen = display.FullScreen;
        }
        if (_quality != display.RenderQuality)
        {
            _quality = display.RenderQuality;
            renderer.RenderScale = DisplaySettings.RenderScaleOf(_quality) ?? _hostRenderScale;
        }
    }
}
