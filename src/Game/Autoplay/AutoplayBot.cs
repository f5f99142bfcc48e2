using System.Globalization;
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Autoplay;

public enum AutoplayOutcome
{
    Playing,
    Completed,
    Failed,
}

/// <summary>
/// Plays the open level through player input only: the first-person controller's movement and look, and the
/// on-screen buttons pressed by name. It reads the scene to find its goals and the level's walkthrough plan,
/// steers along the navigation mesh, and never calls game methods or sets game state.
/// </summary>
public sealed class AutoplayBot : ITestPlayer
{
    private const float TurnGain = 0.6f;
    private const float FacingTolerance = 25f;
    private const float RepathInterval = 0.75f;

    private readonly World _world;
    private readonly Func<Vector3, Vector3, List<Vector3>, bool> _findPath;
    private readonly double? _timeLimit;
    private readonly List<Vector3> _path = new();
    private int _goalIndex = -1;
    private int _pathIndex;
    private double _goalStarted;
    private double _lastRepath = double.NegativeInfinity;
    private double _lastProgressTime;
    private Vector3 _lastProgressPosition;
    private double _started = double.NaN;
    private double _lastPress = double.NegativeInfinity;
    private bool _pressedThisGoal;
    private bool _sawCompletionCutScene;
    private bool _meshBuilt;
    private readonly List<Vector3> _meshProbe = new();
    private double _lastShot = double.NegativeInfinity;
    private SceneObject? _aimTarget;

    /// <param name="findPath">Corners of the shortest path on the level's navigation mesh from one point to another.</param>
    /// <param name="timeLimit">Game seconds the level may take; none: the plan's own limit.</param>
    public AutoplayBot(World world, Func<Vector3, Vector3, List<Vector3>, bool> findPath, double? timeLimit = null)
    {
        _world = world;
        _findPath = findPath;
        _timeLimit = timeLimit;
    }

    public AutoplayOutcome Outcome { get; private set; }

    public bool IsDone => Outcome != AutoplayOutcome.Playing;

    public bool Succeeded => Outcome == AutoplayOutcome.Completed;

    public string Message { get; private set; } = "";

    /// <summary>Game seconds from the start to the level-complete panel.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Called before every frame: reads the scene and writes this frame's input.</summary>
    public void BeforeFrame()
    {
        if (Outcome != AutoplayOutcome.Playing)
            return;
        var input = _world.Input;
        input.ScriptedMove = Vector2.Zero;
        var now = _world.Clock.Time;
        if (double.IsNaN(_started))
            _started = now;
        Elapsed = now - _started;

        var manager = GameManager.instance;
        var ui = UiController.instance;
        if (!manager.IsLive() || !ui.IsLive())
            return;
        var level = manager.currentLevelController;
        if (!_meshBuilt && level.IsLive() && manager.PlayerObj.IsLive())
        {
            // The player's navigation mesh is built as the level opens (a path to where the player stands builds it),
            // not at the first walk in the middle of play.
            _meshBuilt = true;
            var at = manager.PlayerObj.Transform.Position;
            _findPath(at, at, _meshProbe);
        }
        if (!_sawCompletionCutScene && level.IsLive() && IsShown(level.LevelCompleteCutScene))
        {
            _sawCompletionCutScene = true;
            _world.Log.Write($"autoplay: the completion cut scene plays ({level.LevelCompleteCutScene!.Path})");
        }
        if (IsShown(ui.GameCompletePanel) || IsShown(ui.RateUSPanel))
        {
            _world.Log.Write(IsShown(ui.RateUSPanel) ? "autoplay: the rating panel is offered" : "autoplay: the level-complete panel is shown");
            Finish(AutoplayOutcome.Completed, $"autoplay: level {manager.currentLevel} complete after {Elapsed.ToString("0.0", CultureInfo.InvariantCulture)} s of game time");
            return;
        }
        if (IsShown(ui.GameOverPanel))
        {
            Fail("the player died");
            return;
        }
        // Objective and message panels stop game time until OK: answer them whenever they are ready.
        if (IsShown(ui.ObjectivePanel))
        {
            if (ui.OkBtn.IsLive() && ui.OkBtn.Interactable && _world.Clock.UnscaledTime - _lastPress > 0.3)
                Press("OkBtn");
            return;
        }

        // The game manager picks the level before its first frame; until then there is nothing to play.
        if (!manager.currentLevelController.IsLive())
            return;
        var plan = manager.currentLevelController.GetComponent<WalkthroughPlan>();
        if (plan == null)
        {
            Fail($"level {manager.currentLevel} has no walkthrough plan");
            return;
        }
        if (Elapsed > (_timeLimit ?? plan.TimeLimit))
        {
            Fail("time ran out");
            return;
        }
        if (_goalIndex < 0)
            NextGoal();
        if (_goalIndex >= plan.Goals.Length)
            return;
        // A player with a gun turns on an enemy that hunts it before going on with the plan.
        if (Defend(manager))
            return;
        var goal = plan.Goals[_goalIndex];
        if (Step(goal, manager, ui))
            NextGoal();
    }

    private bool Step(WalkthroughGoal goal, GameManager manager, UiController ui)
    {
        var player = manager.PlayerObj;
        var look = CameraRayDetection.instance;
        switch (goal.Action)
        {
            case WalkthroughAction.WaitForPlay:
                var controller = player.IsLive() ? player.GetComponent<FirstPersonController>() : null;
                return player.IsLive() && player.SceneObject.ActiveInHierarchy && controller is { Enabled: true } && IsShown(ui.PlayerControlsObj);
            case WalkthroughAction.Wait:
                return _world.Clock.Time - _goalStarted >= goal.Seconds;
            case WalkthroughAction.GoTo:
                return player.IsLive() && goal.Target.IsLive() && Walk(player.Transform, goal.Target.Transform.Position, goal.Radius);
            case WalkthroughAction.LookAt:
                _aimTarget = goal.Target;
                return player.IsLive() && look.IsLive() && goal.Target.IsLive() && Aim(player.Transform, look.Transform, goal.Target, look);
            case WalkthroughAction.Use:
                // A spinning pickup can slip out of the ray between two frames: aim again until the use button shows.
                if (!_pressedThisGoal && _world.Ui.FindButton("useBtn") == null && player.IsLive() && look.IsLive() && _aimTarget.IsLive())
                {
                    Aim(player.Transform, look.Transform, _aimTarget, look);
                    return false;
                }
                return PressOnce("useBtn");
            case WalkthroughAction.Hide:
                return PressOnce("hideBtn");
            case WalkthroughAction.Unhide:
                return PressOnce("unhideBtn");
            case WalkthroughAction.Shoot:
                return PressOnce("ShootBtn");
            case WalkthroughAction.Press:
                return PressOnce(goal.Button);
            default:
                return true;
        }
    }

    /// <summary>
    /// Faces an enemy that is following the player, or is close, and presses the shoot button once the view is on it.
    /// Only with a gun in hand (the shoot button on screen); returns whether this frame went to the defence.
    /// </summary>
    private bool Defend(GameManager manager)
    {
        var enemy = manager.activeEnemy;
        var player = manager.PlayerObj;
        var look = CameraRayDetection.instance;
        if (!enemy.IsLive() || !enemy.ActiveInHierarchy || !player.IsLive() || !player.SceneObject.ActiveInHierarchy || !look.IsLive())
            return false;
        var ai = enemy.GetComponent<EnemyAiController>();
        if (ai == null || ai.isStun || !ai.ActivateEnemy)
            return false;
        var shoot = _world.Ui.FindButton("ShootBtn");
        if (shoot == null)
            return false;
        var toEnemy = enemy.Transform.Position - player.Transform.Position;
        var distance = Flat(toEnemy).Length();
        var hunted = ai.target.IsLive() && ai.target.SceneObject == player.SceneObject;
        if (!(hunted && distance < look.fireRange) && distance > 6f)
            return false;
        if (!HasLineOfSight(look.Transform.Position, enemy))
            return false;

        var aimPoint = enemy.Transform.Position + new Vector3(0f, 1.1f, 0f);
        var to = aimPoint - look.Transform.Position;
        var yaw = SignedYaw(player.Transform.Forward, Flat(to));
        var currentPitch = VectorMath.Rad2Deg(MathF.Asin(Math.Clamp(look.Transform.Forward.Y, -1f, 1f)));
        var wantedPitch = VectorMath.Rad2Deg(MathF.Atan2(to.Y, Flat(to).Length()));
        TurnBy(yaw, wantedPitch - currentPitch);
        if (MathF.Abs(yaw) < 3f && MathF.Abs(wantedPitch - currentPitch) < 5f && _world.Clock.UnscaledTime - _lastShot > 0.5)
        {
            _lastShot = _world.Clock.UnscaledTime;
            Press("ShootBtn");
        }
        _lastRepath = double.NegativeInfinity;
        return true;
    }

    private bool HasLineOfSight(Vector3 from, SceneObject enemy)
    {
        var target = enemy.Transform.Position + new Vector3(0f, 1.1f, 0f);
        var direction = target - from;
        var distance = direction.Length();
        if (distance < 1e-3f)
            return true;
        // Layers 0 and 3, as the gun sees them: walls block, the enemy itself counts.
        if (!_world.Physics.Raycast(from, direction / distance, distance, 9, out var hit))
            return true;
        return hit.SceneObject == enemy || enemy.IsAncestorOf(hit.SceneObject);
    }

    private bool PressOnce(string button)
    {
        if (_pressedThisGoal)
            return _world.Clock.Time - _goalStarted > 0.1;
        if (_world.Ui.FindButton(button) == null || !Press(button))
            return false;
        _pressedThisGoal = true;
        _goalStarted = _world.Clock.Time;
        return false;
    }

    private bool Press(string button)
    {
        _lastPress = _world.Clock.UnscaledTime;
        return _world.Ui.ClickButtonByName(button);
    }

    private bool Walk(Transform body, Vector3 destination, float radius)
    {
        var position = body.Position;
        var flat = new Vector2(destination.X - position.X, destination.Z - position.Z);
        // A target right above or below (on another storey) is not reached yet.
        if (flat.Length() <= radius && MathF.Abs(destination.Y - position.Y) < 1.2f)
            return true;

        var now = _world.Clock.Time;
        if (_path.Count == 0 || now - _lastRepath > RepathInterval)
        {
            _lastRepath = now;
            _path.Clear();
            _pathIndex = 0;
            if (!_findPath(position, destination, _path) || _path.Count == 0)
                _path.Add(destination);
        }
        while (_pathIndex < _path.Count - 1 && Flat(_path[_pathIndex] - position).Length() < 0.35f)
            _pathIndex++;
        var corner = _pathIndex < _path.Count ? _path[_pathIndex] : destination;
        var direction = Flat(corner - position);
        if (direction.LengthSquared() < 1e-6f)
            direction = flat;

        var turn = SignedYaw(body.Forward, direction);
        TurnBy(turn, 0f);
        if (MathF.Abs(turn) < FacingTolerance)
            _world.Input.ScriptedMove = new Vector2(0f, 1f);

        // A body that makes no headway for a while sidesteps to get off a corner.
        if (Vector3.Distance(position, _lastProgressPosition) > 0.2f)
        {
            _lastProgressPosition = position;
            _lastProgressTime = now;
        }
        else if (now - _lastProgressTime > 1.5)
        {
            _world.Input.ScriptedMove = new Vector2((now % 2.0) < 1.0 ? 1f : -1f, 0.5f);
            _lastRepath = double.NegativeInfinity;
        }
        return false;
    }

    private bool Aim(Transform body, Transform camera, SceneObject target, CameraRayDetection look)
    {
        if (look.detectedObj == target)
            return true;
        var to = AimPoint(target) - camera.Position;
        var yaw = SignedYaw(body.Forward, Flat(to));
        var currentPitch = VectorMath.Rad2Deg(MathF.Asin(Math.Clamp(camera.Forward.Y, -1f, 1f)));
        var wantedPitch = VectorMath.Rad2Deg(MathF.Atan2(to.Y, Flat(to).Length()));
        TurnBy(yaw, wantedPitch - currentPitch);
        // Some targets sit just out of the ray's reach; a step closer helps.
        if (_world.Clock.Time - _goalStarted > 1.5 && MathF.Abs(yaw) < 5f)
            _world.Input.ScriptedMove = new Vector2(0f, 0.4f);
        return false;
    }

    /// <summary>The middle of what the look-at ray has to meet: the object's collider, else its position.</summary>
    private static Vector3 AimPoint(SceneObject target)
    {
        var collider = target.GetComponent<Collider>();
        if (collider == null || !collider.Enabled)
            return target.Transform.Position;
        var (min, max) = collider.WorldBounds;
        return (min + max) * 0.5f;
    }

    private void TurnBy(float yawDegrees, float pitchDegrees)
    {
        var controller = GameManager.instance.IsLive() && GameManager.instance.PlayerObj.IsLive()
            ? GameManager.instance.PlayerObj.GetComponent<FirstPersonController>()
            : null;
        var sensitivity = controller?.LookSensitivity ?? 0.15f;
        // Look input is in pixels; positive x turns right, positive y looks down (mouse convention).
        var dx = Math.Clamp(yawDegrees * TurnGain, -12f, 12f) / sensitivity;
        var dy = Math.Clamp(-pitchDegrees * TurnGain, -8f, 8f) / sensitivity;
        _world.Input.AddLook(new Vector2(dx, dy));
    }

    private void NextGoal()
    {
        _goalIndex++;
        _goalStarted = _world.Clock.Time;
        _path.Clear();
        _pressedThisGoal = false;
        _lastProgressTime = _world.Clock.Time;
        var plan = GameManager.instance?.currentLevelController?.GetComponent<WalkthroughPlan>();
        if (plan != null && _goalIndex < plan.Goals.Length)
            _world.Log.Write($"autoplay: goal {_goalIndex} {Describe(plan.Goals[_goalIndex])} (at {_world.Clock.UnscaledTime.ToString("0.00", CultureInfo.InvariantCulture)} s)");
    }

    /// <summary>Ends a run that stops before the level is done (a frame or time limit), saying why in the log.</summary>
    public void Abandon(string reason)
    {
        if (Outcome == AutoplayOutcome.Playing)
            Fail(reason);
    }

    private void Fail(string reason)
    {
        var plan = GameManager.instance?.currentLevelController?.GetComponent<WalkthroughPlan>();
        var goal = plan != null && _goalIndex >= 0 && _goalIndex < plan.Goals.Length ? Describe(plan.Goals[_goalIndex]) : "none";
        Finish(AutoplayOutcome.Failed, $"autoplay failed: {reason}, stuck at goal {_goalIndex} ({goal}) after {Elapsed.ToString("0.0", CultureInfo.InvariantCulture)} s");
    }

    private void Finish(AutoplayOutcome outcome, string message)
    {
        Outcome = outcome;
        Message = message;
        _world.Input.ScriptedMove = Vector2.Zero;
        _world.Log.Write(message);
    }

    private static string Describe(WalkthroughGoal goal)
    {
        var what = goal.Action switch
        {
            WalkthroughAction.Press => $"press {goal.Button}",
            WalkthroughAction.Wait => $"wait {goal.Seconds.ToString(CultureInfo.InvariantCulture)} s",
            _ => goal.Target.IsLive() ? $"{goal.Action} {goal.Target.Path}" : goal.Action.ToString(),
        };
        return string.IsNullOrEmpty(goal.Note) ? what : $"{what}: {goal.Note}";
    }

    private static bool IsShown(SceneObject? obj) => obj.IsLive() && obj.ActiveInHierarchy;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Degrees to turn right (positive) or left to face the direction on the floor plane.</summary>
    private static float SignedYaw(Vector3 forward, Vector2 direction)
    {
        var current = MathF.Atan2(forward.X, forward.Z);
        var wanted = MathF.Atan2(direction.X, direction.Y);
        var delta = VectorMath.Rad2Deg(wanted - current);
        while (delta > 180f)
            delta -= 360f;
        while (delta < -180f)
            delta += 360f;
        return delta;
    }
}
