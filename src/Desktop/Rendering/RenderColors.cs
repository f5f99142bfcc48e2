using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Dezar.Desktop.Rendering;

internal static class RenderColors
{
    public static RColor ToRaylib(Engine.Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
