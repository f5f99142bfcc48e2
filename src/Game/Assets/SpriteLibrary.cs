using Dezar.Engine;

namespace Dezar.Game.Assets;

/// <summary>The game's built-in interface sprites: light glyphs with a dark outline on transparent ground, frames,
/// joystick parts and the full-screen blood overlay.</summary>
public static partial class SpriteLibrary
{
    /// <summary>Every built-in sprite: its name and the recipe that makes its picture, given the name.</summary>
    public static IReadOnlyList<(string Name, Func<string, Texture> Make)> Recipes { get; } =
    [
        ("coin", name => Coin(name)),
        ("map_place", name => MapPlace(name)),
        ("crosshair", name => Crosshair(name)),
        ("crosshair_usable", name => CrosshairUsable(name)),
        ("icon_hide", name => Eye(name, true)),
        ("icon_unhide", name => Eye(name, false)),
        ("icon_pause", name => Glyph(name, 128, (x, y) => MathF.Min(Sdf.Box(x, y, 48, 64, 10, 32, 3), Sdf.Box(x, y, 80, 64, 10, 32, 3)))),
        ("icon_use", name => Glyph(name, 128, Hand)),
        ("icon_shoot", name => Glyph(name, 128, Pistol)),
        ("icon_change", name => Glyph(name, 128, CycleArrows)),
        ("footprint", name => Footprint(name, right: false)),
        ("footprint_right", name => Footprint(name, right: true)),
        ("star", name => Star(name)),
        ("blood_overlay", name => BloodOverlay(name)),
        ("lock", name => Lock(name)),
        ("highlight", name => Highlight(name)),
        ("panel_frame", name => PanelFrame(name)),
        ("button_frame", name => ButtonFrame(name)),
        ("joystick_base", name => JoystickBase(name)),
        ("joystick_knob", name => JoystickKnob(name)),
        ("snowflake", name => Snowflake(name)),
        ("white", name => TextureLibrary.White(name)),
        ("icon_share", name => Glyph(name, 128, ShareGlyph)),
        ("icon_privacy", name => PrivacyGlyph(name)),
        ("icon_more_games", name => Glyph(name, 128, GamesGrid)),
        ("promo_lantern_hollow", name => LanternHollow(name)),
        ("promo_frozen_mill", name => FrozenMill(name)),
        ("promo_midnight_sleigh", name => MidnightSleigh(name)),
        ("scratches", name => Scratches(name)),
        ("smear", name => Smear(name)),
    ];

    public static IReadOnlyList<string> Names { get; } = Recipes.Select(r => r.Name).ToArray();

    private static readonly Color Ink = new(1f, 1f, 1f);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.65f);
    private static readonly Color Frost = new(0.85f, 0.93f, 1f);

    /// <summary>Adds every sprite; the "white" sprite shares the library's "white" texture when there is one.</summary>
    public static void Register(AssetLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var name in Names)
        {
            if (name == "white")
                library.Add(new Sprite(name, library.GetTexture("white") ?? TextureLibrary.White("white")));
            else
                library.Add(Create(name));
        }
    }

    public static Sprite Create(string name)
    {
        foreach (var (n, make) in Recipes)
            if (n == name)
                return new Sprite(name, make(name));
        throw new ArgumentException($"there is no built-in sprite named \"{name}\"", nameof(name));
    }

    private static Texture Glyph(string name, int size, Func<float, float, float> shape)
    {
        var canvas = new SpriteCanvas(size, size);
        canvas.Outline(shape, Shadow, 4f);
        canvas.Fill(shape, Ink);
        return canvas.ToTexture(name);
    }

    /// <summary>Four ticks round an empty centre, so the crosshair never hides what it points at.</summary>
    private static Texture Crosshair(string name)
    {
        var canvas = new SpriteCanvas(64, 64);
        Func<float, float, float> ticks = (x, y) => MathF.Min(
            MathF.Min(Sdf.Segment(x, y, 32, 10, 32, 24, 1.5f), Sdf.Segment(x, y, 32, 40, 32, 54, 1.5f)),
            MathF.Min(Sdf.Segment(x, y, 10, 32, 24, 32, 1.5f), Sdf.Segment(x, y, 40, 32, 54, 32, 1.5f)));
        canvas.Outline(ticks, Shadow, 1.5f);
        canvas.Fill(ticks, Ink);
        return canvas.ToTexture(name);
    }

    /// <summary>A warm ring with outward ticks: shown when the crosshair is over something that can be used.</summary>
    private static Texture CrosshairUsable(string name)
    {
        var canvas = new SpriteCanvas(64, 64);
        Func<float, float, float> shape = (x, y) => MathF.Min(Sdf.Ring(x, y, 32, 32, 13, 2f), MathF.Min(
            MathF.Min(Sdf.Segment(x, y, 32, 4, 32, 14, 2f), Sdf.Segment(x, y, 32, 50, 32, 60, 2f)),
            MathF.Min(Sdf.Segment(x, y, 4, 32, 14, 32, 2f), Sdf.Segment(x, y, 50, 32, 60, 32, 2f))));
        canvas.Outline(shape, Shadow, 1.5f);
        canvas.Fill(shape, new Color(1f, 0.85f, 0.35f));
        return canvas.ToTexture(name);
    }

    /// <summary>An eye (two circles intersecting in a lens, an iris and a pupil); crossed out when hidden.</summary>
    private static Texture Eye(string name, bool crossed)
    {
        var canvas = new SpriteCanvas(128, 128);
        Func<float, float, float> lens = (x, y) =>
            MathF.Max(Sdf.Circle(x, y, 64, 94.6f, 58.6f), Sdf.Circle(x, y, 64, 33.4f, 58.6f));
        Func<float, float, float> eye = (x, y) => MathF.Min(MathF.Abs(lens(x, y)) - 4f, Sdf.Circle(x, y, 64, 64, 19));
        Func<float, float, float> slash = (x, y) => Sdf.Segment(x, y, 24, 24, 104, 104, 5f);
        canvas.Outline(eye, Shadow, 4f);
        canvas.Fill(eye, Ink);
        canvas.Fill((x, y) => Sdf.Circle(x, y, 64, 64, 8), new Color(0.1f, 0.1f, 0.12f));
        if (crossed)
        {
            canvas.Erase((x, y) => slash(x, y) - 5f);
            canvas.Outline(slash, Shadow, 3f);
            canvas.Fill(slash, Ink);
        }

        return canvas.ToTexture(name);
    }

    private static float Hand(float x, float y)
    {
        var d = Sdf.Box(x, y, 63, 84, 25, 22, 10);
        d = MathF.Min(d, Sdf.Segment(x, y, 44, 76, 44, 42, 6.5f));
        d = MathF.Min(d, Sdf.Segment(x, y, 57, 76, 57, 30, 6.5f));
        d = MathF.Min(d, Sdf.Segment(x, y, 70, 76, 70, 30, 6.5f));
        d = MathF.Min(d, Sdf.Segment(x, y, 83, 76, 83, 40, 6.5f));
        return MathF.Min(d, Sdf.Segment(x, y, 40, 92, 24, 68, 7f));
    }

    private static float Pistol(float x, float y)
    {
        var d = Sdf.Box(x, y, 68, 46, 40, 11, 3);
        d = MathF.Min(d, Sdf.Segment(x, y, 44, 56, 34, 98, 11f));
        d = MathF.Min(d, Sdf.Arc(x, y, 62, 60, 11, 3f, 0f, MathF.PI));
        return MathF.Min(d, Sdf.Box(x, y, 101, 33, 4, 4, 1));
    }

    /// <summary>Two arrows chasing each other round a circle: "change".</summary>
    private static float CycleArrows(float x, float y)
    {
        const float r = 34f;
        var d = MathF.Min(Sdf.Arc(x, y, 64, 64, r, 6f, -2.6f, -0.35f), Sdf.Arc(x, y, 64, 64, r, 6f, 0.55f, 2.8f));
        d = MathF.Min(d, ArrowHead(x, y, -0.35f, r));
        return MathF.Min(d, ArrowHead(x, y, 2.8f, r));
    }

    private static float ArrowHead(float x, float y, float angle, float r)
    {
        var nx = MathF.Cos(angle);
        var ny = MathF.Sin(angle);
        var ex = 64 + r * nx;
        var ey = 64 + r * ny;
        var tx = -ny;
        var ty = nx;
        return MathF.Min(Sdf.Segment(x, y, ex, ey, ex - 14 * tx + 13 * nx, ey - 14 * ty + 13 * ny, 6f),
            Sdf.Segment(x, y, ex, ey, ex - 14 * tx - 13 * nx, ey - 14 * ty - 13 * ny, 6f));
    }

    /// <summary>
    /// A left boot's print (the right one mirrored): a sole broad at the ball and narrow at the arch, its
    /// inner edge straighter than the outer, with chevron lugs, and a square heel with bars across, a gap between.
    /// </summary>
    private static Texture Footprint(string name, bool right)
    {
        var canvas = new SpriteCanvas(64, 128);
        // Laid on the floor, the sprite's top lies towards the trail's back: the toe is drawn at the bottom.
        float X(float x) => right ? 64f - x : x;
        float Sole(float x, float y)
        {
            x = X(x);
            y = 128f - y;
            var toe = Sdf.Ellipse(x, y, 34, 24, 19, 20);
            var ball = Sdf.Ellipse(x, y, 32, 44, 22, 20);
            var arch = Sdf.Segment(x, y, 31, 52, 30, 72, 12f);
            return SmoothMin(SmoothMin(toe, ball, 6f), arch, 8f);
        }
        float Heel(float x, float y) => Sdf.Box(X(x), 128f - y, 30, 104, 16, 15, 6);
        // Pale, with a dark rim: the trail's colour tints it (green, then white) and it reads against dark boards
        // and light ones alike, catching the lamps and the torch as the floor does.
        Func<float, float, float> print = (x, y) => MathF.Min(Sole(x, y), Heel(x, y));
        canvas.Outline(print, new Color(0.04f, 0.03f, 0.02f, 0.9f), 3f);
        canvas.Fill(print, new Color(0.94f, 0.96f, 0.9f, 0.95f));
        // The lugs: chevrons across the sole, bars across the heel; the rim of the sole stays whole.
        canvas.Erase((x, y) => Sole(x, y) < -3.5f ? MathF.Abs((128f - y + MathF.Abs(X(x) - 32f) * 0.55f) % 9f - 4.5f) - 1.3f : 1f);
        canvas.Erase((x, y) => Heel(x, y) < -3f ? MathF.Abs(y % 8f - 4f) - 1.2f : 1f);
        return canvas.ToTexture(name);
    }

    /// <summary>Four claw marks raked down a wall: dark gouges, ragged and tapering, with the torn paper pale along
    /// their edges. Laid on a wall, the sprite's top is up.</summary>
    private static Texture Scratches(string name)
    {
        var canvas = new SpriteCanvas(128, 256);
        var random = new SynthRandom(0x5C2A7u);
        for (var claw = 0; claw < 4; claw++)
        {
            var x0 = 26f + claw * 24f + random.NextSigned() * 4f;
            var y0 = 18f + random.NextFloat() * 20f;
            var x1 = x0 - 14f + random.NextSigned() * 5f;
            var y1 = 200f + random.NextFloat() * 40f;
            var xm = (x0 + x1) * 0.5f + random.NextSigned() * 6f;
            var ym = (y0 + y1) * 0.5f;
            float Gouge(float x, float y, float width)
            {
                var t = Math.Clamp((y - y0) / (y1 - y0), 0f, 1f);
                var taper = width * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.15f + 0.05f));
                var ragged = 0.8f * MathF.Sin(y * 0.9f + claw * 2f);
                return MathF.Min(Sdf.Segment(x, y, x0, y0, xm, ym, taper), Sdf.Segment(x, y, xm, ym, x1, y1, taper)) + ragged;
            }
            canvas.Outline((x, y) => Gouge(x, y, 3.2f), new Color(0.62f, 0.56f, 0.48f, 0.7f), 2.2f);
            canvas.Fill((x, y) => Gouge(x, y, 3.2f), new Color(0.05f, 0.035f, 0.03f, 0.95f));
        }
        return canvas.ToTexture(name);
    }

    /// <summary>Something dark dragged along the floor: a broad streak that thins and breaks up towards the top of
    /// the sprite, the way it was dragged.</summary>
    private static Texture Smear(string name)
    {
        var canvas = new SpriteCanvas(128, 256);
        float Streak(float x, float y)
        {
            var t = y / 256f;
            var width = 34f * (1f - 0.75f * t) + 4f * MathF.Sin(y * 0.21f);
            var centre = 64f + 10f * MathF.Sin(y * 0.025f);
            var broken = t > 0.55f ? 6f * MathF.Max(0f, MathF.Sin(y * 0.35f + x * 0.05f)) * (t - 0.55f) * 4f : 0f;
            return MathF.Abs(x - centre) - width + broken + 3f * MathF.Sin(x * 0.7f + y * 0.13f);
        }
        canvas.Fill(Streak, new Color(0.16f, 0.035f, 0.03f, 0.8f));
        canvas.Fill((x, y) => Streak(x, y) + 10f, new Color(0.09f, 0.02f, 0.015f, 0.9f));
        return canvas.ToTexture(name);
    }

    private static float SmoothMin(float a, float b, float k)
    {
        var h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    private static Texture Star(string name)
    {
        var canvas = new SpriteCanvas(64, 64);
        Func<float, float, float> star = (x, y) => Sdf.Star(x, y, 32, 34, 27, 0.45f);
        // Pale, so that an image's colour tints it: white leaves it pale, yellow turns it gold.
        canvas.Outline(star, new Color(0.3f, 0.3f, 0.34f, 0.9f), 2f);
        canvas.Fill(star, new Color(0.93f, 0.93f, 0.96f));
        return canvas.ToTexture(name);
    }

    /// <summary>A red vignette whose ragged edge comes from noise, with splats and drops near the border; the middle
    /// of the screen stays clear.</summary>
    private static Texture BloodOverlay(string name)
    {
        const int size = 256;
        const float half = size / 2f;
        var canvas = new SpriteCanvas(size, size);
        var blood = new Color(0.45f, 0f, 0.02f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                var ragged = 0.15f * (TextureSynth.Fbm(x / (float)size, y / (float)size, 6, 6, 3, 0xB10Du) - 0.5f);
                var a = TextureSynth.SmoothStep(0.62f, 1.15f, Sdf.Length(dx, dy) + ragged) * 0.85f;
                if (a > 0f)
                    canvas.Blend(x, y, blood, a);
            }
        }

        var random = new SynthRandom(0x5B1A77u);
        var splat = new Color(0.55f, 0.02f, 0.03f, 0.9f);
        for (var k = 0; k < 28; k++)
        {
            var angle = random.NextFloat() * MathF.PI * 2f;
            var dist = random.Range(0.8f, 1.05f) * half;
            var cx = half + MathF.Cos(angle) * dist;
            var cy = half + MathF.Sin(angle) * dist;
            var r = random.Range(5f, 15f);
            canvas.FillNear((x, y) => Sdf.Circle(x, y, cx, cy, r), splat, cx, cy, r);
            var ex = half + MathF.Cos(angle) * (dist + 3f * r);
            var ey = half + MathF.Sin(angle) * (dist + 3f * r);
            var hw = r * 0.35f;
            canvas.FillNear((x, y) => Sdf.Segment(x, y, cx, cy, ex, ey, hw), splat, (cx + ex) / 2f, (cy + ey) / 2f,
                2f * r);
            for (var s = 0; s < 4; s++)
            {
                var sx = cx + random.NextSigned() * 2.5f * r;
                var sy = cy + random.NextSigned() * 2.5f * r;
                var sr = random.Range(1.5f, 4f);
                canvas.FillNear((x, y) => Sdf.Circle(x, y, sx, sy, sr), splat, sx, sy, sr);
            }
        }

        return canvas.ToTexture(name);
    }

    private static Texture Lock(string name)
    {
        var canvas = new SpriteCanvas(128, 128);
        Func<float, float, float> shackle = (x, y) => MathF.Min(Sdf.Arc(x, y, 64, 52, 22, 7f, MathF.PI, 2f * MathF.PI),
            MathF.Min(Sdf.Segment(x, y, 42, 52, 42, 66, 7f), Sdf.Segment(x, y, 86, 52, 86, 66, 7f)));
        Func<float, float, float> body = (x, y) => Sdf.Box(x, y, 64, 86, 34, 28, 8);
        Func<float, float, float> whole = (x, y) => MathF.Min(shackle(x, y), body(x, y));
        canvas.Outline(whole, Shadow, 4f);
        canvas.Fill(shackle, new Color(0.75f, 0.75f, 0.78f));
        canvas.Fill(body, new Color(0.85f, 0.68f, 0.28f));
        canvas.Fill((x, y) => MathF.Min(Sdf.Circle(x, y, 64, 80, 7), Sdf.Box(x, y, 64, 92, 3.5f, 10)),
            new Color(0.15f, 0.1f, 0.05f));
        return canvas.ToTexture(name);
    }

    private static Texture Highlight(string name)
    {
        var canvas = new SpriteCanvas(128, 128);
        canvas.Glow((x, y) => Sdf.Ring(x, y, 64, 64, 44, 2.5f), new Color(1f, 0.95f, 0.75f, 0.9f), 16f);
        return canvas.ToTexture(name);
    }

    /// <summary>A dark, nearly opaque panel with a frosted border: rime speckles inside the rim and icicles along
    /// the top.</summary>
    private static Texture PanelFrame(string name)
    {
        const int size = 256;
        var canvas = new SpriteCanvas(size, size);
        Func<float, float, float> panel = (x, y) => Sdf.Box(x, y, 128, 128, 124, 124, 14);
        // Opaque inside its rounded edge: nothing of the screen behind a dialog may show through its window.
        canvas.Fill(panel, new Color(0.05f, 0.07f, 0.11f, 1f));
        canvas.Fill((x, y) => MathF.Abs(panel(x, y) + 3f) - 3f, Frost);
        var random = new SynthRandom(0xF205Eu);
        for (var k = 0; k < 260; k++)
        {
            var along = random.NextFloat() * 4f;
            var depth = 6f + random.NextFloat() * random.NextFloat() * 16f;
            var t = (along % 1f) * 232f + 12f;
            var side = (int)along;
            var x = side switch { 0 => t, 1 => size - depth, 2 => t, _ => depth };
            var y = side switch { 0 => depth, 1 => t, 2 => size - depth, _ => t };
            var r = random.Range(0.8f, 2.4f);
            var speck = Frost.WithAlpha(0.9f - 0.04f * depth);
            canvas.FillNear((px, py) => Sdf.Circle(px, py, x, y, r), speck, x, y, r);
        }

        for (var k = 0; k < 14; k++)
        {
            var x = 22f + k * 16f + random.NextSigned() * 4f;
            var length = random.Range(8f, 20f);
            var top = 5f;
            canvas.FillNear((px, py) =>
                {
                    var tip = Math.Clamp((py - top) / length, 0f, 1f);
                    return Sdf.Segment(px, py, x, top, x, top + length, 0.5f) - 2.5f * (1f - tip);
                },
                Frost.WithAlpha(0.85f), x, top + length / 2f, length);
        }

        return canvas.ToTexture(name);
    }

    private static Texture ButtonFrame(string name)
    {
        var canvas = new SpriteCanvas(256, 96);
        Func<float, float, float> button = (x, y) => Sdf.Box(x, y, 128, 48, 124, 44, 20);
        canvas.Fill(button, new Color(0.08f, 0.1f, 0.16f, 0.9f));
        canvas.Fill((x, y) => Sdf.Box(x, y, 128, 27, 108, 12, 10), new Color(1f, 1f, 1f, 0.08f));
        canvas.Fill((x, y) => MathF.Abs(button(x, y) + 2.5f) - 2.5f, Frost.WithAlpha(0.95f));
        return canvas.ToTexture(name);
    }

    /// <summary>A gold coin with a raised rim and a star stamped in the middle.</summary>
    private static Texture Coin(string name)
    {
        var canvas = new SpriteCanvas(64, 64);
        Func<float, float, float> coin = (x, y) => Sdf.Circle(x, y, 32, 32, 27);
        canvas.Outline(coin, Shadow, 3f);
        canvas.Fill(coin, new Color(0.93f, 0.72f, 0.22f));
        canvas.Fill((x, y) => Sdf.Ring(x, y, 32, 32, 22, 1.6f), new Color(0.72f, 0.5f, 0.1f));
        canvas.Fill((x, y) => Sdf.Star(x, y, 32, 33, 13, 0.45f), new Color(1f, 0.88f, 0.45f));
        return canvas.ToTexture(name);
    }

    /// <summary>A house on the map: walls and a pitched roof in white (tinted per place), a lit window and a door.</summary>
    private static Texture MapPlace(string name)
    {
        var canvas = new SpriteCanvas(128, 128);
        Func<float, float, float> walls = (x, y) => Sdf.Box(x, y, 64, 86, 38, 30, 2);
        Func<float, float, float> roof = (x, y) =>
        {
            // A triangle from (16, 58) over (64, 14) to (112, 58): the larger of the distances to its three sides.
            var left = -(48f * (y - 58f) + 44f * (x - 16f)) / 65.1f;
            var right = -(48f * (y - 14f) - 44f * (x - 64f)) / 65.1f;
            return MathF.Max(MathF.Max(left, right), y - 58f);
        };
        Func<float, float, float> house = (x, y) => MathF.Min(walls(x, y), roof(x, y));
        canvas.Outline(house, Shadow, 4f);
        canvas.Fill(house, Ink);
        canvas.Fill((x, y) => Sdf.Box(x, y, 46, 80, 9, 9, 1), new Color(1f, 0.72f, 0.3f));
        canvas.Fill((x, y) => Sdf.Box(x, y, 80, 98, 9, 18, 1), new Color(0.22f, 0.14f, 0.1f));
        return canvas.ToTexture(name);
    }

    private static Texture JoystickBase(string name)
    {
        var canvas = new SpriteCanvas(128, 128);
        canvas.Fill((x, y) => Sdf.Circle(x, y, 64, 64, 60), new Color(1f, 1f, 1f, 0.12f));
        canvas.Fill((x, y) => Sdf.Ring(x, y, 64, 64, 57, 2.5f), new Color(1f, 1f, 1f, 0.55f));
        canvas.Fill((x, y) =>
        {
            var ax = MathF.Abs(x - 64f);
            var ay = MathF.Abs(y - 64f);
            var along = MathF.Max(ax, ay);
            var side = MathF.Min(ax, ay);
            return Sdf.Segment(along, side, 42, 8, 50, 0, 2.5f);
        }, new Color(1f, 1f, 1f, 0.5f));
        return canvas.ToTexture(name);
    }

    /// <summary>A round knob lit from the upper left.</summary>
    private static Texture JoystickKnob(string name)
    {
        var canvas = new SpriteCanvas(64, 64);
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var coverage = Math.Clamp(0.5f - Sdf.Circle(px, py, 32, 32, 28), 0f, 1f);
                if (coverage <= 0f)
                    continue;
                var light = 1f - Math.Clamp(Sdf.Length(px - 24f, py - 24f) / 44f, 0f, 1f);
                var shade = 0.55f + 0.45f * light;
                canvas.Blend(x, y, new Color(shade, shade, shade * 1.03f, 0.9f), coverage);
            }
        }

        canvas.Fill((x, y) => Sdf.Ring(x, y, 32, 32, 27, 1.2f), new Color(0.3f, 0.32f, 0.36f, 0.8f));
        return canvas.ToTexture(name);
    }

    /// <summary>A six-fold flake: one arm with two pairs of branches, folded into all six sixty-degree sectors.</summary>
    private static Texture Snowflake(string name)
    {
        var canvas = new SpriteCanvas(64, 64);
        Func<float, float, float> flake = (x, y) =>
        {
            var dx = x - 32f;
            var dy = y - 32f;
            var r = Sdf.Length(dx, dy);
            var a = MathF.Atan2(dy, dx);
            const float sector = MathF.PI / 3f;
            a -= MathF.Floor(a / sector) * sector;
            if (a > sector / 2f)
                a = sector - a;
            var qx = r * MathF.Cos(a);
            var qy = r * MathF.Sin(a);
            var d = Sdf.Segment(qx, qy, 0, 0, 27, 0, 1.6f);
            d = MathF.Min(d, Sdf.Segment(qx, qy, 12, 0, 16.5f, 7.8f, 1.4f));
            d = MathF.Min(d, Sdf.Segment(qx, qy, 19, 0, 22f, 5.2f, 1.3f));
            return MathF.Min(d, r - 4f);
        };
        canvas.Outline(flake, new Color(0.45f, 0.6f, 0.85f, 0.7f), 1.5f);
        canvas.Fill(flake, Ink);
        return canvas.ToTexture(name);
    }
}
