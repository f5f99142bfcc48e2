/*
 * Supplies the components and in-memory content that the content tests load scenes into. Library
 * wraps an objects array in a build list with one scene, adds templates as further files and lets
 * component names resolve against this assembly; Build goes on to create the objects in a fresh
 * world, and Find picks one out by path. ContentProbe offers fields and click handlers for scene
 * data to set and call.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Content;

public enum ProbeMood
{
    Calm,
    Angry,
}

public sealed class ProbeData
{
    public SceneObject? Target;
    public int Count;
    public string Label = "";
}

/// <summary>A component with a field of every kind a scene file can set.</summary>
public sealed class ContentProbe : Behaviour
{
    public int Count;
    public float Speed;
    public double Precise;
    public bool Flag;
    public string Label = "";
    public ProbeMood Mood;
    public Vector2 Flat;
    public Vector3 Offset;
    public Vector4 Rect;
    /// <summary>
    /// The default quaternion is all zeros, which is no rotation, so an unset field needs Identity.
    /// </summary>
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public int[] Numbers = [];
    public List<string> Words = new();
    public SceneObject? Other;
    public Transform? Point;
    public ContentProbe? Partner;
    public MeshRenderer? Renderer;
    public Collider? AnyCollider;
    public SceneObject[] Targets = [];
    public List<Transform> Points = new();
    public AudioClip? Clip;
    public Sprite? Icon;
    public Texture? Skin;
    public ProbeData? Data;
    public ProbeData[] Items = [];

    /// <summary>What the click handlers below were last called with.</summary>
    public string LastCall = "";

    public void Select_Level(int level) => LastCall = $"Select_Level({level})";

    /// <summary>
    /// Formatted invariantly so the text is the same in every culture: 4.5 gives "Rate(4.5)", never
    /// a decimal comma.
    /// </summary>
    public void Rate(float stars) => LastCall = FormattableString.Invariant($"Rate({stars})");

    public void Music(bool on) => LastCall = $"Music({on})";

    public void Open(string what) => LastCall = $"Open({what})";

    public void Close() => LastCall = "Close()";
    public SceneObject? OkBtn;
    public SceneObject[] Enemies = [];
    public ContentProbe? EnemyProbe;
    /// <summary>
    /// Static, so a value set here is seen by all probes and outlives any one world.
    /// </summary>
    public static int Shared;
}

public sealed class PlainMarker : Component
{
    public int Value;
}

/// <summary>
/// This Twin and the one in TwinB share a short name, so that name alone cannot tell which
/// component is meant.
/// </summary>
public static class TwinA
{
    public sealed class Twin : Component;
}

public static class TwinB
{
    public sealed class Twin : Component;
}

/// <summary>In-memory content with the test components, and a world with a few named assets.</summary>
internal static class ContentFixtures
{
    public const string SceneFile = "scenes/Test.scene.jsonc";

    public static World NewWorld(Log? log = null)
    {
        var world = new World(new WorldOptions { Log = log });
        AddAssets(world.Assets);
        return world;
    }

    public static void AddAssets(AssetLibrary assets)
    {
        // The sprite below is cut from this same texture object, so both must be registered from
        // one instance.
        var texture = new Texture("wallpaper", 1, 1, new byte[4]);
        assets.Add(texture);
        assets.Add(new Texture("wood_planks", 1, 1, new byte[4]));
        assets.Add(new Texture("stone", 1, 1, new byte[4]));
        assets.Add(new Sprite("star", texture));
        assets.Add(new AudioClip("bell", new float[8]));
    }

    /// <summary>A library with one scene "Test" whose objects array is <paramref name="objects"/>.</summary>
    public static ContentLibrary Library(string objects, params (string Name, string Text)[] templates)
    {
        var files = new Dictionary<string, string>
        {
            [ContentLibrary.BuildFileName] = "{ \"scenes\": [ { \"name\": \"Test\", \"file\": \"" + SceneFile + "\" } ] }",
            [SceneFile] = "{ \"objects\": " + objects + " }",
        };
        // The template's name becomes part of its file path. Giving the same name twice keeps the
        // last text, because the indexer overwrites.
        foreach (var (name, text) in templates)
            files[$"templates/{name}{ContentLibrary.TemplateSuffix}"] = text;
        return ContentLibrary.FromFiles(files, typeof(ContentFixtures).Assembly);
    }

    public static IReadOnlyList<SceneObject> Build(string objects, params (string Name, string Text)[] templates) =>
        Library(objects, templates).BuildDetached("Test", NewWorld());

    public static SceneObject Find(IReadOnlyList<SceneObject> roots, string path)
    {
        // Splits at the first slash only: "Level/Walls/Wall" finds the root "Level" and leaves
        // "Walls/Wall" to FindChild. A missing root or child throws, so callers never get null.
        var parts = path.Split('/', 2);
        var root = roots.First(r => r.Name == parts[0]);
        return parts.Length == 1 ? root : root.FindChild(parts[1]) ?? throw new InvalidOperationException($"no {path}");
    }

    /// <summary>
    /// Reads the real folder on disk, unlike the in-memory helpers above, and throws if it cannot
    /// be found.
    /// </summary>
    public static string RepoContentFolder() =>
        ContentLibrary.FindContentFolder() ?? throw new InvalidOperationException("the repository's content folder was not found");
}
