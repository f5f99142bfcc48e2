using System.Globalization;
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Autoplay;

/// <summary>
/// Whether the torch was on, and where on the screen the things a player must see are, at the moments the host
/// saves a frame: the objects of the
/// current objective, what the bot is about to walk to and use, and the hunting enemy, each when it lies within
/// <see cref="Reach"/> of the camera, in front of it and not behind a wall. One log line each, "sight at T s: NAME
/// at (X, Y) r R, D m", in fractions of the view (from the top left; R of the view's height), so that the frame's
/// pixels can be measured round them.
/// </summary>
public sealed class SightReport
{
    public const float Reach = 8f;

    /// <summary>How many goals of the walkthrough, from the bot's own on, count as what the objective needs.</summary>
    public const int UpcomingGoals = 4;

    private readonly World _world;
    private readonly double[] _times;
    private readonly float _aspect;
    private int _next;

    /// <param name="times">The moments of game time frames are saved at, in any order.</param>
    /// <param name="aspect">The view's width over its height.</param>
    public SightReport(World world, IEnumerable<double> times, float aspect = 16f / 9f)
    {
        _world = world;
        _times = times.Order().ToArray();
        _aspect = aspect;
    }

    /// <summary>
    /// Called before each frame: once the frame just drawn was at or past the next moment, reports what it showed
    /// (the scene is as it was drawn until this frame runs).
    /// </summary>
    /// <param name="plan">The level's walkthrough, and the goal the bot is on: the things of this goal and the next few are what the current objective needs.</param>
    public void BeforeFrame(WalkthroughPlan? plan, int goal)
    {
        if (_next >= _times.Length || _world.Clock.FrameCount == 0 || _world.Clock.UnscaledTime < _times[_next] - 1e-4)
            return;
        var at = _times[_next];
        while (_next < _times.Length && _world.Clock.UnscaledTime >= _times[_next] - 1e-4)
            _next++;
        var look = CameraRayDetection.instance;
        var camera = look.IsLive() ? look.GetComponent<Camera>() : null;
        var torch = look.IsLive() ? look.GetComponent<PlayerTorch>() : null;
        // Frames of cut scenes and panels over a stopped game show something else than the player's view.
        if (camera == null || !camera.IsActiveAndEnabled || torch == null || _world.Clock.TimeScale == 0f)
            return;
        _world.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"frame at {at:0.00} s: torch {(torch.IsOn ? "on" : "off")}, charge {torch.Charge:0.00}"));
        var manager = GameManager.instance;
        var level = manager.IsLive() ? manager.currentLevelController : null;
        var seen = new HashSet<SceneObject>();
        if (level.IsLive() && level.currentObjective < level.objectivesForThisLevel.Length)
        {
            var group = level.objectivesForThisLevel[level.currentObjective];
            if (group.IsLive() && group.ActiveInHierarchy)
                for (var i = 0; i < group.Transform.ChildCount; i++)
                    Report(at, camera, group.Transform.GetChild(i).SceneObject, seen);
        }
        if (plan != null)
            for (var i = Math.Max(goal, 0); i < Math.Min(goal + UpcomingGoals, plan.Goals.Length); i++)
                if (plan.Goals[i].Target.IsLive())
                    Report(at, camera, plan.Goals[i].Target!, seen);
        if (manager.IsLive() && manager.activeEnemy.IsLive())
            Report(at, camera, manager.activeEnemy, seen);
    }

    private void Report(double at, Camera camera, SceneObject thing, HashSet<SceneObject> seen)
    {
        if (!thing.ActiveInHierarchy || !seen.Add(thing) || !Bounds(thing, out var centre, out var radius))
            return;
        var eye = camera.Transform.Position;
        var distance = Vector3.Distance(eye, centre);
        if (distance > Reach || distance < 0.2f)
            return;
        var fov = _world.Display.FieldOfView > 0f ? _world.Display.FieldOfView : camera.FieldOfView;
        if (!Project(camera.Transform.Position, camera.Transform.Rotation, fov, _aspect, centre, out var x, out var y, out var depth) || depth < 0.1f)
            return;
        if (x < 0f || x > 1f || y < 0f || y > 1f || !InSight(eye, centre, thing))
            return;
        var r = radius / (depth * MathF.Tan(fov * MathF.PI / 360f)) * 0.5f;
        _world.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"sight at {at:0.00} s: {thing.Name} at ({x:0.0000}, {y:0.0000}) r {r:0.0000}, {distance:0.00} m"));
    }

    /// <summary>
    /// A world point in a camera's view: x and y from the top left as fractions of the view, and the depth along
    /// the view; false behind the camera. The camera looks along its forward axis (+Z), its right is +X and up +Y,
    /// as the renderer's view matrix has it.
    /// </summary>
    public static bool Project(Vector3 eye, Quaternion rotation, float fieldOfView, float aspect, Vector3 point, out float x, out float y, out float depth)
    {
        var local = Vector3.Transform(point - eye, Quaternion.Conjugate(rotation));
        depth = local.Z;
        x = y = 0f;
        if (depth <= 1e-4f)
            return false;
        var tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        x = 0.5f + local.X / (depth * tanHalf * aspect) * 0.5f;
        y = 0.5f - local.Y / (depth * tanHalf) * 0.5f;
        return true;
    }

    private static bool Bounds(SceneObject thing, out Vector3 centre, out float radius)
    {
        var renderers = new List<MeshRenderer>();
        thing.GetComponentsInChildren(renderers, includeInactive: false);
        var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var r in renderers)
        {
            var mesh = r.Mesh ?? PrimitiveMeshData.Get(r.Shape);
            var world = r.Transform.WorldMatrix;
            foreach (var corner in Corners(mesh.BoundsMin, mesh.BoundsMax))
            {
                var p = Vector3.Transform(corner, world);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        centre = (min + max) * 0.5f;
        radius = (max - min).Length() * 0.5f;
        return renderers.Count > 0;
    }

    private static IEnumerable<Vector3> Corners(Vector3 a, Vector3 b)
    {
        for (var i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
    }

    private bool InSight(Vector3 eye, Vector3 centre, SceneObject thing)
    {
        var direction = centre - eye;
        var distance = direction.Length();
        // Walls and furniture are on layer 0: anything solid nearer than the thing hides it.
        if (!_world.Physics.Raycast(eye, direction / distance, distance, 1, out var hit))
            return true;
        return hit.SceneObject == thing || thing.IsAncestorOf(hit.SceneObject) || hit.Distance > distance - 0.3f;
    }
}
