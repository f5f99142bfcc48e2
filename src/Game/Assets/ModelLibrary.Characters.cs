/*
 * Builds the meshes of a witch, a pale child and the friends, who come either tied and seated or
 * standing free. Jointed parts are meshes of their own, modelled with the neck, shoulder or hip at
 * the origin, so that a part turns about its joint. Each part method fills a fresh MeshBuilder and
 * returns what Build makes of it; only AddFriendHead writes into its caller's builder. Statement
 * order matters: a colour holds for the shapes added after it, a Push holds until its Pop, and
 * Recolor repaints what was added since a Mark. Faces look towards +Z, and angles round the body
 * start there and grow towards +X.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Assets;

public static partial class ModelLibrary
{
    /// <summary>
    /// Shared by the head and both hands, so that a change of tint keeps face and fingers alike.
    /// </summary>
    private static readonly Color WitchSkin = Hex("#8FAE80");
    /// <summary>
    /// The cloak uses this as it is and the sleeves at 0.9 of it, so the arms stay a shade darker
    /// than the body they hang against.
    /// </summary>
    private static readonly Color WitchCloth = Hex("#3A2250");
    private static readonly Color WitchHat = Hex("#1C1226");

    /// <summary>The witch's cloak from the ankles to the neck, with folds that deepen towards the hem (the Body's frame).</summary>
    private static MeshData WitchCloak()
    {
        var b = new MeshBuilder { Color = WitchCloth, UvMetres = 0.5f };
        Vector2[] profile = [new(0, 0.16f), new(0.43f, 0.14f), new(0.40f, 0.3f), new(0.35f, 0.62f), new(0.29f, 0.95f), new(0.25f, 1.2f),
            new(0.24f, 1.36f), new(0.2f, 1.46f), new(0.1f, 1.53f), new(0.06f, 1.56f), new(0, 1.57f)];
        // Scales the radius by up to 9% either way. The clamp gives full folds at y = 0.2 and
        // below, half of them (4.5%) at 0.7 and none from 1.2 up, where the shoulders stay smooth.
        // The factor on the angle must stay a whole number: nine full waves end where they began,
        // so the cloak closes without a step.
        static float Fold(float a, float y) => 1f + 0.09f * MathF.Sin(a * 9f + y * 1.5f) * Math.Clamp((1.2f - y) / 1.0f, 0f, 1f);
        // Flattens the cloak from front to back. The collar is added under the same squash, while
        // the clasp and belt come after the Pop and must allow for the 0.8 themselves.
        b.Push(Matrix4x4.CreateScale(1f, 1f, 0.8f));
        var mark = b.Mark;
        b.Lathe(profile, 72, 55f, Fold);
        b.Recolor(mark, (p, c) =>
        {
            // The positions handed to Recolor already carry the squash, so Z is divided by 0.8 to
            // get back the angle that Fold was given. Without it the shading would drift off the
            // folds.
            var a = MathF.Atan2(p.X, p.Z / 0.8f);
            // The same wave as in Fold, so ridges come out light and valleys dark: from 0.56 to 1
            // near the hem, settling to an even 0.78 from y = 1.2 up. Change the two formulas
            // together.
            var shade = 0.78f + 0.22f * MathF.Sin(a * 9f + p.Y * 1.5f) * Math.Clamp((1.2f - p.Y) / 1.0f, 0f, 1f);
            var hem = p.Y < 0.22f ? 0.7f : 1f;
            return c * shade * hem;
        });
        // A high collar and a clasp at the throat.
        b.Color = Hex("#2A1838");
        // The ring tilts with the cosine, from 1.55 at the front to 1.45 at the back. Its last
        // point is one step short of the first, and closedPath joins them; repeating the first
        // point would add a segment of no length.
        var collar = Enumerable.Range(0, 40).Select(i => { var a = MathF.Tau * i / 40; return new Vector3(0.16f * MathF.Sin(a), 1.5f + 0.05f * MathF.Cos(a), 0.15f * MathF.Cos(a)); }).ToArray();
        b.Sweep(collar, MeshProfiles.Circle(0.03f, 10, 0.05f), 70f, closedPath: true);
        b.Pop();
        b.Color = Hex("#B89A40");
        Ball(b, new Vector3(0, 1.47f, 0.19f), new Vector3(0.03f, 0.03f, 0.015f), 10);
        // A rope belt hanging a little lower in front.
        b.Color = Hex("#1A1020");
        // Follows the cloak's own folds by calling Fold at belt height, and multiplies Z by 0.8 by
        // hand because the squash has been popped. The centre line, 0.268, lies just inside the
        // cloak's radius of about 0.279 there, so the 0.018 thick rope sits half sunk in the cloth
        // instead of floating round it.
        var belt = Enumerable.Range(0, 48).Select(i => { var a = MathF.Tau * i / 48; var r = 0.268f * Fold(a, 1.02f); return new Vector3(r * MathF.Sin(a), 1.02f - 0.04f * MathF.Cos(a), 0.8f * r * MathF.Cos(a)); }).ToArray();
        b.Sweep(belt, MeshProfiles.Circle(0.018f, 8), 70f, closedPath: true);
        return b.Build("Witch.Cloak");
    }

    /// <summary>The head from the neck up (the Head's frame: the neck at the origin): face, nose, chin, hair and hat.</summary>
    private static MeshData WitchHead()
    {
        var b = new MeshBuilder { Color = WitchSkin };
        Tube(b, 0.055f, 0.05f, 12, new Vector3(0, -0.04f, 0), new Vector3(0, 0.08f, 0.01f));
        // A long skull, gaunt cheeks and a pointed chin.
        b.Push(new Vector3(0, 0.17f, 0.01f));
        var mark = b.Mark;
        // The radius function hollows only the front (positive cosine) below the skull's centre
        // (negative y). At y = -0.08 straight ahead it gives 1 - 0.12 × 0.615 = 0.926, drawing the
        // radius in from 0.085 to about 0.079; the back of the head stays round.
        b.Lathe([new(0, -0.135f), new(0.05f, -0.125f), new(0.085f, -0.08f), new(0.1f, -0.02f), new(0.112f, 0.05f), new(0.11f, 0.1f), new(0.08f, 0.14f), new(0, 0.16f)], 28, 60f,
            (a, y) => 1f - 0.12f * MathF.Max(0, MathF.Cos(a)) * MathF.Max(0, -y / 0.13f));
        // Heights here are measured from the neck, with the push of 0.17 included: the profile
        // point at -0.02 lies at 0.15 and falls in the darkened band, while those at -0.08 and
        // 0.05 lie at 0.09 and 0.22 and keep their colour.
        b.Recolor(mark, (p, c) => c * (p.Z > 0.06f && p.Y < 0.16f && p.Y > 0.1f ? 0.75f : 1f));
        b.Pop();
        Tube(b, 0.03f, 0.004f, 10, new Vector3(0, 0.07f, 0.07f), new Vector3(0, 0.035f, 0.1f), new Vector3(0, 0.03f, 0.125f));
        // The hooked nose with a wart.
        Tube(b, 0.022f, 0.005f, 10, new Vector3(0, 0.2f, 0.105f), new Vector3(0, 0.17f, 0.16f), new Vector3(0, 0.135f, 0.19f), new Vector3(0, 0.12f, 0.185f));
        b.Color = WitchSkin * 0.8f;
        Ball(b, new Vector3(0.012f, 0.165f, 0.155f), new Vector3(0.008f), 8);
        // Eye sockets, brows pulled down, and a thin grin.
        b.Color = Hex("#1A2418");
        Ball(b, new Vector3(-0.043f, 0.225f, 0.108f), new Vector3(0.033f, 0.025f, 0.014f), 10);
        Ball(b, new Vector3(0.043f, 0.225f, 0.108f), new Vector3(0.033f, 0.025f, 0.014f), 10);
        b.Color = Hex("#202020");
        Tube(b, 0.009f, 0.007f, 6, new Vector3(-0.075f, 0.262f, 0.1f), new Vector3(-0.012f, 0.243f, 0.125f));
        Tube(b, 0.009f, 0.007f, 6, new Vector3(0.075f, 0.262f, 0.1f), new Vector3(0.012f, 0.243f, 0.125f));
        b.Color = Hex("#3A0E14");
        Tube(b, 0.006f, 0.006f, 6, new Vector3(-0.045f, 0.11f, 0.098f), new Vector3(0, 0.097f, 0.11f), new Vector3(0.045f, 0.11f, 0.098f));
        // Long grey-black hair, falling behind the shoulders, with strands in front.
        b.Color = Hex("#3A3838");
        mark = b.Mark;
        // Starts at 81° and sweeps 198° to 279°, centred on the back of the head, which leaves the
        // face open. To widen the opening evenly, raise the start and cut the sweep by twice as
        // much.
        TwoSidedLathe(b, [new(0.13f, -0.28f), new(0.15f, -0.1f), new(0.13f, 0.1f), new(0.125f, 0.25f), new(0.09f, 0.32f), new(0.02f, 0.345f)], 24, MathF.PI * 0.45f, MathF.PI * 1.1f, 0.012f);
        // Streaks the hair with 23 light and dark waves, from 0.55 to 1.05 of its colour. The
        // strands in front are added afterwards and so keep the plain colour.
        b.Recolor(mark, (p, c) => c * (0.8f + 0.25f * MathF.Sin(MathF.Atan2(p.X, p.Z) * 23f)));
        foreach (var side in new[] { -1f, 1f })
            for (var s = 0; s < 3; s++)
            {
                // Each further strand on a side starts 1.5 cm farther out and 3 cm farther back,
                // and ends 3 cm higher, so the three don't lie on top of each other.
                var x = side * (0.1f + s * 0.015f);
                Tube(b, 0.012f, 0.004f, 6, new Vector3(x, 0.25f, 0.06f - s * 0.03f), new Vector3(x * 1.15f, 0.1f, 0.07f - s * 0.03f), new Vector3(x * 1.1f, -0.12f, 0.06f - s * 0.03f), new Vector3(x * 1.2f, -0.3f + s * 0.03f, 0.04f - s * 0.03f));
            }
        // The hat: a wide, slightly wavy brim and a tall crown bent back at the tip.
        b.Color = WitchHat;
        // The brim, crown, band and buckle are all placed in this tilted frame, so the hat can be
        // moved or tipped here as one piece.
        b.Push(new Vector3(0, 0.3f, -0.01f), Euler(-6, 0, 0));
        // The brim is two skins with profiles run in opposite directions, inwards over the top and
        // outwards underneath. Both contain the rim point (0.36, -0.012); move it in both or the
        // edge opens.
        b.Lathe([new(0.36f, -0.012f), new(0.3f, 0.0f), new(0.17f, 0.012f), new(0.001f, 0.016f)], 40, 70f);
        b.Lathe([new(0.001f, -0.02f), new(0.17f, -0.008f), new(0.3f, -0.006f), new(0.36f, -0.012f)], 40, 70f);
        var crown = MeshProfiles.Curve([new Vector3(0, 0, 0), new Vector3(0, 0.2f, -0.01f), new Vector3(0, 0.36f, -0.05f), new Vector3(0.02f, 0.47f, -0.15f), new Vector3(0.03f, 0.5f, -0.25f)], 6);
        // Tapers the crown with a slight bulge. At t = 1 the formula falls to about -0.03, so the
        // floor of 0.02 is what keeps the tip a small ring of about 3 mm instead of one turned
        // inside out.
        b.Sweep(crown, MeshProfiles.Circle(0.16f, 28), 60f, scaleAt: t => MathF.Max(0.02f, 1f - t * 1.05f + 0.05f * MathF.Sin(t * 9f)));
        b.Color = Hex("#6A3A88");
        // The band's radius stays a little above the crown's 0.16 so that it shows, and the
        // buckle's front face at 0.168 stands clear of the band in turn.
        b.Lathe([new(0.166f, 0.01f), new(0.163f, 0.055f)], 32, 60f);
        b.Color = Hex("#C8A840");
        Box(b, new Vector3(0, 0.032f, 0.163f), new Vector3(0.05f, 0.04f, 0.01f));
        b.Pop();
        return b.Build("Witch.Head");
    }

    /// <summary>The eyes alone, so that they can glow.</summary>
    private static MeshData WitchEyes()
    {
        var b = new MeshBuilder { Color = Hex("#E8FF60") };
        // Same x and y as the dark sockets in WitchHead. The eyes reach z = 0.128 and the sockets
        // 0.122, so a 6 mm cap shows with a dark rim round it; move eyes and sockets together, or
        // the eyes sink into the head.
        Ball(b, new Vector3(-0.043f, 0.225f, 0.116f), new Vector3(0.027f, 0.02f, 0.012f), 12);
        Ball(b, new Vector3(0.043f, 0.225f, 0.116f), new Vector3(0.027f, 0.02f, 0.012f), 12);
        return b.Build("Witch.Eyes");
    }

    /// <summary>A bell sleeve from the shoulder (the origin) down, and a bony hand with long, hooked fingers.</summary>
    private static MeshData WitchArm(bool right)
    {
        var b = new MeshBuilder { Color = WitchCloth * 0.9f };
        // One arm is modelled, with its thumb at +X, and the right one is its mirror image. The
        // Pop at the end depends on the same condition, so that pushes and pops stay paired.
        if (right)
            b.Push(Matrix4x4.CreateScale(-1, 1, 1));
        // The profile starts inside the cuff and turns out over its edge, which gives the sleeve a
        // mouth with some depth. Ripples begin below y = -0.3 and reach about 12% at the cuff,
        // where the radius of 0.11 swings between roughly 0.096 and 0.124.
        b.Lathe([new(0.02f, -0.52f), new(0.11f, -0.56f), new(0.1f, -0.5f), new(0.07f, -0.35f), new(0.06f, -0.15f), new(0.065f, 0f), new(0.03f, 0.05f), new(0, 0.06f)], 20, 50f,
            (a, y) => 1f + 0.12f * MathF.Sin(a * 5f) * Math.Clamp(-y - 0.3f, 0f, 1f) * 4f);
        b.Color = WitchSkin;
        // Starts well up inside the sleeve, whose edge is at -0.56, so no gap shows between cuff
        // and wrist.
        Tube(b, 0.025f, 0.022f, 10, new Vector3(0, -0.4f, 0), new Vector3(0, -0.6f, 0.005f));
        Ball(b, new Vector3(0, -0.64f, 0.01f), new Vector3(0.032f, 0.045f, 0.018f), 12);
        for (var f = 0; f < 4; f++)
        {
            // Gives x = -0.024, -0.008, 0.008 and 0.024. The bends below add a share of x, so the
            // fingers fan out from the middle: the outermost ends at 0.036.
            var x = -0.024f + f * 0.016f;
            var len = f is 1 or 2 ? 0.15f : 0.12f;
            var top = new Vector3(x, -0.675f, 0.012f);
            b.Color = WitchSkin;
            Tube(b, 0.0085f, 0.0045f, 6, top, top + new Vector3(x * 0.3f, -len * 0.5f, 0.01f), top + new Vector3(x * 0.5f, -len * 0.85f, 0.035f), top + new Vector3(x * 0.5f, -len, 0.06f));
            b.Color = Hex("#1A1418");
            // The nail sits on the last point of the finger's path, so the two expressions must
            // change together.
            Ball(b, top + new Vector3(x * 0.5f, -len, 0.06f), new Vector3(0.005f, 0.008f, 0.005f), 6);
        }
        b.Color = WitchSkin;
        Tube(b, 0.009f, 0.005f, 6, new Vector3(0.03f, -0.63f, 0.015f), new Vector3(0.045f, -0.68f, 0.04f), new Vector3(0.04f, -0.72f, 0.06f));
        if (right)
            b.Pop();
        return b.Build(right ? "Witch.ArmR" : "Witch.ArmL");
    }

    /// <summary>A striped stocking from the hip (the origin) to a pointed boot on the floor, 0.75 m below.</summary>
    private static MeshData WitchLeg()
    {
        var b = new MeshBuilder { Color = Hex("#2A1A2E") };
        var mark = b.Mark;
        Tube(b, 0.06f, 0.04f, 12, new Vector3(0, 0.02f, 0), new Vector3(0, -0.35f, 0.01f), new Vector3(0, -0.64f, 0));
        // Cuts the height into 5 cm bands and paints even and odd ones in turn, replacing the
        // builder's colour altogether. Floor matters because most of the leg is below zero: 0.02
        // gives band 0 and -0.02 gives band -1, where a bare cast would put both in band 0. The
        // bit test also works for negative bands.
        b.Recolor(mark, (p, c) => ((int)MathF.Floor(p.Y / 0.05f) & 1) == 0 ? Hex("#4A2A58") : Hex("#141014"));
        b.Color = Hex("#141010");
        b.Lathe([new(0, -0.75f), new(0.055f, -0.75f), new(0.055f, -0.68f), new(0.048f, -0.6f), new(0, -0.6f)], 14, 50f);
        Tube(b, 0.05f, 0.008f, 12, new Vector3(0, -0.715f, 0.01f), new Vector3(0, -0.72f, 0.1f), new Vector3(0, -0.7f, 0.16f), new Vector3(0, -0.66f, 0.19f));
        return b.Build("Witch.Leg");
    }

    /// <summary>
    /// Used by the head, hands and legs, so that the bare parts match.
    /// </summary>
    private static readonly Color ChildSkin = Hex("#E4E4EC");

    /// <summary>The child's nightgown from the knees to the neck (the Body's frame).</summary>
    private static MeshData ChildGown()
    {
        var b = new MeshBuilder { Color = Hex("#E0E0E8"), UvMetres = 0.4f };
        var mark = b.Mark;
        // Seven folds, at full depth (7%) at y = 0.3 and gone by 0.8. The recolouring uses the
        // same seven waves, so its streaks run along the folds; below 0.34 a flat, darker hem
        // replaces them.
        b.Lathe([new(0, 0.3f), new(0.27f, 0.28f), new(0.24f, 0.45f), new(0.19f, 0.7f), new(0.16f, 0.88f), new(0.12f, 0.95f), new(0.05f, 0.98f), new(0, 0.985f)], 48, 55f,
            (a, y) => 1f + 0.07f * MathF.Sin(a * 7f) * Math.Clamp((0.8f - y) / 0.5f, 0f, 1f));
        b.Recolor(mark, (p, c) => c * (p.Y < 0.34f ? 0.8f : 0.92f + 0.08f * MathF.Sin(MathF.Atan2(p.X, p.Z) * 7f)));
        b.Color = Hex("#C8C0D0");
        var collar = Enumerable.Range(0, 32).Select(i => { var a = MathF.Tau * i / 32; return new Vector3(0.1f * MathF.Sin(a), 0.955f, 0.1f * MathF.Cos(a)); }).ToArray();
        b.Sweep(collar, MeshProfiles.Circle(0.015f, 8), 70f, closedPath: true);
        return b.Build("Child.Gown");
    }

    /// <summary>A round head with a fringe of long black hair over a pale face (the Head's frame: the neck at the origin).</summary>
    private static MeshData ChildHead()
    {
        var b = new MeshBuilder { Color = ChildSkin };
        Tube(b, 0.04f, 0.04f, 10, new Vector3(0, -0.02f, 0), new Vector3(0, 0.05f, 0));
        Ball(b, new Vector3(0, 0.13f, 0.005f), new Vector3(0.105f, 0.12f, 0.1f), 24);
        b.Color = Hex("#101014");
        Ball(b, new Vector3(-0.038f, 0.135f, 0.086f), new Vector3(0.022f, 0.018f, 0.01f), 10);
        Ball(b, new Vector3(0.038f, 0.135f, 0.086f), new Vector3(0.022f, 0.018f, 0.01f), 10);
        b.Color = Hex("#601820");
        Ball(b, new Vector3(0, 0.07f, 0.095f), new Vector3(0.018f, 0.01f, 0.006f), 8);
        b.Color = Hex("#0C0C10");
        // Taken before the long hair and the fringe, so that one Recolor streaks both and the
        // pattern runs on across the place where they meet.
        var mark = b.Mark;
        // Runs from 54° round the back to 306°, while the fringe spans 57.6° either side of the
        // front. They overlap by 3.6° at each temple, which hides the join; narrowing either one
        // would open a gap.
        TwoSidedLathe(b, [new(0.1f, -0.2f), new(0.12f, -0.05f), new(0.118f, 0.12f), new(0.11f, 0.2f), new(0.07f, 0.25f), new(0.01f, 0.262f)], 24, MathF.PI * 0.3f, MathF.PI * 1.4f, 0.01f);
        // The fringe, cut straight above the eyes.
        TwoSidedLathe(b, [new(0.112f, 0.165f), new(0.118f, 0.2f), new(0.1f, 0.24f), new(0.04f, 0.26f)], 16, -MathF.PI * 0.32f, MathF.PI * 0.64f, 0.008f);
        b.Recolor(mark, (p, c) => c * (0.85f + 0.3f * MathF.Sin(MathF.Atan2(p.X, p.Z) * 31f)));
        return b.Build("Child.Head");
    }

    /// <summary>
    /// Small red pupils centred on the dark sockets of ChildHead. They reach z = 0.098 against the
    /// sockets' 0.096, so just 2 mm stands out, and a small shift of either mesh would bury them.
    /// </summary>
    private static MeshData ChildEyes()
    {
        var b = new MeshBuilder { Color = Hex("#FF3030") };
        Ball(b, new Vector3(-0.038f, 0.135f, 0.093f), new Vector3(0.008f, 0.008f, 0.005f), 8);
        Ball(b, new Vector3(0.038f, 0.135f, 0.093f), new Vector3(0.008f, 0.008f, 0.005f), 8);
        return b.Build("Child.Eyes");
    }

    /// <summary>
    /// Modelled once and mirrored for the right side, as WitchArm is. The forearm starts at -0.25,
    /// inside a sleeve that ends at -0.3, so the cuff shows no gap.
    /// </summary>
    private static MeshData ChildArm(bool right)
    {
        var b = new MeshBuilder { Color = Hex("#D8D8E2") };
        if (right)
            b.Push(Matrix4x4.CreateScale(-1, 1, 1));
        b.Lathe([new(0.02f, -0.3f), new(0.055f, -0.3f), new(0.045f, -0.15f), new(0.045f, 0f), new(0.02f, 0.04f), new(0, 0.045f)], 14, 50f);
        b.Color = ChildSkin;
        Tube(b, 0.022f, 0.02f, 8, new Vector3(0, -0.25f, 0), new Vector3(0, -0.36f, 0.01f));
        Ball(b, new Vector3(0, -0.39f, 0.012f), new Vector3(0.025f, 0.035f, 0.015f), 10);
        for (var f = 0; f < 4; f++)
            Tube(b, 0.006f, 0.004f, 6, new Vector3(-0.016f + f * 0.011f, -0.415f, 0.012f), new Vector3(-0.018f + f * 0.012f, -0.45f, 0.02f));
        if (right)
            b.Pop();
        return b.Build(right ? "Child.ArmR" : "Child.ArmL");
    }

    /// <summary>
    /// Hangs from the hip at the origin to a bare foot whose underside is at about -0.42; the foot
    /// is set forward so that it points to +Z.
    /// </summary>
    private static MeshData ChildLeg()
    {
        var b = new MeshBuilder { Color = ChildSkin };
        Tube(b, 0.04f, 0.03f, 10, new Vector3(0, 0.02f, 0), new Vector3(0, -0.2f, 0.005f), new Vector3(0, -0.4f, 0));
        Ball(b, new Vector3(0, -0.405f, 0.035f), new Vector3(0.035f, 0.018f, 0.07f), 12);
        return b.Build("Child.Leg");
    }

    /// <summary>A friend's legs seated: the hips at the origin, thighs forward (+Z) on the seat, shins down to the floor 0.51 m below.</summary>
    private static MeshData FriendLegs(Color trousers, Color shoes)
    {
        var b = new MeshBuilder { Color = trousers, UvMetres = 0.4f };
        Box(b, new Vector3(0, 0.07f, 0), new Vector3(0.32f, 0.14f, 0.22f), 0.06f);
        foreach (var x in new[] { -0.085f, 0.085f })
        {
            b.Color = trousers;
            // Thigh and shin are separate tubes that overlap at z = 0.38, which fills the bend of
            // the knee.
            Tube(b, 0.075f, 0.06f, 12, new Vector3(x, 0.07f, 0), new Vector3(x, 0.08f, 0.2f), new Vector3(x, 0.06f, 0.38f));
            Tube(b, 0.058f, 0.05f, 12, new Vector3(x, 0.08f, 0.38f), new Vector3(x, -0.2f, 0.4f), new Vector3(x, -0.43f, 0.41f));
            b.Color = shoes;
            Box(b, new Vector3(x, -0.47f, 0.45f), new Vector3(0.1f, 0.08f, 0.24f), 0.035f);
        }
        return b.Build("Friend.Legs");
    }

    /// <summary>A friend's torso from the hips (the origin) up to the neck, 0.5 m, with the arms tied behind the back.</summary>
    private static MeshData FriendTorso(Color jumper, Color skin)
    {
        var b = new MeshBuilder { Color = jumper, UvMetres = 0.4f };
        b.Push(Matrix4x4.CreateScale(1f, 1f, 0.7f));
        b.Lathe([new(0, 0.05f), new(0.15f, 0.06f), new(0.16f, 0.2f), new(0.18f, 0.38f), new(0.17f, 0.45f), new(0.1f, 0.5f), new(0, 0.51f)], 24, 55f);
        b.Pop();
        foreach (var side in new[] { -1f, 1f })
        {
            b.Color = jumper;
            // Upper arm and forearm share the point at the elbow's far end and its radius of
            // 0.045, so the sleeve looks unbroken. The path bends towards -Z to bring the hands
            // together behind the back, where the wrist rope crosses at the same height and depth.
            Tube(b, 0.055f, 0.045f, 10, new Vector3(side * 0.17f, 0.43f, 0), new Vector3(side * 0.22f, 0.28f, -0.06f), new Vector3(side * 0.16f, 0.16f, -0.17f));
            Tube(b, 0.045f, 0.04f, 10, new Vector3(side * 0.16f, 0.16f, -0.17f), new Vector3(side * 0.06f, 0.14f, -0.2f));
            b.Color = skin;
            Ball(b, new Vector3(side * 0.035f, 0.14f, -0.2f), new Vector3(0.03f, 0.035f, 0.025f), 10);
        }
        // The rope round the wrists and the chest.
        b.Color = Hex("#B09060");
        // Sized by hand, since the torso's squash has been popped: at y = 0.3 the jumper measures
        // about 0.171 by 0.12, and the rope's 0.19 by 0.15 clears it.
        var chest = Enumerable.Range(0, 36).Select(i => { var a = MathF.Tau * i / 36; return new Vector3(0.19f * MathF.Sin(a), 0.3f, 0.15f * MathF.Cos(a)); }).ToArray();
        b.Sweep(chest, MeshProfiles.Circle(0.014f, 8), 70f, closedPath: true);
        Tube(b, 0.02f, 0.02f, 8, new Vector3(-0.07f, 0.14f, -0.2f), new Vector3(0.07f, 0.14f, -0.2f));
        return b.Build("Friend.Torso");
    }

    /// <summary>A friend's head from the neck (the origin): a face with eyes wide open, a gag, and short or long hair.</summary>
    private static MeshData FriendHead(Color skin, Color hair, bool longHair)
    {
        var b = new MeshBuilder { Color = skin };
        AddFriendHead(b, skin, hair, longHair, gagged: true);
        // The hair alone decides the name: long is FriendB, short is FriendA.
        return b.Build(longHair ? "FriendB.Head" : "FriendA.Head");
    }

    /// <summary>
    /// A friend freed, standing 1.7 m tall and facing +Z: the legs, the jumper without the rope, one arm down and the
    /// other waving high (the right one, or the left), and the head with its gag off and a smile.
    /// </summary>
    private static MeshData FriendFree(string name, Color trousers, Color shoes, Color jumper, Color skin, Color hair, bool longHair, bool waveRight)
    {
        // Height of the hips above the floor, which is the origin here. Torso, arms and head are
        // placed from it, but the knees, ankles and shoes have fixed heights, so a new value
        // stretches only the thighs.
        const float hips = 0.9f;
        var b = new MeshBuilder { Color = trousers, UvMetres = 0.4f };
        Box(b, new Vector3(0, hips, 0), new Vector3(0.32f, 0.16f, 0.21f), 0.06f);
        foreach (var x in new[] { -0.085f, 0.085f })
        {
            b.Color = trousers;
            Tube(b, 0.075f, 0.052f, 12, new Vector3(x, hips, 0), new Vector3(x * 1.05f, 0.48f, 0.01f), new Vector3(x * 1.1f, 0.09f, 0));
            b.Color = shoes;
            Box(b, new Vector3(x * 1.1f, 0.04f, 0.04f), new Vector3(0.1f, 0.08f, 0.25f), 0.035f);
        }
        b.Color = jumper;
        b.Push(Matrix4x4.CreateScale(1f, 1f, 0.7f) * Matrix4x4.CreateTranslation(0, hips, 0));
        b.Lathe([new(0, 0.0f), new(0.15f, 0.02f), new(0.16f, 0.2f), new(0.18f, 0.38f), new(0.17f, 0.45f), new(0.1f, 0.5f), new(0, 0.51f)], 24, 55f);
        b.Pop();
        foreach (var side in new[] { -1f, 1f })
        {
            // True for exactly one side: with waveRight the +X arm (true == true), without it the
            // -X arm (false == false).
            var waving = side > 0 == waveRight;
            var shoulder = new Vector3(side * 0.17f, hips + 0.43f, 0);
            var (elbow, wrist) = waving
                ? (new Vector3(side * 0.32f, hips + 0.6f, 0.02f), new Vector3(side * 0.36f, hips + 0.85f, 0.05f))
                : (new Vector3(side * 0.23f, hips + 0.2f, 0.02f), new Vector3(side * 0.22f, hips - 0.02f, 0.06f));
            b.Color = jumper;
            Tube(b, 0.055f, 0.045f, 10, shoulder, elbow);
            Tube(b, 0.045f, 0.04f, 10, elbow, wrist);
            b.Color = skin;
            // Sets the hand 4.5 cm beyond the wrist along the forearm, so it follows either pose.
            // Elbow and wrist must differ, as a zero vector can't be normalised.
            Ball(b, wrist + Vector3.Normalize(wrist - elbow) * 0.045f, new Vector3(0.03f, 0.045f, 0.025f), 10);
        }
        b.Push(new Vector3(0, hips + 0.5f, 0));
        AddFriendHead(b, skin, hair, longHair, gagged: false);
        b.Pop();
        return b.Build(name);
    }

    /// <summary>
    /// Adds a friend's head, neck at the origin, under whatever transform the caller has pushed, so
    /// the tied and the freed friend have the same face. Only the gag or the smile depends on
    /// gagged. It sets the builder's colour and leaves it on the hair.
    /// </summary>
    private static void AddFriendHead(MeshBuilder b, Color skin, Color hair, bool longHair, bool gagged)
    {
        b.Color = skin;
        Tube(b, 0.045f, 0.045f, 10, new Vector3(0, -0.03f, 0), new Vector3(0, 0.06f, 0));
        Ball(b, new Vector3(0, 0.15f, 0.01f), new Vector3(0.1f, 0.12f, 0.105f), 24);
        Ball(b, new Vector3(0, 0.14f, 0.11f), new Vector3(0.014f, 0.02f, 0.016f), 8);
        Ball(b, new Vector3(-0.1f, 0.15f, 0.0f), new Vector3(0.015f, 0.025f, 0.012f), 8);
        Ball(b, new Vector3(0.1f, 0.15f, 0.0f), new Vector3(0.015f, 0.025f, 0.012f), 8);
        b.Color = Hex("#F4F0E8");
        Ball(b, new Vector3(-0.036f, 0.17f, 0.092f), new Vector3(0.02f, 0.016f, 0.01f), 10);
        Ball(b, new Vector3(0.036f, 0.17f, 0.092f), new Vector3(0.02f, 0.016f, 0.01f), 10);
        b.Color = Hex("#2A2018");
        // The pupils reach z = 0.104 and the whites 0.102, so they show as thin discs on the
        // surface.
        Ball(b, new Vector3(-0.036f, 0.17f, 0.1f), new Vector3(0.009f, 0.009f, 0.004f), 8);
        Ball(b, new Vector3(0.036f, 0.17f, 0.1f), new Vector3(0.009f, 0.009f, 0.004f), 8);
        if (gagged)
        {
            // A cloth gag across the mouth.
            b.Color = Hex("#D8D0C0");
            // An ellipse round the face's own centre, hence the 0.01 added to Z. The face at this
            // height measures about 0.089 by 0.093, so 0.091 by 0.095 lays the cloth on the skin.
            var gag = Enumerable.Range(0, 32).Select(i => { var a = MathF.Tau * i / 32; return new Vector3(0.091f * MathF.Sin(a), 0.095f, 0.095f * MathF.Cos(a) + 0.01f); }).ToArray();
            b.Sweep(gag, MeshProfiles.Circle(0.016f, 8, 0.012f), 70f, closedPath: true);
        }
        else
        {
            // An open smile: a dark mouth curving up at its corners.
            b.Color = Hex("#5A1E1A");
            Tube(b, 0.007f, 0.007f, 6, new Vector3(-0.032f, 0.1f, 0.093f), new Vector3(0, 0.088f, 0.103f), new Vector3(0.032f, 0.1f, 0.093f));
        }
        b.Color = hair;
        var mark = b.Mark;
        if (longHair)
        {
            TwoSidedLathe(b, [new(0.1f, -0.12f), new(0.125f, 0.0f), new(0.118f, 0.16f), new(0.1f, 0.24f), new(0.05f, 0.28f), new(0.01f, 0.285f)], 24, MathF.PI * 0.35f, MathF.PI * 1.3f, 0.01f);
            TwoSidedLathe(b, [new(0.108f, 0.19f), new(0.114f, 0.23f), new(0.08f, 0.27f), new(0.02f, 0.285f)], 16, -MathF.PI * 0.36f, MathF.PI * 0.72f, 0.008f);
        }
        else
            Ball(b, new Vector3(0, 0.2f, -0.018f), new Vector3(0.108f, 0.095f, 0.108f), 20);
        b.Recolor(mark, (p, c) => c * (0.85f + 0.25f * MathF.Sin(MathF.Atan2(p.X, p.Z) * 27f)));
    }
}
