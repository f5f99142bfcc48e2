using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Assets;

public static partial class ModelLibrary
{
    private static readonly Color GunMetal = Hex("#3A3E46");
    private static readonly Color GunDark = Hex("#1C1E22");
    private static readonly Color Walnut = Hex("#5A3420");

    /// <summary>A pistol, the muzzle towards +Z, the top of the grip at the origin.</summary>
    private static MeshData Gun()
    {
        var b = new MeshBuilder { Color = GunMetal };
        Box(b, new Vector3(0, 0.03f, 0.045f), new Vector3(0.032f, 0.035f, 0.2f), 0.006f);
        // Grip serrations on the slide, and the frame under it.
        for (var i = 0; i < 5; i++)
            Box(b, new Vector3(0, 0.033f, -0.04f + i * 0.009f), new Vector3(0.034f, 0.022f, 0.003f), 0, GunDark);
        Box(b, new Vector3(0, 0.006f, 0.03f), new Vector3(0.028f, 0.018f, 0.15f), 0.004f, GunDark);
        // The barrel's mouth and the sights.
        b.Color = GunDark;
        b.Push(new Vector3(0, 0.03f, 0.145f), Euler(90, 0, 0));
        b.Lathe([new(0, -0.002f), new(0.009f, -0.002f), new(0.009f, 0.004f), new(0.005f, 0.004f), new(0.005f, 0.0f), new(0, 0.0f)], 14, 40f);
        b.Pop();
        Box(b, new Vector3(0, 0.052f, 0.135f), new Vector3(0.005f, 0.009f, 0.008f));
        Box(b, new Vector3(-0.009f, 0.052f, -0.045f), new Vector3(0.005f, 0.009f, 0.008f));
        Box(b, new Vector3(0.009f, 0.052f, -0.045f), new Vector3(0.005f, 0.009f, 0.008f));
        // The hammer spur at the back.
        Box(b, new Vector3(0, 0.045f, -0.06f), new Vector3(0.01f, 0.02f, 0.012f), 0.003f);
        // Trigger guard and trigger.
        b.Color = GunMetal;
        Tube(b, 0.0035f, 0.0035f, 6, new Vector3(0, 0.0f, 0.04f), new Vector3(0, -0.02f, 0.035f), new Vector3(0, -0.03f, 0.01f), new Vector3(0, -0.028f, -0.015f), new Vector3(0, -0.012f, -0.025f));
        b.Color = GunDark;
        Tube(b, 0.003f, 0.002f, 6, new Vector3(0, -0.002f, 0.005f), new Vector3(0, -0.012f, 0.007f), new Vector3(0, -0.02f, 0.0f));
        // The walnut grip, raked back, with a chequered panel.
        b.Push(new Vector3(0, -0.005f, -0.04f), Euler(-15, 0, 0));
        b.Color = Walnut;
        var mark = b.Mark;
        Box(b, new Vector3(0, -0.04f, 0), new Vector3(0.03f, 0.09f, 0.038f), 0.008f);
        b.Recolor(mark, (p, c) => MathF.Abs(p.X) > 0.013f && ((int)MathF.Floor((p.Y + p.Z) * 220f) + (int)MathF.Floor((p.Y - p.Z) * 220f) & 1) == 0 ? c * 0.7f : c);
        Box(b, new Vector3(0, -0.087f, 0), new Vector3(0.031f, 0.008f, 0.04f), 0.002f, GunDark);
        b.Pop();
        return b.Build("Gun");
    }

    /// <summary>A double-barrelled shotgun, the muzzles towards +Z, the trigger at the origin.</summary>
    private static MeshData ShotGun()
    {
        var b = new MeshBuilder { Color = GunMetal };
        foreach (var x in new[] { -0.017f, 0.017f })
        {
            b.Push(new Vector3(x, 0.03f, 0.05f), Euler(90, 0, 0));
            b.Lathe([new(0, 0), new(0.017f, 0), new(0.017f, 0.5f), new(0.011f, 0.5f), new(0.011f, 0.49f), new(0, 0.49f)], 16, 40f);
            b.Pop();
        }
        Box(b, new Vector3(0, 0.048f, 0.3f), new Vector3(0.008f, 0.006f, 0.5f), 0, GunDark);
        Box(b, new Vector3(0, 0.056f, 0.54f), new Vector3(0.006f, 0.01f, 0.006f), 0.002f, Hex("#C8C0A0"));
        // The receiver, trigger guard and trigger.
        Box(b, new Vector3(0, 0.02f, 0.0f), new Vector3(0.05f, 0.055f, 0.14f), 0.01f, GunDark);
        b.Color = GunMetal;
        Tube(b, 0.004f, 0.004f, 6, new Vector3(0, -0.008f, 0.04f), new Vector3(0, -0.03f, 0.03f), new Vector3(0, -0.04f, 0.0f), new Vector3(0, -0.035f, -0.03f), new Vector3(0, -0.008f, -0.04f));
        Tube(b, 0.0035f, 0.0025f, 6, new Vector3(0, -0.006f, 0.005f), new Vector3(0, -0.02f, 0.008f), new Vector3(0, -0.028f, -0.002f));
        // The fore-end under the barrels and the stock, in walnut.
        b.Color = Walnut;
        var mark = b.Mark;
        Box(b, new Vector3(0, 0.005f, 0.17f), new Vector3(0.05f, 0.035f, 0.18f), 0.014f);
        b.Push(new Vector3(0, 0.0f, -0.07f), Euler(8, 0, 0));
        b.Loft([Ring(0, 0.026f, 0.032f, 0), Ring(-0.1f, 0.024f, 0.036f, -0.01f), Ring(-0.22f, 0.022f, 0.05f, -0.03f), Ring(-0.33f, 0.024f, 0.06f, -0.045f)], 50f, capStart: true, capEnd: true);
        b.Pop();
        Grain(b, mark, 0.12f, 60f);
        b.Color = Hex("#141414");
        b.Push(new Vector3(0, 0.0f, -0.07f), Euler(8, 0, 0));
        Box(b, new Vector3(0, -0.045f, -0.335f), new Vector3(0.05f, 0.125f, 0.012f), 0.005f);
        b.Pop();
        return b.Build("ShotGun");

        static Vector3[] Ring(float z, float halfWidth, float halfHeight, float y) =>
            Enumerable.Range(0, 17).Select(i =>
            {
                var a = MathF.Tau * (i % 16) / 16;
                return new Vector3(halfWidth * MathF.Cos(a), y + halfHeight * MathF.Sin(a), z);
            }).Reverse().ToArray();
    }

    /// <summary>A claw hammer lying along +X: the wooden handle from the origin, the steel head at its end.</summary>
    private static MeshData Hammer()
    {
        var b = new MeshBuilder { Color = Hex("#8A5A30"), UvMetres = 0.3f };
        var mark = b.Mark;
        b.Push(new Vector3(-0.18f, 0, 0), Euler(0, 0, -90));
        b.Lathe([new(0, 0), new(0.018f, 0), new(0.02f, 0.02f), new(0.017f, 0.12f), new(0.014f, 0.3f), new(0.016f, 0.37f), new(0, 0.37f)], 14, 50f,
            (a, y) => 1f + 0.25f * MathF.Abs(MathF.Cos(a)) - 0.1f);
        b.Pop();
        Grain(b, mark, 0.15f, 70f);
        b.Color = Hex("#8A9098");
        b.Push(new Vector3(0.19f, 0, 0));
        Box(b, Vector3.Zero, new Vector3(0.034f, 0.036f, 0.05f), 0.005f);
        b.Push(new Vector3(0, 0, 0.02f), Euler(90, 0, 0));
        b.Lathe([new(0, 0), new(0.016f, 0), new(0.016f, 0.045f), new(0.02f, 0.05f), new(0.02f, 0.065f), new(0, 0.066f)], 16, 40f);
        b.Pop();
        foreach (var x in new[] { -0.007f, 0.007f })
            b.Sweep(MeshProfiles.Curve([new Vector3(x, 0, -0.02f), new Vector3(x, -0.004f, -0.06f), new Vector3(x, -0.02f, -0.09f), new Vector3(x, -0.04f, -0.105f)], 5),
                MeshProfiles.Rectangle(0.009f, 0.016f), 40f, scaleAt: t => 1f - 0.6f * t);
        b.Pop();
        return b.Build("Hammer");
    }

    /// <summary>A folded sheet of old paper, a little curled, lying flat (0.28 × 0.2 m); the code is drawn by its text.</summary>
    private static MeshData CodePaper()
    {
        var b = new MeshBuilder { Color = Hex("#F0E8CC") };
        const int nx = 14, nz = 10;
        float H(float x, float z) => 0.006f * MathF.Abs(MathF.Sin(x * 11f)) + 0.01f * (x * x * 12f) + 0.004f * MathF.Sin(z * 20f);
        Vector3 P(int i, int j)
        {
            var x = -0.14f + 0.28f * i / nx;
            var z = -0.1f + 0.2f * j / nz;
            return new Vector3(x, 0.002f + H(x, z), z);
        }
        for (var i = 0; i < nx; i++)
            for (var j = 0; j < nz; j++)
            {
                var (p00, p10, p11, p01) = (P(i, j), P(i + 1, j), P(i + 1, j + 1), P(i, j + 1));
                var uv = new Vector2(i, j);
                b.Quad(p00, p01, p11, p10, uv, uv, uv, uv);
                b.Quad(p00 - new Vector3(0, 0.001f, 0), p10 - new Vector3(0, 0.001f, 0), p11 - new Vector3(0, 0.001f, 0), p01 - new Vector3(0, 0.001f, 0), uv, uv, uv, uv);
            }
        b.Recolor(0, (p, c) => c * (0.85f + 0.15f * MathF.Cos(p.X * 22f)) * (MathF.Abs(p.X) < 0.003f ? 0.8f : 1f));
        // Ruled lines.
        b.Color = Hex("#9AA8C0");
        for (var k = 0; k < 4; k++)
        {
            var z = -0.07f + k * 0.045f;
            if (k == 2)
                continue;
            for (var i = 0; i < nx; i++)
            {
                var x0 = -0.13f + 0.26f * i / nx;
                var x1 = -0.13f + 0.26f * (i + 1) / nx;
                Vector3 Q(float x, float dz) => new(x, 0.0025f + H(x, z), z + dz);
                b.Quad(Q(x0, -0.001f), Q(x0, 0.001f), Q(x1, 0.001f), Q(x1, -0.001f), Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            }
        }
        return b.Build("CodePaper");
    }

    private enum KeyStyle { Hall, Chest, Chair, Rusty, Silver, Iron, Gold }

    /// <summary>A key along +X: the bow at −X, the shank through the origin, the bit at +X hanging down.</summary>
    private static MeshData Key(KeyStyle style)
    {
        var (metal, bowShape, length, teeth) = style switch
        {
            KeyStyle.Hall => (Hex("#D4AF37"), 0, 0.26f, 3),
            KeyStyle.Chest => (Hex("#B8893A"), 1, 0.2f, 2),
            KeyStyle.Chair => (Hex("#C0C4CC"), 2, 0.22f, 4),
            KeyStyle.Rusty => (Hex("#8A4A24"), 3, 0.28f, 2),
            KeyStyle.Silver => (Hex("#DADFE6"), 1, 0.24f, 3),
            KeyStyle.Iron => (Hex("#50545C"), 0, 0.3f, 4),
            _ => (Hex("#F0C840"), 2, 0.25f, 3),
        };
        var b = new MeshBuilder { Color = metal };
        var mark = b.Mark;
        var bowX = -length / 2f;
        // Round, oval, a four-leafed trefoil or a wide heart-like loop: each key is told apart by its bow.
        var (bowPath, reach) = bowShape switch
        {
            0 => (Loop(40, a => new Vector2(0.04f * MathF.Cos(a), 0.04f * MathF.Sin(a))), 0.04f),
            1 => (Loop(40, a => new Vector2(0.032f * MathF.Cos(a), 0.024f * MathF.Sin(a))), 0.032f),
            2 => (Loop(64, a => (0.028f + 0.012f * MathF.Abs(MathF.Cos(a * 2f))) * new Vector2(MathF.Cos(a), MathF.Sin(a))), 0.04f),
            _ => (Loop(40, a => new Vector2(0.045f * MathF.Cos(a), 0.032f * MathF.Sin(a) + 0.008f * MathF.Cos(a * 2f))), 0.045f),
        };
        // The bow lies in the key's plane (X, Y); its ring is swept round a flat, rounded profile.
        b.Sweep(bowPath.Select(p => new Vector3(bowX - reach + 0.003f + p.X, p.Y, 0)).ToArray(), MeshProfiles.Rectangle(0.009f, 0.006f, 0.002f), 50f, closedPath: true, up: Vector3.UnitZ);
        // The collar and the shank.
        b.Push(new Vector3(bowX, 0, 0), Euler(0, 0, -90));
        b.Lathe([new(0, 0), new(0.01f, 0), new(0.013f, 0.008f), new(0.013f, 0.02f), new(0.008f, 0.026f), new(0.008f, length), new(0, length)], 14, 45f);
        b.Pop();
        // The bit: a plate hanging down near the tip, its teeth cut to each lock.
        var bitX = bowX + length - 0.045f;
        Box(b, new Vector3(bitX, -0.018f, 0), new Vector3(0.035f, 0.03f, 0.007f), 0.0015f);
        for (var t = 0; t < teeth; t++)
        {
            var w = 0.035f / teeth;
            var depth = 0.01f + 0.008f * ((t * 7 + (int)style * 3) % 3);
            Box(b, new Vector3(bitX - 0.0175f + w * (t + 0.5f), -0.033f - depth / 2f, 0), new Vector3(w * 0.8f, depth, 0.007f), 0.001f);
        }
        if (style == KeyStyle.Rusty)
            b.Recolor(mark, (p, c) => c * (0.7f + 0.45f * Noise(p * 180f)) * (Noise(p * 60f) > 0.7f ? Hex("#A06030") * 1.3f : Color.White));
        else
            b.Recolor(mark, (p, c) => c * (0.92f + 0.1f * MathF.Sin(p.X * 90f)));
        return b.Build(style + "Key");

        static Vector2[] Loop(int n, Func<float, Vector2> at) => Enumerable.Range(0, n).Select(i => at(MathF.Tau * i / n)).ToArray();
    }

    /// <summary>A smooth, repeatable value in 0..1 at a point, for wear and rust.</summary>
    private static float Noise(Vector3 p) =>
        0.5f + 0.25f * MathF.Sin(p.X * 1.7f + MathF.Sin(p.Y * 2.3f)) + 0.25f * MathF.Sin(p.Z * 1.9f + MathF.Cos(p.X * 1.1f + p.Y));

    /// <summary>The free lantern: a tin frame round a glass chimney and a candle, with a ring to carry it by (held at the origin, it hangs below).</summary>
    private static MeshData CandleLantern()
    {
        var b = new MeshBuilder { Color = Hex("#3A3A3C") };
        Turned(b, new Vector3(0, -0.25f, 0), 0.03f, 20, 0.065f, 0.07f, 0.06f);
        Turned(b, new Vector3(0, -0.06f, 0), 0.04f, 20, 0.06f, 0.05f, 0.015f);
        for (var k = 0; k < 4; k++)
        {
            var a = MathF.PI / 2 * k + MathF.PI / 4;
            var x = 0.058f * MathF.Cos(a);
            var z = 0.058f * MathF.Sin(a);
            Tube(b, 0.004f, 0.004f, 6, new Vector3(x, -0.22f, z), new Vector3(x, -0.06f, z));
        }
        Tube(b, 0.004f, 0.004f, 6, new Vector3(-0.02f, -0.02f, 0), new Vector3(-0.03f, 0.02f, 0), new Vector3(0, 0.04f, 0), new Vector3(0.03f, 0.02f, 0), new Vector3(0.02f, -0.02f, 0));
        b.Color = Hex("#FFF2D8");
        Turned(b, new Vector3(0, -0.22f, 0), 0.07f, 12, 0.015f, 0.015f);
        b.Color = Hex("#FFB040");
        Ball(b, new Vector3(0, -0.135f, 0), new Vector3(0.008f, 0.018f, 0.008f), 8);
        return b.Build("Candle Lantern");
    }

    /// <summary>A small torch: a ribbed body with a switch and a lens, pointing +Z (the grip at the origin).</summary>
    private static MeshData PocketTorch()
    {
        var b = new MeshBuilder { Color = Hex("#A02020") };
        b.Push(new Vector3(0, 0, -0.07f), Euler(90, 0, 0));
        var mark = b.Mark;
        b.Lathe([new(0, 0), new(0.014f, 0), new(0.016f, 0.005f), new(0.016f, 0.1f), new(0.022f, 0.12f), new(0.024f, 0.15f), new(0.02f, 0.152f), new(0, 0.152f)], 18, 40f);
        b.Recolor(mark, (p, c) => p.Z < 0.02f && ((int)MathF.Floor(p.Z * 300f) & 1) == 0 ? c * 0.6f : c);
        b.Color = Hex("#FFF8D8");
        b.Lathe([new(0, 0.1525f), new(0.019f, 0.1525f), new(0, 0.1526f)], 18, 10f);
        b.Pop();
        Box(b, new Vector3(0, 0.017f, -0.01f), new Vector3(0.008f, 0.006f, 0.014f), 0.002f, Hex("#202020"));
        return b.Build("Pocket Torch");
    }

    /// <summary>A hunter's head-and-hand lamp: a wide reflector on a short chunky body with a strap loop, pointing +Z.</summary>
    private static MeshData HuntersLamp()
    {
        var b = new MeshBuilder { Color = Hex("#3E4A32") };
        b.Push(new Vector3(0, 0, -0.08f), Euler(90, 0, 0));
        b.Lathe([new(0, 0), new(0.022f, 0), new(0.024f, 0.01f), new(0.024f, 0.1f), new(0.045f, 0.14f), new(0.047f, 0.17f), new(0.04f, 0.172f), new(0, 0.172f)], 22, 40f);
        b.Color = Hex("#FFF4D0");
        b.Lathe([new(0, 0.1721f), new(0.039f, 0.1721f), new(0, 0.1722f)], 22, 10f);
        b.Pop();
        b.Color = Hex("#2A2418");
        Tube(b, 0.005f, 0.005f, 6, new Vector3(0, 0.024f, -0.06f), new Vector3(0, 0.045f, -0.03f), new Vector3(0, 0.024f, 0.0f));
        Box(b, new Vector3(0, -0.026f, -0.03f), new Vector3(0.012f, 0.008f, 0.03f), 0.002f, Hex("#C8A040"));
        return b.Build("Hunter's Lamp");
    }

    /// <summary>The big searchlight: a long barrel with cooling fins, a handle on top and a great lens, pointing +Z.</summary>
    private static MeshData LighthouseLamp()
    {
        var b = new MeshBuilder { Color = Hex("#D8B040") };
        b.Push(new Vector3(0, 0, -0.12f), Euler(90, 0, 0));
        var profile = new List<Vector2> { new(0, 0), new(0.04f, 0) };
        for (var f = 0; f < 6; f++)
        {
            var y = 0.02f + f * 0.022f;
            profile.Add(new Vector2(0.04f, y));
            profile.Add(new Vector2(0.05f, y + 0.004f));
            profile.Add(new Vector2(0.05f, y + 0.01f));
            profile.Add(new Vector2(0.04f, y + 0.014f));
        }
        profile.AddRange([new(0.04f, 0.16f), new(0.07f, 0.21f), new(0.072f, 0.25f), new(0.062f, 0.252f), new(0, 0.252f)]);
        b.Lathe(profile.ToArray(), 28, 40f);
        b.Color = Hex("#FFFAE0");
        b.Lathe([new(0, 0.2521f), new(0.061f, 0.2521f), new(0, 0.2522f)], 28, 10f);
        b.Pop();
        b.Color = Hex("#202020");
        Tube(b, 0.009f, 0.009f, 8, new Vector3(0, 0.04f, -0.1f), new Vector3(0, 0.085f, -0.06f), new Vector3(0, 0.085f, 0.02f), new Vector3(0, 0.07f, 0.06f));
        return b.Build("Lighthouse Lamp");
    }

    /// <summary>A hanging bell in the frame of its pivot at the ceiling: the rope, a yoke and a flared brass bell, its mouth 1.05 m down.</summary>
    private static MeshData Bell()
    {
        var b = new MeshBuilder { Color = Hex("#6B5A40") };
        Tube(b, 0.012f, 0.012f, 8, new Vector3(0, 0.02f, 0), new Vector3(0, -0.64f, 0));
        b.Color = Hex("#3A3028");
        Box(b, new Vector3(0, -0.65f, 0), new Vector3(0.08f, 0.04f, 0.04f), 0.008f);
        b.Color = Hex("#C09A38");
        var mark = b.Mark;
        b.Push(new Vector3(0, -1.05f, 0));
        // Outside from the lip up to the shoulder, then inside back down to the lip.
        b.Lathe([new(0.17f, 0.0f), new(0.175f, 0.02f), new(0.15f, 0.06f), new(0.12f, 0.14f), new(0.11f, 0.25f), new(0.1f, 0.34f), new(0.06f, 0.38f), new(0, 0.385f)], 28, 45f);
        b.Lathe([new(0.001f, 0.33f), new(0.08f, 0.31f), new(0.095f, 0.24f), new(0.105f, 0.13f), new(0.135f, 0.05f), new(0.162f, 0.0f), new(0.17f, 0.0f)], 28, 45f);
        b.Pop();
        b.Recolor(mark, (p, c) => c * (0.85f + 0.25f * MathF.Sin(p.Y * 40f)));
        return b.Build("Bell");
    }

    /// <summary>A worn teddy bear sitting on the floor, facing −Z: body, legs out in front, arms, with paw pads (the head is its own model).</summary>
    private static MeshData TeddyBody()
    {
        var b = new MeshBuilder { Color = Hex("#9A6A3E"), UvMetres = 0.3f };
        b.Push(Vector3.Zero, Euler(0, 180, 0));
        Ball(b, new Vector3(0, 0.22f, 0), new Vector3(0.16f, 0.19f, 0.13f), 20);
        b.Color = Hex("#C8A070");
        Ball(b, new Vector3(0, 0.2f, 0.1f), new Vector3(0.1f, 0.12f, 0.04f), 14);
        foreach (var side in new[] { -1f, 1f })
        {
            b.Color = Hex("#9A6A3E");
            Tube(b, 0.065f, 0.06f, 12, new Vector3(side * 0.09f, 0.08f, 0.0f), new Vector3(side * 0.11f, 0.065f, 0.16f));
            b.Color = Hex("#C8A070");
            Ball(b, new Vector3(side * 0.11f, 0.065f, 0.215f), new Vector3(0.05f, 0.055f, 0.02f), 10);
            b.Color = Hex("#8A5A32");
            Tube(b, 0.045f, 0.04f, 10, new Vector3(side * 0.13f, 0.33f, 0.0f), new Vector3(side * 0.19f, 0.22f, 0.06f), new Vector3(side * 0.18f, 0.14f, 0.1f));
        }
        b.Pop();
        return b.Build("TeddyBear.Body");
    }

    /// <summary>The bear's head (the Head's frame), facing −Z: round ears, a pale snout with a stitched nose, one button eye (the other is its own, animated).</summary>
    private static MeshData TeddyHead()
    {
        var b = new MeshBuilder { Color = Hex("#9A6A3E"), UvMetres = 0.3f };
        b.Push(Vector3.Zero, Euler(0, 180, 0));
        Ball(b, Vector3.Zero, new Vector3(0.13f, 0.12f, 0.12f), 20);
        foreach (var side in new[] { -1f, 1f })
        {
            b.Color = Hex("#7A4E2A");
            Ball(b, new Vector3(side * 0.1f, 0.1f, 0), new Vector3(0.05f, 0.05f, 0.025f), 12);
            b.Color = Hex("#C8A070");
            Ball(b, new Vector3(side * 0.1f, 0.1f, 0.015f), new Vector3(0.03f, 0.03f, 0.015f), 10);
        }
        b.Color = Hex("#C8A070");
        Ball(b, new Vector3(0, -0.03f, 0.1f), new Vector3(0.055f, 0.045f, 0.04f), 14);
        b.Color = Hex("#201410");
        Ball(b, new Vector3(0, -0.01f, 0.138f), new Vector3(0.02f, 0.013f, 0.01f), 8);
        Tube(b, 0.003f, 0.003f, 4, new Vector3(0, -0.02f, 0.14f), new Vector3(0, -0.05f, 0.137f));
        Ball(b, new Vector3(-0.05f, 0.04f, 0.105f), new Vector3(0.017f, 0.017f, 0.008f), 10);
        b.Pop();
        return b.Build("TeddyBear.Head");
    }

    /// <summary>A painted rocking horse, 1.3 m long, facing +Z: curved rockers on the floor, four legs, a saddle, a mane and a tail.</summary>
    private static MeshData RockingHorse()
    {
        var b = new MeshBuilder { Color = Hex("#6A3A1A"), UvMetres = 0.5f };
        foreach (var x in new[] { -0.18f, 0.18f })
        {
            var arc = Enumerable.Range(0, 17).Select(i => { var t = -1f + 2f * i / 16f; return new Vector3(x, 0.035f + 0.12f * t * t, 0.62f * t); }).ToArray();
            b.Sweep(arc, MeshProfiles.Rectangle(0.05f, 0.07f, 0.01f), 40f);
        }
        Box(b, new Vector3(0, 0.09f, 0.3f), new Vector3(0.4f, 0.04f, 0.05f), 0.01f);
        Box(b, new Vector3(0, 0.09f, -0.3f), new Vector3(0.4f, 0.04f, 0.05f), 0.01f);
        b.Color = Hex("#E8E0D0");
        foreach (var (x, z) in new[] { (-0.18f, 0.3f), (0.18f, 0.3f), (-0.18f, -0.3f), (0.18f, -0.3f) })
            Tube(b, 0.035f, 0.045f, 10, new Vector3(x, 0.09f, z), new Vector3(x * 0.55f, 0.55f, z * 0.75f));
        Ball(b, new Vector3(0, 0.62f, 0), new Vector3(0.16f, 0.16f, 0.42f), 20);
        Tube(b, 0.09f, 0.07f, 12, new Vector3(0, 0.68f, 0.3f), new Vector3(0, 0.85f, 0.4f), new Vector3(0, 0.95f, 0.45f));
        b.Push(new Vector3(0, 0.97f, 0.5f), Euler(60, 0, 0));
        Ball(b, Vector3.Zero, new Vector3(0.08f, 0.16f, 0.09f), 14);
        b.Pop();
        b.Color = Hex("#101010");
        Ball(b, new Vector3(-0.07f, 1.0f, 0.52f), new Vector3(0.012f), 6);
        Ball(b, new Vector3(0.07f, 1.0f, 0.52f), new Vector3(0.012f), 6);
        b.Color = Hex("#3A2418");
        Tube(b, 0.03f, 0.015f, 8, new Vector3(0, 1.02f, 0.42f), new Vector3(0, 0.9f, 0.33f), new Vector3(0, 0.75f, 0.25f));
        Tube(b, 0.035f, 0.01f, 8, new Vector3(0, 0.66f, -0.4f), new Vector3(0, 0.55f, -0.5f), new Vector3(0, 0.38f, -0.52f));
        b.Color = Hex("#A01818");
        Box(b, new Vector3(0, 0.77f, -0.03f), new Vector3(0.3f, 0.05f, 0.32f), 0.02f);
        return b.Build("RockingHorse");
    }
}
