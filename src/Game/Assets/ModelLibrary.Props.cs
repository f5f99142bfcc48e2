using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Assets;

public static partial class ModelLibrary
{
    private static readonly Color TrapIron = Hex("#4A4440");

    /// <summary>
    /// A white enamelled first-aid tin, 0.36 × 0.24 × 0.16 m, centred on the origin: a lid seam, a carrying handle on
    /// top and two latches at the front (−Z), the enamel chipped at its edges. Its red crosses are their own model so
    /// that they can glow.
    /// </summary>
    private static MeshData HealthKit()
    {
        var b = new MeshBuilder { Color = Hex("#ECE8DE"), UvMetres = 0.4f };
        var mark = b.Mark;
        Box(b, Vector3.Zero, new Vector3(0.36f, 0.24f, 0.16f), 0.022f);
        b.Recolor(mark, (p, c) => Noise(p * 95f) > 0.86f && MathF.Abs(p.X) > 0.15f ? Hex("#4A5060") : c);
        // The lid's rim stands a little proud of the box, a darker band all round.
        Box(b, new Vector3(0, 0.075f, 0), new Vector3(0.366f, 0.012f, 0.166f), 0.005f, Hex("#B8B4AA"));
        b.Color = Hex("#9A9EA6");
        foreach (var x in new[] { -0.1f, 0.1f })
        {
            Box(b, new Vector3(x, 0.075f, -0.084f), new Vector3(0.03f, 0.04f, 0.01f), 0.003f);
            Box(b, new Vector3(x, 0.12f, 0), new Vector3(0.024f, 0.012f, 0.05f), 0.004f);
        }
        b.Color = Hex("#2A2A2E");
        Tube(b, 0.009f, 0.009f, 8, new Vector3(-0.1f, 0.124f, 0), new Vector3(-0.07f, 0.16f, 0), new Vector3(0, 0.172f, 0), new Vector3(0.07f, 0.16f, 0), new Vector3(0.1f, 0.124f, 0));
        return b.Build("HealthKit");
    }

    /// <summary>The first-aid tin's two red crosses, one on each broad face, standing just proud of the enamel.</summary>
    private static MeshData HealthKitCross()
    {
        var b = new MeshBuilder { Color = Hex("#D01818") };
        foreach (var z in new[] { -0.0815f, 0.0815f })
        {
            Box(b, new Vector3(0, -0.02f, z), new Vector3(0.14f, 0.046f, 0.004f), 0.002f);
            Box(b, new Vector3(0, -0.02f, z), new Vector3(0.046f, 0.14f, 0.004f), 0.002f);
        }
        return b.Build("HealthKit.Cross");
    }

    /// <summary>
    /// The code machine (the Cabinet's frame: a 1.0 × 1.4 × 0.5 m steel cabinet centred on the origin, its face at
    /// −Z): a framed screen high on the face, a keypad of twelve keys under it, a red lamp, vents, a plinth, and on
    /// two posts above it the housing of the second display. The glass and the lamp are their own model, to glow.
    /// </summary>
    private static MeshData CodeMachine()
    {
        var b = new MeshBuilder { Color = Hex("#2E3A38"), UvMetres = 0.5f };
        var mark = b.Mark;
        Box(b, new Vector3(0, 0.03f, 0.01f), new Vector3(0.98f, 1.34f, 0.48f), 0.035f);
        Box(b, new Vector3(0, -0.67f, 0), new Vector3(1.0f, 0.06f, 0.5f), 0.01f, Hex("#1E2424"));
        b.Recolor(mark, (p, c) => c * (0.9f + 0.12f * Noise(p * 14f)));
        // The face plate, screwed on at its corners.
        Box(b, new Vector3(0, 0.08f, -0.235f), new Vector3(0.86f, 1.06f, 0.02f), 0.008f, Hex("#3A4644"));
        b.Color = Hex("#8A9090");
        foreach (var (x, y) in new[] { (-0.4f, 0.58f), (0.4f, 0.58f), (-0.4f, -0.42f), (0.4f, -0.42f) })
            Ball(b, new Vector3(x, y, -0.246f), new Vector3(0.012f, 0.012f, 0.005f), 8);
        // The screen's bezel (the glass, in the glow model, sits in its opening).
        b.Color = Hex("#141818");
        Box(b, new Vector3(0, 0.35f, -0.25f), new Vector3(0.76f, 0.32f, 0.02f), 0.012f);
        // Twelve keys in four rows; the last row clears in red and enters in green.
        Box(b, new Vector3(0, -0.1f, -0.25f), new Vector3(0.42f, 0.44f, 0.012f), 0.008f, Hex("#202626"));
        for (var row = 0; row < 4; row++)
            for (var col = 0; col < 3; col++)
            {
                var at = new Vector3(-0.12f + col * 0.12f, 0.045f - row * 0.095f, -0.262f);
                var key = row < 3 || col == 1 ? Hex("#C8CCC2") : col == 0 ? Hex("#B02820") : Hex("#2A9040");
                Box(b, at, new Vector3(0.09f, 0.07f, 0.022f), 0.008f, key);
                Box(b, at + new Vector3(0, 0, -0.0115f), new Vector3(0.014f, 0.03f, 0.002f), 0, key * 0.35f);
            }
        // The lamp's chrome ring, the vents and the slot the paper goes into.
        b.Color = Hex("#A8B0B0");
        b.Push(new Vector3(0.36f, 0.6f, -0.246f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2));
        b.Lathe([new(0.03f, 0), new(0.045f, 0), new(0.045f, 0.01f), new(0.032f, 0.012f)], 18, 40f);
        b.Pop();
        b.Color = Hex("#101414");
        for (var k = 0; k < 6; k++)
            Box(b, new Vector3(-0.25f + k * 0.1f, -0.52f, -0.246f), new Vector3(0.06f, 0.012f, 0.004f));
        Box(b, new Vector3(0.32f, 0.03f, -0.247f), new Vector3(0.12f, 0.012f, 0.006f));
        // The second display's housing on its posts; its front stays behind that display's digits.
        b.Color = Hex("#2A3432");
        foreach (var x in new[] { -0.36f, 0.36f })
            Box(b, new Vector3(x, 0.89f, 0.06f), new Vector3(0.05f, 0.38f, 0.05f), 0.01f);
        Box(b, new Vector3(0, 1.26f, 0.02f), new Vector3(1.0f, 0.36f, 0.08f), 0.02f);
        Box(b, new Vector3(0, 1.26f, -0.022f), new Vector3(0.88f, 0.27f, 0.004f), 0, Hex("#080C0A"));
        return b.Build("CodeMachine");
    }

    /// <summary>The code machine's screen glass and its red lamp, in the Cabinet's frame, drawn by themselves so that they glow.</summary>
    private static MeshData CodeMachineGlow()
    {
        var b = new MeshBuilder { Color = Hex("#08160E") };
        Box(b, new Vector3(0, 0.35f, -0.261f), new Vector3(0.68f, 0.24f, 0.004f), 0.002f);
        b.Color = Hex("#FF4030");
        b.Push(new Vector3(0.36f, 0.6f, -0.246f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2));
        b.Lathe(MeshProfiles.Ball(0.03f, 6).Skip(3).ToArray(), 16, 70f);
        b.Pop();
        return b.Build("CodeMachine.Glow");
    }

    /// <summary>
    /// The frame of a sprung bear trap, lying on the floor: a hinge bar along Z with the jaws' lugs, a round pan in the
    /// middle, a leaf spring folded out at each end, and a chain along +X to a ring. The jaws are their own models.
    /// </summary>
    private static MeshData TrapBase()
    {
        var b = new MeshBuilder { Color = TrapIron, UvMetres = 0.3f };
        var mark = b.Mark;
        Box(b, new Vector3(0, 0.012f, 0), new Vector3(0.05f, 0.024f, 0.5f), 0.006f);
        foreach (var z in new[] { -0.215f, 0.215f })
            Box(b, new Vector3(0, 0.03f, z), new Vector3(0.07f, 0.04f, 0.03f), 0.006f);
        Turned(b, new Vector3(0, 0.02f, 0), 0.022f, 20, 0.07f, 0.075f, 0.07f);
        Box(b, new Vector3(0.06f, 0.03f, 0.05f), new Vector3(0.1f, 0.01f, 0.02f), 0.003f);
        // Each spring: a flat leaf folded back on itself, its upper leaf ending in an eye round the jaws' ends.
        foreach (var s in new[] { -1f, 1f })
        {
            Vector3[] leaf = [new(0, 0.01f, s * 0.24f), new(0, 0.01f, s * 0.42f), new(0, 0.03f, s * 0.47f), new(0, 0.055f, s * 0.43f), new(0, 0.05f, s * 0.3f), new(0, 0.045f, s * 0.26f)];
            b.Sweep(MeshProfiles.Curve(leaf, 4), MeshProfiles.Rectangle(0.04f, 0.008f, 0.002f), 50f, up: Vector3.UnitY);
            var eye = Enumerable.Range(0, 16).Select(i => { var a = MathF.Tau * i / 16; return new Vector3(0.04f * MathF.Cos(a), 0.04f + 0.022f * MathF.Sin(a), s * 0.245f); }).ToArray();
            b.Sweep(eye, MeshProfiles.Circle(0.006f, 6), 60f, closedPath: true);
        }
        // The chain: links turned alternately flat and upright, and the ring that staked the trap down.
        for (var i = 0; i < 7; i++)
        {
            var x = 0.08f + i * 0.072f;
            var flat = i % 2 == 0;
            var link = Enumerable.Range(0, 14).Select(k =>
            {
                var a = MathF.Tau * k / 14;
                return flat ? new Vector3(x + 0.042f * MathF.Cos(a), 0.009f, 0.018f * MathF.Sin(a)) : new Vector3(x + 0.042f * MathF.Cos(a), 0.02f + 0.018f * MathF.Sin(a), 0);
            }).ToArray();
            b.Sweep(link, MeshProfiles.Circle(0.006f, 6), 70f, closedPath: true);
        }
        var ring = Enumerable.Range(0, 20).Select(k => { var a = MathF.Tau * k / 20; return new Vector3(0.6f + 0.055f * MathF.Cos(a), 0.009f, 0.055f * MathF.Sin(a)); }).ToArray();
        b.Sweep(ring, MeshProfiles.Circle(0.008f, 6), 70f, closedPath: true);
        b.Recolor(mark, (p, c) => c * (0.75f + 0.4f * Noise(p * 120f)) * (Noise(p * 40f) > 0.72f ? Hex("#A06038") * 1.4f : Color.White));
        return b.Build("Trap.Base");
    }

    /// <summary>
    /// One jaw of the bear trap in its hinge's frame: a half hoop of flat steel rising along +Y from its ends on the
    /// hinge (along Z), with nine teeth pointing to −X, towards the other jaw when the trap is shut. Turned half round
    /// Y, the same jaw is the other one and its teeth fall between these.
    /// </summary>
    private static MeshData TrapJaw()
    {
        var b = new MeshBuilder { Color = Hex("#6A6660"), UvMetres = 0.3f };
        const float reach = 0.2f, rise = 0.17f, offset = 0.012f;
        Vector3 Hoop(float a) => new(offset, rise * MathF.Sin(a), reach * MathF.Cos(a));
        var path = Enumerable.Range(0, 25).Select(i => Hoop(MathF.PI * i / 24)).ToArray();
        b.Sweep(path, MeshProfiles.Rectangle(0.012f, 0.022f, 0.003f), 50f, up: Vector3.UnitX);
        b.Color = Hex("#B0B0B4");
        const int teeth = 9;
        for (var t = 0; t < teeth; t++)
        {
            var p = Hoop(MathF.PI * (t + 0.25f) / teeth);
            b.Push(p - new Vector3(0.004f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
            b.Lathe([new(0, 0), new(0.011f, 0), new(0, 0.036f)], 6, 20f);
            b.Pop();
        }
        return b.Build("Trap.Jaw");
    }

    /// <summary>
    /// A rough plank nailed across a doorway, 2.0 × 0.22 × 0.06 m, centred on the origin along X: its edges wander and
    /// its ends are sawn a little out of true, a split runs in from one end, and two nail heads at each end show on
    /// both faces.
    /// </summary>
    private static MeshData Board()
    {
        var b = new MeshBuilder { Color = Hex("#F2EEE8"), UvMetres = 1.0f };
        const int stations = 17;
        var profile = MeshProfiles.Rectangle(0.06f, 0.22f, 0.006f, 1);
        var rings = new List<Vector3[]>();
        for (var i = 0; i < stations; i++)
        {
            var t = i / (float)(stations - 1);
            var x = -0.985f + 1.97f * t;
            // The sawn ends lean a little; the edges wander by a few millimetres.
            var skew = i == 0 ? 0.012f : i == stations - 1 ? -0.01f : 0f;
            var ring = new Vector3[profile.Length + 1];
            for (var j = 0; j <= profile.Length; j++)
            {
                var q = profile[j % profile.Length];
                var wander = 0.006f * MathF.Sin(x * 7.3f + (q.Y > 0 ? 0f : 2.1f)) + 0.003f * MathF.Sin(x * 23f + q.Y * 40f);
                var y = q.Y + MathF.Sign(q.Y) * wander;
                var bow = 0.004f * MathF.Sin(t * MathF.PI);
                ring[j] = new Vector3(x + skew * (y / 0.11f), y, -q.X + bow);
            }
            rings.Add(ring);
        }
        var mark = b.Mark;
        b.Loft(rings, 35f, capStart: true, capEnd: true);
        // Grain along the plank, a few knots, and the dark line of a split running in from the +X end.
        b.Recolor(mark, (p, c) =>
        {
            var grain = 0.9f + 0.1f * MathF.Sin(p.Y * 160f + MathF.Sin(p.X * 3f) * 4f);
            var knot = MathF.Min(Vector2.Distance(new(p.X, p.Y), new(-0.42f, 0.03f)), Vector2.Distance(new(p.X, p.Y), new(0.37f, -0.05f)));
            var split = p.X > 0.55f && MathF.Abs(p.Y - 0.02f - (p.X - 0.55f) * 0.05f) < 0.004f ? 0.45f : 1f;
            return c * grain * (knot < 0.025f ? 0.6f : 1f) * split;
        });
        b.Color = Hex("#3A3634");
        foreach (var x in new[] { -0.92f, 0.92f })
            foreach (var y in new[] { -0.055f, 0.05f })
                foreach (var z in new[] { -1f, 1f })
                {
                    b.Push(new Vector3(x + y * 0.1f, y, z * 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, z * MathF.PI / 2));
                    b.Lathe([new(0, -0.001f), new(0.009f, -0.001f), new(0.008f, 0.002f), new(0, 0.004f)], 10, 50f);
                    b.Pop();
                }
        return b.Build("Board");
    }
}
