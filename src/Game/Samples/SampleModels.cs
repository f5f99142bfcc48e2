using System.Numerics;
using Dezar.Engine;
using Dezar.Game.Assets;

namespace Dezar.Game.Samples;

/// <summary>
/// A turntable of the game's models: first the figures put together from their parts as their templates place
/// them, then every model of the library, one a second, turning on a plinth under a warm key light and a cold rim
/// light, framed by its size, with its name at the top.
/// </summary>
internal static class SampleModels
{
    public const string SceneName = "Sample.Models";

    public const float SecondsPerModel = 1f;

    public static void Build(Scene scene)
    {
        var assets = scene.World.Assets;
        var stage = scene.CreateObject("Turntable");
        var models = new List<SceneObject>();
        var framing = new List<(float Distance, float Height)>();
        var shown = Figures(assets).Concat(ModelLibrary.Names.Select(n => assets.GetMesh(n)).OfType<MeshData>());
        foreach (var mesh in shown)
        {
            var name = mesh.Name;
            var holder = scene.CreateObject(name, stage.Transform);
            var model = scene.CreateObject("Model", holder.Transform);
            // Centre the model over the turntable's axis, its lowest point on the plinth.
            var (min, max) = (mesh.Positions.Aggregate(Vector3.Min), mesh.Positions.Aggregate(Vector3.Max));
            model.Transform.LocalPosition = new Vector3(-(min.X + max.X) / 2f, -min.Y, -(min.Z + max.Z) / 2f);
            var renderer = model.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            if (name.EndsWith("Eyes", StringComparison.Ordinal) || name.EndsWith("Flames", StringComparison.Ordinal))
                renderer.Emissive = new Color(0.8f, 0.8f, 0.6f);
            holder.SetActive(false);
            models.Add(holder);
            var size = max - min;
            framing.Add((MathF.Max(size.Length() * 0.5f, 0.05f) / MathF.Tan(20f * MathF.PI / 180f) * 1.05f, size.Y));
        }

        var plinth = scene.CreateObject("Plinth");
        plinth.Transform.LocalPosition = new Vector3(0, -0.04f, 0);
        plinth.Transform.LocalScale = new Vector3(3f, 0.04f, 3f);
        var plinthRenderer = plinth.AddComponent<MeshRenderer>();
        plinthRenderer.Shape = PrimitiveShape.Cylinder;
        plinthRenderer.Color = new Color(0.25f, 0.24f, 0.26f);

        AddLight(scene, "Key", new Vector3(2.5f, 3.5f, 3f), new Color(1f, 0.9f, 0.78f), 14f, 2.2f);
        AddLight(scene, "Fill", new Vector3(-3f, 1.5f, 2f), new Color(0.6f, 0.7f, 1f), 10f, 0.9f);
        AddLight(scene, "Rim", new Vector3(0f, 2.5f, -3f), new Color(0.8f, 0.85f, 1f), 10f, 1.2f);

        var cameraObject = scene.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.NearPlane = 0.01f;
        camera.ClearColor = new Color(0.07f, 0.07f, 0.09f);
        camera.AmbientLight = new Color(0.22f, 0.21f, 0.24f);

        var canvas = scene.CreateObject("Hud");
        canvas.AddComponent<Canvas>();
        var title = scene.CreateObject("ModelName", canvas.Transform);
        var rect = title.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.Size = new Vector2(0, 60);
        rect.Offset = new Vector2(0, -16);
        var text = title.AddComponent<Text>();
        text.FontSize = 34;
        text.Color = new Color(0.92f, 0.9f, 0.84f);

        var turntable = stage.AddComponent<SampleModelsTurntable>();
        turntable.Models = models.ToArray();
        turntable.Distances = framing.Select(f => f.Distance).ToArray();
        turntable.Heights = framing.Select(f => f.Height).ToArray();
        turntable.CameraTransform = cameraObject.Transform;
        turntable.Label = text;
    }

    /// <summary>The witch, the child, the friends and the trap whole: their parts at the joints where their templates put them.</summary>
    private static IEnumerable<MeshData> Figures(AssetLibrary assets)
    {
        MeshData Whole(string name, params (string Part, Vector3 At)[] parts) =>
            Placed(name, parts.Select(p => (p.Part, Matrix4x4.CreateTranslation(p.At))).ToArray());
        MeshData Placed(string name, params (string Part, Matrix4x4 At)[] parts)
        {
            var b = new MeshBuilder();
            foreach (var (part, at) in parts)
            {
                if (assets.GetMesh(part) is not { } mesh)
                    continue;
                b.Push(at);
                b.Append(mesh);
                b.Pop();
            }
            return b.Build(name);
        }
        Matrix4x4 Jaw(float roll, float yaw = 0f) =>
            Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateRotationZ(roll * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0, 0.035f, 0);
        yield return Whole("The witch", ("Witch.Leg", new(-0.1f, 0.75f, 0)), ("Witch.Leg", new(0.1f, 0.75f, 0)), ("Witch.Cloak", Vector3.Zero),
            ("Witch.Head", new(0, 1.54f, 0)), ("Witch.Eyes", new(0, 1.54f, 0)), ("Witch.ArmL", new(-0.23f, 1.42f, 0)), ("Witch.ArmR", new(0.23f, 1.42f, 0)));
        yield return Whole("The child", ("Child.Leg", new(-0.07f, 0.42f, 0)), ("Child.Leg", new(0.07f, 0.42f, 0)), ("Child.Gown", Vector3.Zero),
            ("Child.Head", new(0, 0.97f, 0)), ("Child.Eyes", new(0, 0.97f, 0)), ("Child.ArmL", new(-0.15f, 0.9f, 0)), ("Child.ArmR", new(0.15f, 0.9f, 0)));
        foreach (var friend in new[] { "FriendA", "FriendB" })
            yield return Whole($"{friend} seated", ($"{friend}.Legs", new(0, 0.51f, 0)), ($"{friend}.Torso", new(0, 0.51f, 0)), ($"{friend}.Head", new(0, 1.01f, 0)));
        // The trap set and shut, its jaws where its template's clip turns them; the first-aid tin with its crosses.
        yield return Placed("The trap, set", ("Trap.Base", Matrix4x4.Identity), ("Trap.Jaw", Jaw(-80f)), ("Trap.Jaw", Jaw(80f, 180f)));
        yield return Placed("The trap, shut", ("Trap.Base", Matrix4x4.Identity), ("Trap.Jaw", Jaw(0f)), ("Trap.Jaw", Jaw(0f, 180f)));
        yield return Whole("The first-aid tin", ("HealthKit", Vector3.Zero), ("HealthKit.Cross", Vector3.Zero));
    }

    private static void AddLight(Scene scene, string name, Vector3 at, Color color, float range, float intensity)
    {
        var light = scene.CreateObject(name).At(at).AddComponent<Light>();
        light.Color = color;
        light.Range = range;
        light.Intensity = intensity;
    }
}

/// <summary>Shows one model a second, turning it, and moves the camera back far enough to see all of it.</summary>
public sealed class SampleModelsTurntable : Component
{
    public SceneObject[] Models = [];

    public Transform? CameraTransform;

    public Text? Label;

    /// <summary>How far the camera stands from each model, and each model's height, to frame it.</summary>
    public float[] Distances = [];

    public float[] Heights = [];

    private int _shown = -1;

    protected override void OnFrame()
    {
        if (Models.Length == 0)
            return;
        var index = (int)(Time.UnscaledTime / SampleModels.SecondsPerModel) % Models.Length;
        if (index != _shown)
        {
            if (_shown >= 0)
                Models[_shown].SetActive(false);
            _shown = index;
            var model = Models[index];
            model.SetActive(true);
            var distance = Distances[index];
            var target = new Vector3(0, Heights[index] * 0.5f, 0);
            if (CameraTransform != null)
            {
                CameraTransform.LocalPosition = target + Vector3.Normalize(new Vector3(0, 0.35f, 1f)) * distance;
                CameraTransform.LookAt(target);
            }
            if (Label != null)
                Label.Value = model.Name;
        }
        var phase = (float)(Time.UnscaledTime % SampleModels.SecondsPerModel) / SampleModels.SecondsPerModel;
        // From three-quarters front through the front to the other side: most of a model's faces show in a second.
        Models[index].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (phase * 200f - 100f) * MathF.PI / 180f);
    }
}
