using System.Numerics;

namespace Dezar.Desktop.Rendering;

/// <summary>
/// How the world shader finishes a camera's picture: the black point after the display curve, the strength of the
/// grain, the vignette and the drained colour (each 0..1), the viewport they are laid over (x, y from the bottom
/// left, width, height, in framebuffer pixels) and the grain's seed for this frame.
/// </summary>
internal readonly record struct PictureFinish(float BlackLevel, float Grain, float Vignette, float Desaturation, Vector4 Viewport, float Seed);
