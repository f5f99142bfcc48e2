using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Assets;

/// <summary>
/// The game's models, built in code from lathes, sweeps and rounded boxes, each one mesh with its colours per
/// vertex. Scene files name them on a mesh renderer (<c>"Mesh": "Witch.Cloak"</c>); the renderer's colour and
/// texture multiply the vertex colours. Models stand on their origin (y = 0 is the floor under them) and face +Z
/// unless their notes say otherwise; sizes are in metres.
/// </summary>
public static partial class ModelLibrary
{
    private static readonly (string Name, Func<MeshData> Make)[] Models =
    [
        ("Witch.Cloak", WitchCloak), ("Witch.Head", WitchHead), ("Witch.Eyes", WitchEyes),
        ("Witch.ArmL", () => WitchArm(false)), ("Witch.ArmR", () => WitchArm(true)), ("Witch.Leg", WitchLeg),
        ("Child.Gown", ChildGown), ("Child.Head", ChildHead), ("Child.Eyes", ChildEyes),
        ("Child.ArmL", () => ChildArm(false)), ("Child.ArmR", () => ChildArm(true)), ("Child.Leg", ChildLeg),
        ("FriendA.Legs", () => FriendLegs(Hex("#2A3450"), Hex("#3A2A20"))), ("FriendA.Torso", () => FriendTorso(Hex("#2D5A8A"), Hex("#E0B89A"))),
        ("FriendA.Head", () => FriendHead(Hex("#E0B89A"), Hex("#4A3020"), longHair: false)),
        ("FriendB.Legs", () => FriendLegs(Hex("#303038"), Hex("#5A1A24"))), ("FriendB.Torso", () => FriendTorso(Hex("#8A2D4A"), Hex("#C99A7A"))),
        ("FriendB.Head", () => FriendHead(Hex("#C99A7A"), Hex("#3A2012"), longHair: true)),
        ("FriendA.Free", () => FriendFree("FriendA.Free", Hex("#2A3450"), Hex("#3A2A20"), Hex("#2D5A8A"), Hex("#E0B89A"), Hex("#4A3020"), longHair: false, waveRight: true)),
        ("FriendB.Free", () => FriendFree("FriendB.Free", Hex("#303038"), Hex("#5A1A24"), Hex("#8A2D4A"), Hex("#C99A7A"), Hex("#3A2012"), longHair: true, waveRight: false)),
        ("Gun", Gun), ("ShotGun", ShotGun), ("Hammer", Hammer), ("CodePaper", CodePaper), ("Bell", Bell),
        ("TeddyBear.Body", TeddyBody), ("TeddyBear.Head", TeddyHead), ("RockingHorse", RockingHorse),
        ("Key", () => Key(KeyStyle.Hall)), ("HallKey", () => Key(KeyStyle.Hall)), ("ChestKey", () => Key(KeyStyle.Chest)),
        ("ChairKey", () => Key(KeyStyle.Chair)), ("RustyKey", () => Key(KeyStyle.Rusty)), ("SilverKey", () => Key(KeyStyle.Silver)),
        ("IronKey", () => Key(KeyStyle.Iron)), ("GoldKey", () => Key(KeyStyle.Gold)),
        ("Candle Lantern", CandleLantern), ("Pocket Torch", PocketTorch), ("Hunter's Lamp", HuntersLamp), ("Lighthouse Lamp", LighthouseLamp),
        ("Chest.Body", ChestBody), ("Chest.Lid", ChestLid), ("Chair", LockedChair), ("Candle", Candle), ("Bed", Bed),
        ("Wardrobe", Wardrobe), ("Wardrobe.DoorL", () => WardrobeDoor(false)), ("Wardrobe.DoorR", () => WardrobeDoor(true)),
        ("Shelf", Shelf), ("Table", Table), ("KitchenChair", KitchenChair),
        ("Door.Panel", DoorPanel), ("Door.Frame", DoorFrame), ("Window", Window), ("Window.Frost", WindowFrost),
        ("Fireplace", Fireplace), ("Fireplace.Flames", Flames), ("ChristmasTree", ChristmasTree), ("Gifts", Gifts), ("Car", Car),
        ("CeilingLamp", CeilingLamp), ("House.Roof", HouseRoof),
        ("HealthKit", HealthKit), ("HealthKit.Cross", HealthKitCross), ("CodeMachine", CodeMachine), ("CodeMachine.Glow", CodeMachineGlow),
        ("Trap.Base", TrapBase), ("Trap.Jaw", TrapJaw), ("Board", Board),
        ("Snowfall.LayerA", () => SnowLayer("Snowfall.LayerA", 1)), ("Snowfall.LayerB", () => SnowLayer("Snowfall.LayerB", 2)),
    ];

    /// <summary>Every model's name, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = Models.Select(m => m.Name).ToArray();

    public static MeshData Create(string name)
    {
        foreach (var (n, make) in Models)
            if (n == name)
            {
                var made = make();
                var mesh = made.Name == name ? made : new MeshData(name, made.Positions, made.Normals, made.Uvs, made.Indices, made.Colors);
                LevelOfDetail.Attach(mesh);
                return mesh;
            }
        throw new ArgumentException($"no model named '{name}'", nameof(name));
    }

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);

    private static Quaternion Euler(float pitch, float yaw, float roll) => VectorMath.FromEulerDegrees(new Vector3(pitch, yaw, roll));

    /// <summary>A tube along a smooth curve through the points, tapering from <paramref name="r0"/> to <paramref name="r1"/>.</summary>
    private static void Tube(MeshBuilder b, float r0, float r1, int sides, params Vector3[] points)
    {
        var path = points.Length > 2 ? MeshProfiles.Curve(points, 5) : points;
        b.Sweep(path, MeshProfiles.Circle(1f, sides), 70f, scaleAt: t => r0 + (r1 - r0) * t);
    }

    /// <summary>
    /// One layer of falling snow: 22 flakes scattered over 18 × 8 m, 6 to 12 m up, as one mesh. A layer falls as a
    /// whole, so its flakes need no draw of their own.
    /// </summary>
    private static MeshData SnowLayer(string name, int seed)
    {
        var random = new Random(seed);
        float Between(float a, float b) => a + (b - a) * (float)random.NextDouble();
        var b = new MeshBuilder { Color = Hex("#FFFFFF") };
        for (var i = 0; i < 22; i++)
        {
            var radius = Between(0.026f, 0.045f);
            Ball(b, new Vector3(Between(-9f, 9f), Between(6f, 12f), Between(-4f, 4f)), new Vector3(radius), 6);
        }
        return b.Build(name);
    }

    private static void Ball(MeshBuilder b, Vector3 centre, Vector3 radii, int segments = 16)
    {
        b.Push(Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(centre));
        b.Lathe(MeshProfiles.Ball(1f, segments / 2), segments, 80f);
        b.Pop();
    }

    /// <summary>A solid turned shape on the axis from y0 up: radii at evenly spaced heights.</summary>
    private static void Turned(MeshBuilder b, Vector3 at, float height, int segments, params float[] radii)
    {
        var profile = new Vector2[radii.Length + 2];
        profile[0] = new Vector2(0, 0);
        for (var i = 0; i < radii.Length; i++)
            profile[i + 1] = new Vector2(radii[i], height * i / (radii.Length - 1));
        profile[^1] = new Vector2(0, height);
        b.Push(at);
        b.Lathe(profile, segments, 50f);
        b.Pop();
    }

    /// <summary>A lathe seen from both sides (hair, a hat's brim): the outside and, just inside it, the same turned inwards.</summary>
    private static void TwoSidedLathe(MeshBuilder b, Vector2[] profile, int segments, float startAngle, float sweep, float thickness)
    {
        b.Lathe(profile, segments, 70f, startAngle: startAngle, sweepAngle: sweep);
        var inner = profile.Reverse().Select(p => new Vector2(MathF.Max(p.X - thickness, 0.001f), p.Y)).ToArray();
        b.Lathe(inner, segments, 70f, startAngle: startAngle, sweepAngle: sweep);
    }

    private static void Box(MeshBuilder b, Vector3 centre, Vector3 size, float radius = 0f, Color? color = null)
    {
        var keep = b.Color;
        if (color is { } c)
            b.Color = c;
        b.Box(centre, size, radius, radius > 0 ? 1 : 0);
        b.Color = keep;
    }

    /// <summary>Darkens or lightens what was added since the mark by a small, repeatable grain along one axis.</summary>
    private static void Grain(MeshBuilder b, int mark, float amount, float frequency)
    {
        b.Recolor(mark, (p, c) =>
        {
            var n = MathF.Sin(p.X * frequency * 1.3f + MathF.Sin(p.Z * frequency * 0.7f) * 2f + p.Y * frequency * 0.4f);
            return c * (1f + amount * n);
        });
    }
}
