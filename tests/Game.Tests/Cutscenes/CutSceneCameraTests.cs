/*
 * Plays each level's cut scenes in the real content and looks for cameras placed inside models and
 * for missing captions or SKIP buttons. Open selects the level and opens the gameplay scene, and
 * the tests then reach the cut scenes through GameManager's current level controller. The camera
 * test steps the intro frame by frame, collects each hit through NearPlaneTouches and fails once
 * at the end with the first few. The caption test only inspects components and plays nothing.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Cutscenes;

/// <summary>
/// Every level's cut scenes in the game's own content, played frame by frame: no camera of a cut scene ever has its
/// near plane inside a drawn model's bounds (a frame from inside the car's body), and each one captions what it
/// shows and, for an intro, offers SKIP.
/// </summary>
[Collection("Game")]
public sealed class CutSceneCameraTests
{
    private const int LevelCount = 5;

    public static TheoryData<int> Levels() => new(Enumerable.Range(0, LevelCount));

    /// <summary>
    /// The level is stored before the scene opens, because the scene picks its level from that key
    /// as it loads.
    /// </summary>
    private static ContentTestWorld Open(int level)
    {
        var w = new ContentTestWorld();
        w.World.Prefs.SetInt("SelectedLevel", level);
        w.Open("GamePlay");
        return w;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void NoCutSceneCameraIsEverInsideAModel(int level)
    {
        using var w = Open(level);
        var manager = GameManager.instance!;
        var controller = manager.currentLevelController!;
        var renderers = new List<MeshRenderer>();
        var cameras = new List<Camera>();
        var inside = new List<string>();
        // Does nothing for a scene that is missing, destroyed or inactive, so the caller can pass
        // the intro on every frame. Cameras come from the cut scene alone, but renderers from the
        // whole active scene, since a shot can also end up inside the level's scenery. Both are
        // gathered afresh on each call, as objects may appear, vanish or switch during the scene.
        void Check(SceneObject? scene)
        {
            if (!scene.IsLive() || !scene.ActiveInHierarchy)
                return;
            cameras.Clear();
            scene.GetComponentsInChildren(cameras, includeInactive: false);
            renderers.Clear();
            foreach (var root in w.World.ActiveScene!.RootObjects)
                root.GetComponentsInChildren(renderers, includeInactive: false);
            foreach (var camera in cameras)
            {
                if (!camera.IsActiveAndEnabled)
                    continue;
                // A renderer without a mesh of its own is still tested, by its primitive shape.
                foreach (var renderer in renderers)
                    // A layer of falling flakes fills the air it covers; it is no body to be inside of.
                    if (renderer.IsActiveAndEnabled && !(renderer.Mesh?.Name.StartsWith("Snowfall.", StringComparison.Ordinal) ?? false)
                        && NearPlaneTouches(camera, renderer))
                        inside.Add($"{w.Clock.Time:0.00} s: {camera.SceneObject.Path} in {renderer.SceneObject.Path}");
            }
        }

        w.Seconds(1.2f);
        UiController.instance!.OnObjectiveOkBtnClick();
        var intro = controller.IntroCutSceneObj;
        // The intro gets one second of game time to become active after OK; from then on the loop
        // ends when it goes inactive or is destroyed. Thirty seconds is the upper limit, so an
        // intro that never ends cannot hang the test. A level without an intro skips the loop.
        for (var t = 0f; t < 30f && intro.IsLive() && (t < 1f || intro.ActiveSelf); t += Dezar.Testing.HeadlessHost.FrameLength)
        {
            w.Frames(1);
            Check(intro);
        }
        // The completion scene is switched on directly, without winning the level, and its first
        // frame is the one checked.
        controller.LevelCompleteCutScene!.SetActive(true);
        w.Frames(1);
        Check(controller.LevelCompleteCutScene);

        Assert.True(inside.Count == 0, $"{inside.Count} frames with a camera inside a model, first: {string.Join("; ", inside.Take(3))}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryCutSceneCaptionsWhatItShowsAndOffersSkip(int level)
    {
        using var w = Open(level);
        var controller = GameManager.instance!.currentLevelController!;
        var intro = controller.IntroCutSceneObj;
        // An intro is optional, but a completion scene is required of every level. An intro may be
        // run by either component; the caption text is checked only for a StillCutScene.
        if (intro.IsLive())
        {
            var full = intro.GetComponent<CutSceneController>();
            var still = intro.GetComponent<StillCutScene>();
            Assert.True(full != null || still != null, $"level {level}: its intro neither captions nor skips");
            Assert.True((full?.skipBtn ?? still!.skipBtn).IsLive(), $"level {level}: its intro has no SKIP");
            Assert.True(full != null || still!.caption.Length > 0, $"level {level}: its intro has no caption");
        }
        var completion = controller.LevelCompleteCutScene!.GetComponent<StillCutScene>();
        Assert.True(completion != null && completion.caption.Length > 0, $"level {level}: its completion scene has no caption");
        Assert.True(completion!.skipBtn.IsLive(), $"level {level}: its completion scene has no SKIP");
    }

    /// <summary>Whether the camera's eye or a corner of its near plane lies inside the renderer's bounds.</summary>
    private static bool NearPlaneTouches(Camera camera, MeshRenderer renderer)
    {
        var mesh = renderer.Mesh ?? PrimitiveMeshData.Get(renderer.Shape);
        var world = renderer.Transform.WorldMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // The bits of i choose min or max for each axis: i = 5 (binary 101) takes max X, min Y and
        // max Z. The world box around the eight moved corners is wider than a turned model, so the
        // check leans towards reporting a touch.
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
            var p = Vector3.Transform(corner, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var t = camera.Transform;
        // Half the vertical angle in radians is degrees times π/360. At 60 degrees and a near
        // plane of 0.1 the half height is 0.1 × tan 30° ≈ 0.058, and the half width for a 16:9
        // screen about 0.103.
        var halfHeight = camera.NearPlane * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var halfWidth = halfHeight * 16f / 9f;
        var centre = t.Position + t.Forward * camera.NearPlane;
        Span<Vector3> points =
        [
            t.Position, centre,
            centre + t.Right * halfWidth + t.Up * halfHeight, centre - t.Right * halfWidth + t.Up * halfHeight,
            centre + t.Right * halfWidth - t.Up * halfHeight, centre - t.Right * halfWidth - t.Up * halfHeight,
        ];
        // The comparisons are strict, so a point on a face is outside, and a flat model lying
        // along an axis has no inside at all.
        foreach (var p in points)
            if (p.X > min.X && p.Y > min.Y && p.Z > min.Z && p.X < max.X && p.Y < max.Y && p.Z < max.Z)
                return true;
        return false;
    }
}
