using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Assets;

public static partial class ModelLibrary
{
    private static readonly Color Oak = Hex("#8A6040");
    private static readonly Color DarkWood = Hex("#5A3A24");
    private static readonly Color Iron = Hex("#3A3A40");
    private static readonly Color Brass = Hex("#C9A227");

    /// <summary>Boards of wood: what was added since the mark gets darker seams every <paramref name="plank"/> metres along one axis.</summary>
    private static void Planks(MeshBuilder b, int mark, float plank, int axis)
    {
        b.Recolor(mark, (p, c) =>
        {
            var v = axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;
            var f = v / plank - MathF.Floor(v / plank);
            var board = (int)MathF.Floor(v / plank);
            return c * (f < 0.06f ? 0.6f : 0.9f + 0.1f * ((board * 37 % 5) / 4f));
        });
    }

    /// <summary>The chest's box (the Body's frame: centred, 1.1 × 0.6 × 0.7), planked and bound in iron, its lock on the front (−Z).</summary>
    private static MeshData ChestBody()
    {
        var b = new MeshBuilder { Color = Oak, UvMetres = 0.6f };
        var mark = b.Mark;
        Box(b, Vector3.Zero, new Vector3(1.1f, 0.6f, 0.7f), 0.015f);
        Planks(b, mark, 0.15f, 1);
        b.Color = Iron;
        foreach (var x in new[] { -0.42f, 0.42f })
            Box(b, new Vector3(x, 0, 0), new Vector3(0.07f, 0.605f, 0.71f), 0.005f);
        foreach (var (x, z) in new[] { (-0.55f, -0.35f), (0.55f, -0.35f), (-0.55f, 0.35f), (0.55f, 0.35f) })
            Box(b, new Vector3(x * 0.99f, 0, z * 0.99f), new Vector3(0.05f, 0.61f, 0.05f), 0.008f);
        b.Color = Brass;
        Box(b, new Vector3(0, 0.2f, -0.357f), new Vector3(0.12f, 0.14f, 0.02f), 0.008f);
        b.Color = Hex("#1A1408");
        Box(b, new Vector3(0, 0.19f, -0.368f), new Vector3(0.016f, 0.04f, 0.004f));
        return b.Build("Chest.Body");
    }

    /// <summary>The chest's arched lid (the Lid's frame: centred on a 1.14 × 0.16 × 0.72 box), with its hasp hanging at the front.</summary>
    private static MeshData ChestLid()
    {
        var b = new MeshBuilder { Color = Oak * 0.92f, UvMetres = 0.6f };
        var rings = new List<Vector3[]>();
        // Cross-sections across the lid (in Y, Z), one at each end: a flat bottom and an arched top.
        Vector3[] Section(float x)
        {
            var pts = new List<Vector3> { new(x, -0.08f, 0.36f) };
            for (var i = 0; i <= 12; i++)
            {
                var a = MathF.PI * i / 12f;
                pts.Add(new Vector3(x, -0.03f + 0.11f * MathF.Sin(a), 0.36f * MathF.Cos(a)));
            }
            pts.Add(new Vector3(x, -0.08f, -0.36f));
            pts.Add(pts[0]);
            return pts.ToArray();
        }
        rings.Add(Section(0.57f));
        rings.Add(Section(-0.57f));
        var mark = b.Mark;
        b.Loft(rings, 40f, capStart: true, capEnd: true);
        Planks(b, mark, 0.12f, 2);
        b.Color = Iron;
        foreach (var x in new[] { -0.42f, 0.42f })
        {
            var band = Section(0).Take(15).Select(p => new Vector3(x, p.Y, p.Z) + Vector3.Normalize(new Vector3(0, p.Y + 0.03f, p.Z)) * 0.006f).ToArray();
            b.Sweep(band, MeshProfiles.Rectangle(0.07f, 0.006f), 40f);
        }
        b.Color = Brass;
        Box(b, new Vector3(0, -0.1f, -0.37f), new Vector3(0.06f, 0.1f, 0.012f), 0.004f);
        return b.Build("Chest.Lid");
    }

    /// <summary>The locked bench the friends sit on (the Seat's frame: the seat at the origin, the floor 0.45 m below, the back at +Z), chained and padlocked.</summary>
    private static MeshData LockedChair()
    {
        var b = new MeshBuilder { Color = DarkWood, UvMetres = 0.6f };
        var mark = b.Mark;
        Box(b, Vector3.Zero, new Vector3(1.6f, 0.1f, 0.6f), 0.02f);
        Planks(b, mark, 0.15f, 2);
        foreach (var x in new[] { -0.72f, 0.72f })
        {
            Box(b, new Vector3(x, -0.25f, -0.24f), new Vector3(0.08f, 0.4f, 0.08f), 0.01f);
            Box(b, new Vector3(x, 0.3f, 0.26f), new Vector3(0.08f, 1.5f, 0.08f), 0.01f);
            Box(b, new Vector3(x, -0.3f, 0.01f), new Vector3(0.05f, 0.05f, 0.5f), 0.01f);
        }
        mark = b.Mark;
        for (var k = 0; k < 4; k++)
            Box(b, new Vector3(0, 0.25f + k * 0.2f, 0.27f), new Vector3(1.4f, 0.14f, 0.04f), 0.01f);
        Box(b, new Vector3(0, 1.05f, 0.26f), new Vector3(1.62f, 0.08f, 0.1f), 0.02f);
        Grain(b, mark, 0.1f, 20f);
        // A chain across the friends' laps, wound round the back posts, and the padlock.
        b.Color = Hex("#8A8F96");
        for (var i = 0; i < 24; i++)
        {
            var x = -0.78f + i * 0.068f;
            var along = i % 2 == 0;
            var link = Enumerable.Range(0, 16).Select(k => { var a = MathF.Tau * k / 16; return new Vector2(0.028f * MathF.Cos(a), 0.016f * MathF.Sin(a)); }).ToArray();
            var path = link.Select(p => along ? new Vector3(x + p.X, 0.36f + p.Y, -0.05f) : new Vector3(x + p.X, 0.36f, -0.05f + p.Y)).ToArray();
            b.Sweep(path, MeshProfiles.Circle(0.006f, 6), 70f, closedPath: true);
        }
        b.Color = Hex("#B08A30");
        Box(b, new Vector3(0, 0.28f, -0.08f), new Vector3(0.12f, 0.12f, 0.05f), 0.015f);
        b.Color = Hex("#9A9EA6");
        b.Sweep(Enumerable.Range(0, 13).Select(k => { var a = MathF.PI * k / 12; return new Vector3(0.04f * MathF.Cos(a), 0.34f + 0.04f * MathF.Sin(a), -0.08f); }).ToArray(), MeshProfiles.Circle(0.008f, 8), 60f);
        return b.Build("Chair");
    }

    /// <summary>A church candle with drips, on the floor (the flame is its own glowing object at 0.35 m).</summary>
    private static MeshData Candle()
    {
        var b = new MeshBuilder { Color = Hex("#E8E0C8") };
        b.Lathe([new(0, 0), new(0.045f, 0), new(0.045f, 0.26f), new(0.04f, 0.3f), new(0.03f, 0.29f), new(0, 0.295f)], 20, 50f,
            (a, y) => 1f + (y > 0.2f ? 0.08f * MathF.Max(0, MathF.Sin(a * 5f)) : 0f));
        for (var d = 0; d < 5; d++)
        {
            var a = d * 1.3f;
            var len = 0.06f + 0.03f * (d % 3);
            Tube(b, 0.008f, 0.005f, 6, new Vector3(0.047f * MathF.Sin(a), 0.29f, 0.047f * MathF.Cos(a)), new Vector3(0.048f * MathF.Sin(a), 0.29f - len, 0.048f * MathF.Cos(a)));
        }
        b.Color = Hex("#201810");
        Tube(b, 0.003f, 0.002f, 5, new Vector3(0, 0.29f, 0), new Vector3(0.003f, 0.32f, 0));
        return b.Build("Candle");
    }

    /// <summary>A wooden bed, 1.4 × 2.0 m, the headboard at +Z: posts, a quilted blanket turned down and a pillow.</summary>
    private static MeshData Bed()
    {
        var b = new MeshBuilder { Color = DarkWood, UvMetres = 0.6f };
        var mark = b.Mark;
        Box(b, new Vector3(0, 0.22f, 0), new Vector3(1.4f, 0.2f, 2.0f), 0.02f);
        foreach (var (x, z) in new[] { (-0.66f, -0.96f), (0.66f, -0.96f) })
            Box(b, new Vector3(x, 0.3f, z), new Vector3(0.09f, 0.6f, 0.09f), 0.015f);
        foreach (var x in new[] { -0.66f, 0.66f })
            Box(b, new Vector3(x, 0.6f, 0.98f), new Vector3(0.1f, 1.2f, 0.1f), 0.02f);
        Box(b, new Vector3(0, 0.88f, 0.98f), new Vector3(1.3f, 0.56f, 0.05f), 0.01f);
        Box(b, new Vector3(0, 1.19f, 0.98f), new Vector3(1.44f, 0.06f, 0.12f), 0.02f);
        Box(b, new Vector3(0, 0.48f, -0.98f), new Vector3(1.3f, 0.3f, 0.05f), 0.01f);
        Grain(b, mark, 0.1f, 25f);
        b.Color = Hex("#B8B0A8");
        Box(b, new Vector3(0, 0.41f, 0), new Vector3(1.3f, 0.16f, 1.9f), 0.05f);
        // The blanket: a quilted cover over the foot of the bed, its edge hanging over the sides.
        b.Color = Hex("#6A2030");
        mark = b.Mark;
        Box(b, new Vector3(0, 0.5f, -0.3f), new Vector3(1.36f, 0.05f, 1.3f), 0.02f);
        foreach (var x in new[] { -0.68f, 0.68f })
            Box(b, new Vector3(x, 0.4f, -0.3f), new Vector3(0.02f, 0.2f, 1.3f), 0.01f);
        Box(b, new Vector3(0, 0.53f, 0.33f), new Vector3(1.34f, 0.05f, 0.14f), 0.025f);
        b.Recolor(mark, (p, c) => c * ((((int)MathF.Floor(p.X / 0.17f) + (int)MathF.Floor(p.Z / 0.17f)) & 1) == 0 ? 1f : 0.8f));
        b.Color = Hex("#E0D8CC");
        Box(b, new Vector3(0, 0.55f, 0.72f), new Vector3(0.9f, 0.12f, 0.36f), 0.055f);
        return b.Build("Bed");
    }

    /// <summary>The wardrobe's carcass (the Cabinet's frame: centred, 1.4 × 2.2 × 0.45, open to −Z), dark inside.</summary>
    private static MeshData Wardrobe()
    {
        var b = new MeshBuilder { Color = Hex("#6A4A30"), UvMetres = 0.6f };
        // A little forward of the cabinet's box, so that the back stands against the wall, not in it.
        b.Push(new Vector3(0, 0, -0.03f));
        var mark = b.Mark;
        Box(b, new Vector3(0, 0, 0.19f), new Vector3(1.4f, 2.2f, 0.05f));
        Box(b, new Vector3(-0.68f, 0, 0), new Vector3(0.05f, 2.2f, 0.45f), 0.01f);
        Box(b, new Vector3(0.68f, 0, 0), new Vector3(0.05f, 2.2f, 0.45f), 0.01f);
        Box(b, new Vector3(0, 1.08f, 0), new Vector3(1.36f, 0.04f, 0.45f));
        Box(b, new Vector3(0, -1.0f, 0), new Vector3(1.36f, 0.04f, 0.45f));
        Grain(b, mark, 0.12f, 18f);
        // A crown moulding on top and a plinth with little feet.
        b.Color = Hex("#4A3020");
        Box(b, new Vector3(0, 1.12f, -0.03f), new Vector3(1.5f, 0.06f, 0.5f), 0.015f);
        Box(b, new Vector3(0, 1.07f, -0.03f), new Vector3(1.46f, 0.05f, 0.48f), 0.015f);
        Box(b, new Vector3(0, -1.04f, -0.02f), new Vector3(1.46f, 0.12f, 0.46f), 0.01f);
        b.Color = Hex("#2A1C12");
        Box(b, new Vector3(0, 0.95f, 0.0f), new Vector3(1.3f, 0.02f, 0.02f), 0, Hex("#8A8A90"));
        b.Pop();
        return b.Build("Wardrobe");
    }

    /// <summary>One wardrobe door (centred, 0.6 × 2.1 × 0.04) with two raised panels and a brass knob near the middle edge.</summary>
    private static MeshData WardrobeDoor(bool right)
    {
        var b = new MeshBuilder { Color = Hex("#7A5236"), UvMetres = 0.6f };
        var mark = b.Mark;
        Box(b, Vector3.Zero, new Vector3(0.6f, 2.1f, 0.04f), 0.008f);
        Box(b, new Vector3(0, 0.45f, -0.02f), new Vector3(0.44f, 0.95f, 0.02f), 0.008f);
        Box(b, new Vector3(0, -0.6f, -0.02f), new Vector3(0.44f, 0.7f, 0.02f), 0.008f);
        Grain(b, mark, 0.12f, 16f);
        b.Color = Brass;
        var x = right ? -0.25f : 0.25f;
        b.Push(new Vector3(x, 0, -0.02f), Euler(-90, 0, 0));
        b.Lathe([new(0, 0), new(0.015f, 0), new(0.008f, 0.015f), new(0.022f, 0.035f), new(0.018f, 0.045f), new(0, 0.048f)], 14, 50f);
        b.Pop();
        return b.Build(right ? "Wardrobe.DoorR" : "Wardrobe.DoorL");
    }

    /// <summary>An open shelf, 1.4 × 1.2 × 0.45 m, standing on the floor and open to −Z: two boards (tops at 0.525 and 1.125 m) between sides, a back, a jar and books.</summary>
    private static MeshData Shelf()
    {
        var b = new MeshBuilder { Color = Hex("#6B4A2B"), UvMetres = 0.6f };
        var mark = b.Mark;
        foreach (var x in new[] { -0.675f, 0.675f })
            Box(b, new Vector3(x, 0.6f, 0), new Vector3(0.05f, 1.2f, 0.45f), 0.008f);
        Box(b, new Vector3(0, 1.1f, 0), new Vector3(1.3f, 0.05f, 0.45f), 0.006f);
        Box(b, new Vector3(0, 0.5f, 0), new Vector3(1.3f, 0.05f, 0.45f), 0.006f);
        Box(b, new Vector3(0, 0.06f, -0.2f), new Vector3(1.3f, 0.12f, 0.03f), 0.004f);
        Box(b, new Vector3(0, 0.6f, 0.215f), new Vector3(1.3f, 1.2f, 0.02f));
        Grain(b, mark, 0.12f, 22f);
        // A jar with a lid and a few books on the low board.
        b.Color = Hex("#5A7A6A");
        Turned(b, new Vector3(-0.45f, 0.525f, 0), 0.18f, 18, 0.06f, 0.07f, 0.07f, 0.065f, 0.045f, 0.045f);
        b.Color = Hex("#8A7050");
        Turned(b, new Vector3(-0.45f, 0.7f, 0), 0.025f, 18, 0.05f, 0.05f);
        Color[] spines = [Hex("#6A2020"), Hex("#20406A"), Hex("#3A5A2A"), Hex("#7A6A30"), Hex("#4A2A5A")];
        var at = 0.05f;
        for (var k = 0; k < 5; k++)
        {
            var h = 0.2f + 0.03f * (k * 3 % 4);
            var w = 0.04f + 0.01f * (k % 2);
            b.Color = spines[k];
            Box(b, new Vector3(at + w / 2f, 0.525f + h / 2f, 0.02f), new Vector3(w, h, 0.16f + 0.02f * (k % 2)), 0.004f);
            at += w + 0.004f;
        }
        b.Color = spines[1];
        b.Push(new Vector3(at + 0.08f, 0.525f, 0.02f), Euler(0, 0, 72));
        Box(b, new Vector3(0.11f, 0.02f, 0), new Vector3(0.22f, 0.04f, 0.16f), 0.004f);
        b.Pop();
        return b.Build("Shelf");
    }

    /// <summary>A kitchen table, 1.6 × 0.9 m, its top at 0.81 m, on turned legs with an apron.</summary>
    private static MeshData Table()
    {
        var b = new MeshBuilder { Color = Hex("#7A5232"), UvMetres = 0.6f };
        var mark = b.Mark;
        Box(b, new Vector3(0, 0.78f, 0), new Vector3(1.6f, 0.06f, 0.9f), 0.015f);
        Planks(b, mark, 0.18f, 2);
        b.Color = Hex("#5A3A22");
        Box(b, new Vector3(0, 0.69f, -0.38f), new Vector3(1.36f, 0.12f, 0.03f));
        Box(b, new Vector3(0, 0.69f, 0.38f), new Vector3(1.36f, 0.12f, 0.03f));
        Box(b, new Vector3(-0.72f, 0.69f, 0), new Vector3(0.03f, 0.12f, 0.7f));
        Box(b, new Vector3(0.72f, 0.69f, 0), new Vector3(0.03f, 0.12f, 0.7f));
        foreach (var (x, z) in new[] { (-0.72f, -0.38f), (0.72f, -0.38f), (-0.72f, 0.38f), (0.72f, 0.38f) })
            Turned(b, new Vector3(x, 0, z), 0.75f, 14, 0.03f, 0.022f, 0.032f, 0.024f, 0.028f, 0.03f, 0.032f, 0.036f, 0.036f);
        return b.Build("Table");
    }

    /// <summary>A plain kitchen chair, its seat at 0.45 m, the back at +Z.</summary>
    private static MeshData KitchenChair()
    {
        var b = new MeshBuilder { Color = Hex("#6A4428"), UvMetres = 0.5f };
        Box(b, new Vector3(0, 0.44f, 0), new Vector3(0.44f, 0.04f, 0.42f), 0.01f);
        foreach (var (x, z) in new[] { (-0.19f, -0.18f), (0.19f, -0.18f) })
            Turned(b, new Vector3(x, 0, z), 0.42f, 10, 0.018f, 0.014f, 0.018f, 0.016f);
        foreach (var x in new[] { -0.19f, 0.19f })
            Box(b, new Vector3(x, 0.48f, 0.18f), new Vector3(0.035f, 0.96f, 0.035f), 0.006f);
        for (var k = 0; k < 3; k++)
            Box(b, new Vector3(0, 0.62f + k * 0.12f, 0.185f), new Vector3(0.36f, 0.05f, 0.02f), 0.005f);
        return b.Build("KitchenChair");
    }

    /// <summary>A door leaf (the Panel's frame: centred, 1.8 × 2.1 × 0.1): stiles and rails round four raised panels, a brass knob and plate on each face at +X.</summary>
    private static MeshData DoorPanel()
    {
        var b = new MeshBuilder { Color = Color.White, UvMetres = 0.8f };
        var mark = b.Mark;
        Box(b, Vector3.Zero, new Vector3(1.8f, 2.1f, 0.07f), 0.01f);
        foreach (var z in new[] { -0.035f, 0.035f })
        {
            foreach (var x in new[] { -0.42f, 0.42f })
            {
                Box(b, new Vector3(x, 0.45f, z), new Vector3(0.62f, 0.85f, 0.03f), 0.01f);
                Box(b, new Vector3(x, -0.55f, z), new Vector3(0.62f, 0.7f, 0.03f), 0.01f);
            }
            Box(b, new Vector3(0, 0.97f, z * 1.05f), new Vector3(1.78f, 0.14f, 0.03f), 0.008f);
            Box(b, new Vector3(0, -0.08f, z * 1.05f), new Vector3(1.78f, 0.18f, 0.03f), 0.008f);
            Box(b, new Vector3(0, -0.98f, z * 1.05f), new Vector3(1.78f, 0.14f, 0.03f), 0.008f);
            Box(b, new Vector3(-0.84f, 0, z * 1.05f), new Vector3(0.12f, 2.1f, 0.03f), 0.008f);
            Box(b, new Vector3(0.84f, 0, z * 1.05f), new Vector3(0.12f, 2.1f, 0.03f), 0.008f);
            Box(b, new Vector3(0, 0, z * 1.05f), new Vector3(0.1f, 2.1f, 0.03f), 0.008f);
        }
        b.Recolor(mark, (p, c) => c * (MathF.Abs(p.Z) > 0.06f ? 1.05f : 0.85f));
        b.Color = Brass;
        foreach (var side in new[] { -1f, 1f })
        {
            b.Push(new Vector3(0.7f, -0.05f, side * 0.05f), Euler(side * 90, 0, 0));
            Box(b, new Vector3(0, 0.005f, -0.04f), new Vector3(0.05f, 0.01f, 0.2f), 0.004f);
            b.Lathe([new(0, 0), new(0.012f, 0), new(0.01f, 0.03f), new(0.028f, 0.05f), new(0.026f, 0.065f), new(0, 0.068f)], 14, 50f);
            b.Pop();
        }
        return b.Build("Door.Panel");
    }

    /// <summary>
    /// The frame of a doorway 2 m wide: the head from 2.1 to 2.2 m up, 0.24 m deep, with moulded trims, and a sill.
    /// It has no jambs: the slits beside the 1.8 m leaf stay open, as the door's collider leaves them, so that what
    /// the player sees through them is what the enemy's look sees.
    /// </summary>
    private static MeshData DoorFrame()
    {
        var b = new MeshBuilder { Color = Hex("#4A3020"), UvMetres = 0.8f };
        Box(b, new Vector3(0, 2.15f, 0), new Vector3(2.0f, 0.1f, 0.24f), 0.01f);
        Box(b, new Vector3(0, 0.008f, 0), new Vector3(2.0f, 0.016f, 0.26f), 0.006f);
        foreach (var z in new[] { -0.13f, 0.13f })
            Box(b, new Vector3(0, 2.17f, z), new Vector3(2.0f, 0.08f, 0.03f), 0.012f);
        return b.Build("Door.Frame");
    }

    /// <summary>
    /// A window's frame (the window's frame of reference: the opening from 0.9 m to 2.2 m, 2 m wide): casing, sash
    /// bars and a sill. The casing meets the wall on both sides, so that no crack of the night shows beside the glass.
    /// </summary>
    private static MeshData Window()
    {
        var b = new MeshBuilder { Color = Hex("#E8E4DC"), UvMetres = 0.8f };
        foreach (var x in new[] { -0.965f, 0.965f })
            Box(b, new Vector3(x, 1.55f, -0.03f), new Vector3(0.07f, 1.3f, 0.08f), 0.01f);
        Box(b, new Vector3(0, 2.17f, -0.03f), new Vector3(2.0f, 0.07f, 0.08f), 0.01f);
        Box(b, new Vector3(0, 0.93f, -0.03f), new Vector3(2.0f, 0.07f, 0.08f), 0.01f);
        Box(b, new Vector3(0, 1.55f, -0.03f), new Vector3(1.86f, 0.045f, 0.05f), 0.008f);
        Box(b, new Vector3(0, 1.55f, -0.03f), new Vector3(0.045f, 1.26f, 0.05f), 0.008f);
        return b.Build("Window");
    }

    /// <summary>The glass, frosted from the edges in (1.9 × 1.3, centred at 1.55 m), with snow heaped on the sill outside.</summary>
    private static MeshData WindowFrost()
    {
        var b = new MeshBuilder { Color = Color.White, UvMetres = 0.6f };
        const int n = 12;
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
            {
                Vector3 P(int u, int v) => new(-0.95f + 1.9f * u / n, 0.9f + 1.3f * v / n, 0);
                Vector2 T(int u, int v) => new Vector2(1.9f * u / n, 1.3f * v / n) / 0.6f;
                b.Quad(P(i, j), P(i + 1, j), P(i + 1, j + 1), P(i, j + 1), T(i, j), T(i + 1, j), T(i + 1, j + 1), T(i, j + 1));
                b.Quad(P(i, j), P(i, j + 1), P(i + 1, j + 1), P(i + 1, j), T(i, j), T(i, j + 1), T(i + 1, j + 1), T(i + 1, j));
            }
        b.Recolor(0, (p, c) =>
        {
            var ex = MathF.Min(MathF.Abs(p.X), MathF.Abs(MathF.Abs(p.X) - 0.95f));
            var ey = MathF.Min(MathF.Abs(p.Y - 1.55f), MathF.Abs(MathF.Abs(p.Y - 1.55f) - 0.65f));
            var frost = 1f - Math.Clamp(MathF.Min(ex, ey) / 0.25f, 0f, 1f);
            return Color.Lerp(new Color(0.55f, 0.65f, 0.8f), new Color(1.1f, 1.15f, 1.2f), frost * (0.7f + 0.3f * Noise(p * 40f)));
        });
        b.Color = Hex("#F4F8FF");
        var mark = b.Mark;
        Box(b, new Vector3(0, 0.95f, 0.12f), new Vector3(1.9f, 0.08f, 0.2f), 0.035f);
        b.Recolor(mark, (p, c) => p.Y > 0.96f ? c : c * 0.9f);
        return b.Build("Window.Frost");
    }

    /// <summary>A stone fireplace, 2.0 m wide, the opening at the front (−Z), with a wooden mantel at 1.35 m, the chimney breast, a grate and logs.</summary>
    private static MeshData Fireplace()
    {
        var b = new MeshBuilder { Color = Hex("#8A847E"), UvMetres = 0.5f };
        var mark = b.Mark;
        Box(b, new Vector3(-0.8f, 0.6f, 0.1f), new Vector3(0.4f, 1.2f, 0.7f), 0.02f);
        Box(b, new Vector3(0.8f, 0.6f, 0.1f), new Vector3(0.4f, 1.2f, 0.7f), 0.02f);
        Box(b, new Vector3(0, 1.1f, 0.1f), new Vector3(1.2f, 0.4f, 0.7f), 0.02f);
        Box(b, new Vector3(0, 0.03f, -0.1f), new Vector3(2.1f, 0.06f, 0.5f), 0.01f);
        Box(b, new Vector3(0, 2.2f, 0.22f), new Vector3(1.4f, 1.6f, 0.44f), 0.01f);
        b.Recolor(mark, (p, c) => c * (0.8f + 0.3f * Noise(p * 9f)));
        b.Color = Hex("#181210");
        Box(b, new Vector3(0, 0.45f, 0.4f), new Vector3(1.2f, 0.9f, 0.1f));
        Box(b, new Vector3(0, 0.065f, 0.1f), new Vector3(1.2f, 0.01f, 0.6f));
        b.Color = Hex("#5A3A22");
        Box(b, new Vector3(0, 1.35f, 0.05f), new Vector3(2.2f, 0.1f, 0.8f), 0.02f);
        Box(b, new Vector3(0, 1.28f, -0.3f), new Vector3(2.1f, 0.06f, 0.06f), 0.015f);
        b.Color = Iron;
        for (var k = 0; k < 5; k++)
            Tube(b, 0.01f, 0.01f, 6, new Vector3(-0.3f + k * 0.15f, 0.08f, -0.05f), new Vector3(-0.3f + k * 0.15f, 0.15f, -0.06f));
        Tube(b, 0.01f, 0.01f, 6, new Vector3(-0.32f, 0.14f, -0.06f), new Vector3(0.32f, 0.14f, -0.06f));
        b.Color = Hex("#4A2E1A");
        Tube(b, 0.06f, 0.055f, 10, new Vector3(-0.32f, 0.16f, 0.05f), new Vector3(0.3f, 0.13f, 0.2f));
        Tube(b, 0.055f, 0.05f, 10, new Vector3(-0.28f, 0.14f, 0.22f), new Vector3(0.34f, 0.17f, 0.05f));
        return b.Build("Fireplace");
    }

    /// <summary>Tongues of fire and glowing embers on the grate, drawn by themselves so that they glow.</summary>
    private static MeshData Flames()
    {
        var b = new MeshBuilder { Color = Hex("#FF7A20") };
        (float X, float Z, float H, float R, string C)[] tongues = [(-0.18f, 0, 0.38f, 0.09f, "#FF6A18"), (0.0f, 0.03f, 0.55f, 0.12f, "#FFB030"), (0.17f, -0.02f, 0.42f, 0.09f, "#FF8A20"), (-0.06f, -0.05f, 0.3f, 0.07f, "#FFD060")];
        foreach (var (x, z, h, r, c) in tongues)
        {
            b.Color = Hex(c);
            b.Push(new Vector3(x, 0, z));
            b.Lathe([new(0, 0), new(r * 0.7f, 0.02f), new(r, h * 0.2f), new(r * 0.7f, h * 0.5f), new(r * 0.25f, h * 0.8f), new(0, h)], 12, 60f,
                (a, y) => 1f + 0.2f * MathF.Sin(a * 3f + y * 20f));
            b.Pop();
        }
        b.Color = Hex("#C03010");
        Box(b, new Vector3(0, 0.0f, 0), new Vector3(0.6f, 0.05f, 0.3f), 0.02f);
        return b.Build("Fireplace.Flames");
    }

    /// <summary>A fir in a red pot, 2.4 m to the top of its star: four drooping tiers of ragged branches, a garland spiralling round.</summary>
    private static MeshData ChristmasTree()
    {
        var b = new MeshBuilder { Color = Hex("#8A2020"), UvMetres = 0.5f };
        b.Lathe([new(0, 0), new(0.2f, 0), new(0.25f, 0.28f), new(0.27f, 0.3f), new(0.2f, 0.3f), new(0, 0.3f)], 24, 40f);
        b.Color = Hex("#4A2E1A");
        Turned(b, new Vector3(0, 0.25f, 0), 1.9f, 10, 0.07f, 0.05f, 0.02f);
        (float Y, float H, float R)[] tiers = [(0.45f, 0.75f, 0.7f), (0.95f, 0.7f, 0.56f), (1.4f, 0.6f, 0.42f), (1.8f, 0.5f, 0.28f)];
        var shade = 0;
        foreach (var (y, h, r) in tiers)
        {
            b.Color = Hex(shade++ % 2 == 0 ? "#2A6A34" : "#30763A");
            b.Push(new Vector3(0, y, 0));
            b.Lathe([new(0, 0.05f), new(r * 0.5f, 0.08f), new(r, 0.0f), new(r * 0.92f, 0.06f), new(r * 0.5f, h * 0.55f), new(r * 0.12f, h * 0.92f), new(0, h)], 40, 35f,
                (a, yy) => 1f + 0.16f * MathF.Pow(MathF.Abs(MathF.Sin(a * 5.5f + yy * 3f)), 0.5f) - 0.08f);
            b.Pop();
        }
        // A gold garland winding up, and the star on top.
        b.Color = Hex("#E8C040");
        var garland = Enumerable.Range(0, 120).Select(i =>
        {
            var t = i / 119f;
            var y = 0.55f + t * 1.55f;
            var rr = 0.66f * (1f - t) + 0.12f;
            var a = t * MathF.Tau * 3.5f;
            return new Vector3(rr * MathF.Sin(a), y, rr * MathF.Cos(a));
        }).ToArray();
        b.Sweep(garland, MeshProfiles.Circle(0.012f, 6), 70f);
        var star = Enumerable.Range(0, 11).Select(k => { var a = MathF.PI * k / 5f; var rr = k % 2 == 0 ? 0.12f : 0.05f; return new Vector3(rr * MathF.Sin(a), 2.28f + rr * MathF.Cos(a), -0.015f); }).ToArray();
        var starBack = star.Select(p => p + new Vector3(0, 0, 0.03f)).ToArray();
        b.Color = Hex("#FFE070");
        b.Loft([starBack, star], 20f, capStart: true, capEnd: true);
        return b.Build("ChristmasTree");
    }

    /// <summary>Four wrapped gifts round the origin, each tied with a ribbon and a bow.</summary>
    private static MeshData Gifts()
    {
        var b = new MeshBuilder { UvMetres = 0.4f };
        (Vector3 At, Vector3 Size, float Yaw, string Paper, string Ribbon)[] gifts =
        [
            (new(0, 0, 0), new(0.5f, 0.4f, 0.5f), 10, "#B02030", "#F0D060"),
            (new(0.55f, 0, 0.15f), new(0.4f, 0.3f, 0.35f), -20, "#2050A0", "#F0F0F0"),
            (new(-0.45f, 0, 0.25f), new(0.35f, 0.5f, 0.35f), 35, "#208040", "#D02020"),
            (new(0.2f, 0, -0.5f), new(0.3f, 0.25f, 0.3f), 5, "#C0A020", "#8020A0"),
        ];
        foreach (var (at, size, yaw, paper, ribbon) in gifts)
        {
            b.Push(at, Euler(0, yaw, 0));
            b.Color = Hex(paper);
            Box(b, new Vector3(0, size.Y / 2f, 0), size, 0.01f);
            b.Color = Hex(ribbon);
            Box(b, new Vector3(0, size.Y / 2f, 0), new Vector3(size.X + 0.006f, size.Y + 0.006f, 0.05f));
            Box(b, new Vector3(0, size.Y / 2f, 0), new Vector3(0.05f, size.Y + 0.006f, size.Z + 0.006f));
            foreach (var s in new[] { -1f, 1f })
            {
                var loop = Enumerable.Range(0, 16).Select(k => { var a = MathF.Tau * k / 16; return new Vector3(s * (0.05f + 0.045f * MathF.Cos(a)), size.Y + 0.035f + 0.03f * MathF.Sin(a), 0); }).ToArray();
                b.Sweep(loop, MeshProfiles.Rectangle(0.004f, 0.035f), 60f, closedPath: true, up: Vector3.UnitZ);
            }
            Ball(b, new Vector3(0, size.Y + 0.01f, 0), new Vector3(0.02f), 8);
            b.Pop();
        }
        return b.Build("Gifts");
    }

    /// <summary>
    /// A small car, 4 m long, the bonnet towards +X: rounded body, a cabin of pillars and roof over dark sloped
    /// windscreen and rear window, its side windows open so that the seats and who sits on them show from outside,
    /// wheels with hubs, bumpers and snow on the roof.
    /// </summary>
    private static MeshData Car()
    {
        var b = new MeshBuilder { Color = Hex("#7A1C22"), UvMetres = 1f };
        Box(b, new Vector3(0, 0.6f, 0), new Vector3(4.0f, 0.62f, 1.8f), 0.18f);
        // The windscreen leans back from the bonnet, the rear window forward from the boot; pillars frame the sides.
        b.Color = Hex("#182030");
        void Slope(float x, float tilt, float length, float width, float thick)
        {
            b.Push(new Vector3(x, 1.225f, 0), Euler(0, 0, tilt));
            Box(b, Vector3.Zero, new Vector3(thick, length, width), 0.01f);
            b.Pop();
        }
        Slope(0.275f, 40.2f, 0.85f, 1.5f, 0.04f);
        Slope(-1.275f, -28.3f, 0.74f, 1.5f, 0.04f);
        b.Color = Hex("#6A181C");
        foreach (var z in new[] { -0.79f, 0.79f })
        {
            b.Push(new Vector3(0.275f, 1.225f, z), Euler(0, 0, 40.2f));
            Box(b, Vector3.Zero, new Vector3(0.07f, 0.86f, 0.07f), 0.02f);
            b.Pop();
            b.Push(new Vector3(-1.275f, 1.225f, z), Euler(0, 0, -28.3f));
            Box(b, Vector3.Zero, new Vector3(0.09f, 0.75f, 0.07f), 0.02f);
            b.Pop();
            Box(b, new Vector3(-0.45f, 1.225f, z), new Vector3(0.08f, 0.66f, 0.07f), 0.02f);
        }
        // Seats: the back seat's back and the two front seats'.
        b.Color = Hex("#2A2226");
        Box(b, new Vector3(-1.2f, 1.12f, 0), new Vector3(0.14f, 0.5f, 1.4f), 0.05f);
        Box(b, new Vector3(-0.15f, 1.12f, -0.4f), new Vector3(0.12f, 0.48f, 0.5f), 0.05f);
        Box(b, new Vector3(-0.15f, 1.12f, 0.4f), new Vector3(0.12f, 0.48f, 0.5f), 0.05f);
        b.Color = Hex("#6A181C");
        Box(b, new Vector3(-0.55f, 1.575f, 0), new Vector3(1.2f, 0.05f, 1.62f), 0.02f);
        b.Color = Hex("#F0F4FF");
        Box(b, new Vector3(-0.55f, 1.615f, 0), new Vector3(1.1f, 0.04f, 1.5f), 0.02f);
        Box(b, new Vector3(1.5f, 0.915f, 0), new Vector3(0.9f, 0.03f, 1.5f), 0.012f);
        b.Color = Hex("#1A1A1C");
        Box(b, new Vector3(2.02f, 0.42f, 0), new Vector3(0.1f, 0.16f, 1.76f), 0.04f);
        Box(b, new Vector3(-2.02f, 0.42f, 0), new Vector3(0.1f, 0.16f, 1.76f), 0.04f);
        Box(b, new Vector3(2.0f, 0.62f, 0), new Vector3(0.04f, 0.16f, 0.7f), 0.01f, Hex("#2A2A2E"));
        foreach (var (x, z) in new[] { (1.3f, -0.9f), (1.3f, 0.9f), (-1.3f, -0.9f), (-1.3f, 0.9f) })
        {
            b.Push(new Vector3(x, 0.32f, z), Euler(z > 0 ? 90 : -90, 0, 0));
            b.Color = Hex("#121212");
            b.Lathe([new(0, -0.11f), new(0.24f, -0.11f), new(0.32f, -0.08f), new(0.32f, 0.08f), new(0.24f, 0.11f), new(0, 0.11f)], 24, 50f);
            b.Color = Hex("#A8A8B0");
            b.Lathe([new(0.16f, 0.111f), new(0.12f, 0.125f), new(0, 0.13f)], 16, 50f);
            b.Pop();
        }
        return b.Build("Car");
    }

    /// <summary>A ceiling lamp's cord and shade (the lamp's frame: the bulb at the origin); the cord runs 1.5 m up, into ceilings up to 4 m high.</summary>
    private static MeshData CeilingLamp()
    {
        var b = new MeshBuilder { Color = Hex("#202020") };
        Tube(b, 0.006f, 0.006f, 6, new Vector3(0, 1.5f, 0), new Vector3(0, 0.1f, 0));
        Turned(b, new Vector3(0, 0.46f, 0), 0.04f, 12, 0.05f, 0.04f);
        b.Color = Hex("#B89A50");
        b.Lathe([new(0.24f, -0.02f), new(0.2f, 0.02f), new(0.1f, 0.1f), new(0.03f, 0.12f), new(0.001f, 0.125f)], 28, 40f);
        b.Lathe([new(0.001f, 0.115f), new(0.03f, 0.11f), new(0.09f, 0.09f), new(0.19f, 0.015f), new(0.235f, -0.022f)], 28, 40f);
        return b.Build("CeilingLamp");
    }

    /// <summary>
    /// A gable roof for a house 8 m wide and 6 m deep: it stands on the walls' top (the origin), overhangs them by
    /// 0.3 m at the eaves and ends flush with the gable walls, so nothing of it pokes out in front of the windows.
    /// </summary>
    private static MeshData HouseRoof()
    {
        var b = new MeshBuilder { Color = Hex("#2A2226"), UvMetres = 1f };
        Vector3[] Section(float z) => [new(-4.3f, -0.15f, z), new(4.3f, -0.15f, z), new(4.3f, 0.02f, z), new(0, 2.7f, z), new(-4.3f, 0.02f, z), new(-4.3f, -0.15f, z)];
        var mark = b.Mark;
        b.Loft([Section(-3f), Section(3f)], 20f, capStart: true, capEnd: true);
        // Rows of shingles down the slopes, and snow along the ridge.
        b.Recolor(mark, (p, c) =>
        {
            if (MathF.Abs(p.Z) > 2.999f)
                return Hex("#1C1719");
            var row = (int)MathF.Floor(p.Y / 0.3f);
            return p.Y > 2.4f ? Hex("#C8D0E0") : c * (row % 2 == 0 ? 1f : 0.8f);
        });
        b.Color = Hex("#241C1C");
        Box(b, new Vector3(2.2f, 1.9f, 1.0f), new Vector3(0.7f, 1.9f, 0.7f));
        return b.Build("House.Roof");
    }
}
