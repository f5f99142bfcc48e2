using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Samples;

/// <summary>
/// The same five views of the first house, one after another, for comparing how its models look: the witch at two
/// metres, the gun in the hand, the kitchen, the living room and the friends on the chair; then the witch's poses
/// (attack, stunned, laughing, screaming) and the child. The house, the figures and the player come from content/
/// as the game uses them, with nothing running but their animators.
/// </summary>
internal static class SampleViews
{
    public const string SceneName = "Sample.Views";

    /// <summary>Seconds each view is held; view i shows from i × this.</summary>
    public const float SecondsPerView = 1.5f;

    private const string SceneText = """
        { "objects": [
          { "template": "Level0" },
          { "template": "Witch", "name": "ViewWitch", "transform": { "position": [15, 0, -17.2], "rotation": [0, 180, 0] } },
          { "template": "Child", "name": "ViewChild", "transform": { "position": [15, 0, -17.6], "rotation": [0, 180, 0] } },
          { "template": "Player", "name": "ViewPlayer" },
        ] }
        """;

    /// <summary>Where the player's feet stand, the camera's pitch and yaw, and what the view shows.</summary>
    internal static readonly (string Name, Vector3 Feet, float Pitch, float Yaw)[] Views =
    [
        ("witch", new Vector3(15, 0, -19.2f), 4, 0),
        ("gun", new Vector3(15, 0, -19.2f), 6, -30),
        ("kitchen", new Vector3(9.4f, 0, -18.6f), 18, -70),
        ("living-room", new Vector3(14.5f, 0, -10.5f), 10, 40),
        ("chair", new Vector3(5, 0, -6.4f), 12, 0),
        ("witch-attack", new Vector3(15, 0, -19.2f), 4, 0),
        ("witch-stunned", new Vector3(15, 0, -19.2f), 4, 0),
        ("witch-laugh", new Vector3(15, 0, -19.2f), 4, 0),
        ("witch-scream", new Vector3(15, 0, -19.2f), 4, 0),
        ("child", new Vector3(15, 0, -19.2f), 14, 0),
        ("shelf", new Vector3(16.5f, 0, -15.2f), 38, 90),
        ("bedroom", new Vector3(23.5f, 0, -15f), 20, 120),
    ];

    public static void Build(Scene scene, ContentLibrary? content)
    {
        if (content == null)
            throw new InvalidOperationException("the views need the content folder");
        const string file = "scenes/Sample.Views.scene.jsonc";
        content.SetFile(file, SceneText);
        var root = scene.CreateObject("Views");
        SceneObject? witch = null, child = null, player = null;
        foreach (var built in content.BuildFile(file, scene.World))
        {
            var copy = scene.World.Clone(built, built.Transform.LocalPosition, built.Transform.LocalRotation, root.Transform);
            if (copy.Name == "ViewWitch")
                witch = KeepOnlyLooks(copy);
            if (copy.Name == "ViewChild")
                child = KeepOnlyLooks(copy);
            if (copy.Name == "ViewPlayer")
                player = KeepOnlyLooks(copy);
        }
        var director = root.AddComponent<SampleViewsDirector>();
        director.Witch = witch;
        director.Child = child;
        director.Player = player;
    }

    /// <summary>Takes every behaviour of the game off the figure, so that it only stands and shows itself.</summary>
    private static SceneObject KeepOnlyLooks(SceneObject figure)
    {
        var all = new List<Component>();
        figure.GetComponentsInChildren(all);
        foreach (var c in all)
            if (c is not (Transform or MeshRenderer or Animator or Light or Camera or TextMesh))
                figure.World!.Destroy(c);
        return figure;
    }
}

/// <summary>Moves the player's camera through <see cref="SampleViews.Views"/>, showing the witch and the gun in their views only.</summary>
public sealed class SampleViewsDirector : Component
{
    public SceneObject? Witch;

    public SceneObject? Child;

    public SceneObject? Player;

    private int _shown = -1;

    protected override void OnFrame()
    {
        var view = Math.Min((int)(Time.UnscaledTime / SampleViews.SecondsPerView), SampleViews.Views.Length - 1);
        if (view == _shown || !Player.IsLive())
            return;
        _shown = view;
        var (name, feet, pitch, yaw) = SampleViews.Views[view];
        Player!.Transform.LocalPosition = feet;
        Player.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var camera = Player.FindChild("MainCameraObj");
        if (camera != null)
        {
            camera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f);
            camera.FindChild("Gun")?.SetActive(name == "gun");
        }
        Witch?.SetActive(name.StartsWith("witch", StringComparison.Ordinal));
        Child?.SetActive(name == "child");
        if (Witch?.GetComponent<Animator>() is { } animator)
        {
            animator.SetFloat("Blend", name == "witch-attack" ? 1f : 0f);
            animator.SetFloat("Stun", name == "witch-stunned" ? 1f : 0f);
            animator.SetFloat("Laugh", name == "witch-laugh" ? 1f : 0f);
            animator.SetFloat("Scream", name == "witch-scream" ? 1f : 0f);
        }
        Log.Write($"view: {name}");
    }
}
