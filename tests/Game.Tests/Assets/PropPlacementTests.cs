/*
 * Builds the game scene's levels without running them and tests their layout with axis-aligned
 * world boxes. Parts turns a level's unmoving renderers into boxes; the floating test spreads
 * outwards from the structural ones through Touch, and the wall test measures how deep the others
 * overlap the walls. LevelsRoot builds a new scene on each call, so the trap test can pose its
 * jaws without changing what another test sees.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Assets;

/// <summary>
/// Over every level of the game scene: each static renderer (one that no animator, agent or turning script moves)
/// rests on, leans on or hangs from something — its box, grown by 2 cm, reaches the floor plan's floors, walls or
/// ceilings through boxes that touch — and no prop reaches more than 2 cm into a wall.
/// </summary>
public class PropPlacementTests
{
    /// <summary>
    /// Serves both ways, in metres: a gap up to this size still counts as contact, and an overlap
    /// up to this size does not count as crossing.
    /// </summary>
    private const float Tolerance = 0.02f;

    /// <summary>
    /// A renderer's box in world space, with its path for messages; Structure marks the boxes that
    /// support starts from.
    /// </summary>
    private sealed record Part(string Path, Vector3 Min, Vector3 Max, bool Structure);

    /// <summary>
    /// Compared with the object's whole name, so a name that merely contains one of these words is
    /// treated as a prop.
    /// </summary>
    private static readonly string[] StructureNames = ["Floor", "Ceiling", "Wall", "WindowSill", "WindowTop", "DoorTop"];

    private static List<Part> Parts(SceneObject level)
    {
        var parts = new List<Part>();
        var renderers = new List<MeshRenderer>();
        level.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            var obj = r.SceneObject;
            // Anything that moves is dropped entirely, so it neither needs support nor gives
            // support to what lies on it.
            if (Moves(obj, level))
                continue;
            var (min, max) = LocalBox(r);
            var m = obj.Transform.WorldMatrix;
            // Starts inside out, so the first corner replaces both ends.
            var wmin = new Vector3(float.MaxValue);
            var wmax = new Vector3(float.MinValue);
            // The bits of k pick the corner: k = 5 takes max X, min Y and max Z. All eight are
            // needed because a rotation can make any of them the outermost. For a turned object
            // the result can be larger than the mesh itself.
            for (var k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
                var w = Vector3.Transform(corner, m);
                wmin = Vector3.Min(wmin, w);
                wmax = Vector3.Max(wmax, w);
            }
            parts.Add(new Part(obj.Path, wmin, wmax, StructureNames.Contains(obj.Name)));
        }
        return parts;
    }

    /// <summary>What moves is left out; objects the game activates later (objectives) are checked as if active.</summary>
    private static bool Moves(SceneObject obj, SceneObject level)
    {
        // Climbs from the object to the level, leaving the level out, so a moving parent excludes
        // its children too. For each step, the inner loop also looks for animators further up,
        // past the level if need be; a track with an empty path means the animator's own object.
        for (var o = obj; o != null && o != level; o = o.Transform.Parent?.SceneObject)
        {
            if (o.GetComponent<NavAgent>() != null || o.GetComponent<ItemRotationScript>() != null || o.GetComponent<DestroyObject>() != null
                || o.Name is "IntroCutSceneObj" or "LevelCompleteCutScene" or "Yard")
                return true;
            // An animator moves what its tracks name, not the rest of its object.
            for (var a = o; a != null; a = a.Transform.Parent?.SceneObject)
                if (a.GetComponent<Animator>()?.Clip is { } clip && clip.Tracks.Any(t => (t.Path.Length == 0 ? a : a.FindChild(t.Path)) == o))
                    return true;
        }
        return false;
    }

    private static (Vector3 Min, Vector3 Max) LocalBox(MeshRenderer r)
    {
        // A mesh takes precedence over the primitive shape.
        if (r.Mesh is { } mesh)
            return (mesh.Positions.Aggregate(Vector3.Min), mesh.Positions.Aggregate(Vector3.Max));
        // Sizes before the object's scale: cylinders and capsules are 2 high and 1 wide, planes
        // and quads have no thickness, and the remaining shapes count as a unit cube.
        return r.Shape switch
        {
            PrimitiveShape.Cylinder or PrimitiveShape.Capsule => (new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f)),
            PrimitiveShape.Plane => (new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f)),
            PrimitiveShape.Quad => (new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0)),
            _ => (new Vector3(-0.5f), new Vector3(0.5f)),
        };
    }

    /// <summary>
    /// Boxes touch only when they meet on all three axes. A gap of 0.015 on one axis still passes,
    /// one of 0.03 does not, whatever the other two say.
    /// </summary>
    private static bool Touch(Part a, Part b) =>
        a.Min.X <= b.Max.X + Tolerance && b.Min.X <= a.Max.X + Tolerance &&
        a.Min.Y <= b.Max.Y + Tolerance && b.Min.Y <= a.Max.Y + Tolerance &&
        a.Min.Z <= b.Max.Z + Tolerance && b.Min.Z <= a.Max.Z + Tolerance;

    /// <summary>Every level under the game scene's "Levels", as the scene lists them.</summary>
    public static TheoryData<string> Levels
    {
        get
        {
            var levels = LevelsRoot();
            var names = new TheoryData<string>();
            for (var i = 0; i < levels.Transform.ChildCount; i++)
                names.Add(levels.Transform.GetChild(i).SceneObject.Name);
            return names;
        }
    }

    /// <summary>
    /// Single throws unless exactly one root is called "Levels", so a renamed or doubled root fails
    /// here and not as an empty list of cases.
    /// </summary>
    private static SceneObject LevelsRoot()
    {
        var library = GameSetup.OpenContent();
        var world = new World(new WorldOptions { Scenes = library.CreateBuildList() });
        BuiltinAssetCache.AddTo(world.Assets);
        return library.BuildDetached("GamePlay", world).Single(r => r.Name == "Levels");
    }

    private static SceneObject Level(string name) => LevelsRoot().FindChild(name) ?? throw new InvalidOperationException($"no {name}");

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryStaticPropRestsOnLeansOnOrHangsFromTheHouse(string name)
    {
        var parts = Parts(Level(name));
        var reached = new bool[parts.Count];
        var queue = new Queue<int>();
        // The search starts from all structural boxes at once.
        for (var i = 0; i < parts.Count; i++)
            if (parts[i].Structure)
            {
                reached[i] = true;
                queue.Enqueue(i);
            }
        // Support is passed on through contact: the floor reaches a table, and the table reaches a
        // candle on it. Marking a box before it is queued keeps it from being queued twice, so the
        // loop ends.
        while (queue.Count > 0)
        {
            var i = queue.Dequeue();
            for (var j = 0; j < parts.Count; j++)
                if (!reached[j] && Touch(parts[i], parts[j]))
                {
                    reached[j] = true;
                    queue.Enqueue(j);
                }
        }
        var floating = parts.Where((p, i) => !reached[i]).Select(p => FormattableString.Invariant($"{p.Path} (bottom {p.Min.Y:0.000} m)")).ToList();
        Assert.True(floating.Count == 0, "floating: " + string.Join(", ", floating));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void NoPropCrossesAWall(string name)
    {
        var parts = Parts(Level(name));
        // Walls are chosen by path, so whatever lies under a "Walls" object counts, not only
        // objects named "Wall".
        var walls = parts.Where(p => p.Path.Contains("/Walls/", StringComparison.Ordinal)).ToList();
        var crossing = new List<string>();
        foreach (var p in parts.Where(p => !p.Structure))
            foreach (var w in walls)
            {
                // The size of the shared box, negative on an axis where the two are apart. Depths
                // of 0.30, 0.50 and 0.05 cross and are reported as 0.050, the shallowest; with
                // 0.01 in place of 0.05 the pair passes.
                var depth = Vector3.Min(p.Max, w.Max) - Vector3.Max(p.Min, w.Min);
                if (depth.X > Tolerance && depth.Y > Tolerance && depth.Z > Tolerance)
                    crossing.Add(FormattableString.Invariant($"{p.Path} into {w.Path} ({MathF.Min(depth.X, MathF.Min(depth.Y, depth.Z)):0.000} m)"));
            }
        Assert.True(crossing.Count == 0, "crossing: " + string.Join(", ", crossing.Distinct()));
    }
    [Fact]
    public void ASetTrapLiesOnTheFloorAndItsSnapShutsTheJawsOverThePan()
    {
        var trap = Level("Level4").FindChild("WorkshopTrap") ?? throw new InvalidOperationException("no trap in the toy shop");
        // Jaw positions are measured in the trap's own space, so its place and turn in the level
        // do not affect the limits below.
        Matrix4x4.Invert(trap.Transform.WorldMatrix, out var toTrap);
        (Vector3 Min, Vector3 Max) Jaws()
        {
            var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
            foreach (var jaw in new[] { "JawA", "JawB" })
            {
                var renderers = new List<MeshRenderer>();
                trap.FindChild(jaw)!.GetComponentsInChildren(renderers);
                foreach (var r in renderers)
                    foreach (var p in r.Mesh!.Positions)
                    {
                        // Vectors multiply from the left here, so the point goes to world space
                        // first and then into the trap's.
                        var q = Vector3.Transform(p, r.SceneObject.Transform.WorldMatrix * toTrap);
                        (min, max) = (Vector3.Min(min, q), Vector3.Max(max, q));
                    }
            }
            return (min, max);
        }
        var set = Jaws();
        Assert.True(set.Min.Y > -0.005f && set.Max.Y < 0.13f, $"set, the jaws reach from {set.Min.Y:0.000} to {set.Max.Y:0.000} m");
        var clip = trap.GetComponent<Animator>()!.Clip!;
        // Poses each tracked child at its last key by hand, so no frame has to run. The sampled X,
        // Y and Z are taken as Euler angles.
        foreach (var track in clip.Tracks)
        {
            var shutAt = track.Sample(track.LastKeyTime);
            trap.FindChild(track.Path)!.Transform.LocalEulerAngles = new Vector3(shutAt.X, shutAt.Y, shutAt.Z);
        }
        // Measured again because Jaws reads the transforms at the time of the call.
        var shut = Jaws();
        Assert.True(shut.Max.Y > 0.15f, $"shut, the jaws rise only to {shut.Max.Y:0.000} m");
        // Shut, both jaws must lie within 5 cm of the trap's middle on X.
        Assert.True(shut.Min.X > -0.05f && shut.Max.X < 0.05f, $"shut, the jaws stand from {shut.Min.X:0.000} to {shut.Max.X:0.000} m across the hinge: they do not meet");
    }
}
