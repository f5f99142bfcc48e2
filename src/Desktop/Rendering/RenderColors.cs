using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Dezar.Desktop.Rendering;

internal static class RenderColors
{
    public static RColor ToRaylib(Engine.Rendering.Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector3 Rgb(Engine.Rendering.Color c) => new(c.R, c.G, c.B);

    /// <summary>An sRGB colour (as authored) in linear light, for the shader's sums.</summary>
    public static Vector3 Linear(Engine.Rendering.Color c) =>
        new(MathF.Pow(c.R, LitShader.Gamma), MathF.Pow(c.G, LitShader.Gamma), MathF.Pow(c.B, LitShader.Gamma));

    /// <summary>Linear light back to sRGB, as the display shows it.</summary>
    public static Vector3 Encode(Vector3 linear) =>
        new(MathF.Pow(MathF.Max(linear.X, 0f), 1f / LitShader.Gamma), MathF.Pow(MathF.Max(linear.Y, 0f), 1f / LitShader.Gamma),
            MathF.Pow(MathF.Max(linear.Z, 0f), 1f / LitShader.Gamma));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
