using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Dezar.DrawReplay;

/// <summary>
/// The least a frame of the game can cost in this window: a picture of the render scale's size cleared, shown in the
/// window (stretched bilinearly when it is smaller, as the game's scene picture is) and swapped, drawing nothing.
/// </summary>
internal static class Floor
{
    public static List<double> Measure(float scale, int frames)
    {
        var screenW = Raylib.GetScreenWidth();
        var screenH = Raylib.GetScreenHeight();
        var width = Math.Max(1, (int)MathF.Round(screenW * scale));
        var height = Math.Max(1, (int)MathF.Round(screenH * scale));
        var direct = width >= screenW && height >= screenH;
        var target = default(RenderTexture2D);
        if (!direct)
        {
            target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        var times = new List<double>(frames);
        // The first frame uncounted, as the replay and the game's bench leave out their first.
        for (var i = -1; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            if (!direct)
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(Color.Black);
                Raylib.EndTextureMode();
            }
            Raylib.ClearBackground(Color.Black);
            if (!direct)
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height),
                    new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0f, Color.White);
            Raylib.EndDrawing();
            if (i >= 0)
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        if (!direct)
            Raylib.UnloadRenderTexture(target);
        return times;
    }
}
