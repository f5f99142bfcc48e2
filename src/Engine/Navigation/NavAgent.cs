using System.Numerics;

namespace Dezar.Engine.Navigation;

/// <summary>
/// Walks its object along paths on the navigation mesh of the level that contains it: the mesh of the nearest
/// <see cref="NavMeshSurface"/> among its ancestors, or, with none there, of the first live surface in the world.
/// Agents do not avoid each other and ignore physics; a <see cref="NavGate"/> that is shut or locked halts them at
/// its edge (<see cref="BlockingGate"/>), and paths go round locked ones.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>How far inside the stopping distance an agent comes to rest, so that "remaining ≤ stopping" holds after rounding.</summary>
    private const float StopInset = 1e-3f;

    private const float ArrivalTolerance = 1e-4f;

    public float Speed = 3.5f;

    public float Acceleration = 8f;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed = 240f;

    public float StoppingDistance;

    public float Radius = 0.4f;

    public bool AutoBraking = true;

    /// <summary>Halts the agent at once while set.</summary>
    public bool IsStopped;

    private readonly NavPath _path = new();
    private Vector3 _destination;
    private Vector3 _pathGoal;
    private bool _pending;
    private long _requestFrame;
    private bool _hasPath;
    private int _next;
    private float _speed;
    private Vector3 _velocity;
    private NavMeshSurface? _worldSurface;
    private NavMeshSurface? _stepSurface;
    private NavGate? _blockingGate;
    private bool _warnedNoSurface;

    /// <summary>
    /// Setting it asks for a path, answered at the agent's first update in a later frame than the one in which the
    /// request was made: until then the path is pending and the agent goes on along its previous path, if any.
    /// Setting it again while a request is pending changes the goal without delaying the answer.
    /// </summary>
    public Vector3 Destination
    {
        get => _destination;
        set
        {
            _destination = value;
            if (_pending)
                return;
            _pending = true;
            _requestFrame = SceneObject.World?.Clock.FrameCount ?? -1;
        }
    }

    public bool PathPending => _pending;

    /// <summary>The destination the current path was found for (the path may end short of it).</summary>
    public Vector3 PathGoal => _pathGoal;

    /// <summary>True once a path has been found, also a partial one; stays true on arrival.</summary>
    public bool HasPath => _hasPath;

    /// <summary>
    /// Along the path, from the agent's position to the path's end; <see cref="float.PositiveInfinity"/> while no path
    /// is known, so that "remaining &lt; x" is false and "remaining &gt; x" is true.
    /// </summary>
    public float RemainingDistance => _hasPath ? Remaining(Transform.Position) : float.PositiveInfinity;

    /// <summary>Metres per second on the floor plane; zero while stopped.</summary>
    public Vector3 Velocity => IsStopped ? Vector3.Zero : _velocity;

    /// <summary>The current path; empty while none is known.</summary>
    public NavPath Path => _path;

    /// <summary>The shut or locked gate the agent stands halted at this frame, or none.</summary>
    public NavGate? BlockingGate => _blockingGate.IsLive() && _blockingGate.HaltsAgents ? _blockingGate : null;

    /// <summary>The path ends short of the destination: it was off the mesh or unreachable.</summary>
    public bool IsPathPartial => _hasPath && _path.IsPartial;

    /// <summary>A locked gate closes the way: the path ends short of the destination at the gate.</summary>
    public bool IsPathBarred => _hasPath && _path.IsBarred;

    public void SetDestination(Vector3 destination) => Destination = destination;

    /// <summary>Forgets the path and any pending request.</summary>
    public void ResetPath()
    {
        _pending = false;
        _hasPath = false;
        _path.Clear();
        _speed = 0f;
        _velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        ResetPath();
        Transform.Position = position;
    }

    /// <summary>The surface whose mesh this agent walks; none when the world has no live surface.</summary>
    public NavMeshSurface? Surface
    {
        get
        {
            for (var o = SceneObject; o != null; o = o.Parent)
            {
                var own = o.GetComponent<NavMeshSurface>();
                if (own.IsLive() && own.Enabled)
                    return own;
            }
            if (_worldSurface.IsLive() && _worldSurface.IsActiveAndEnabled)
                return _worldSurface;
            _worldSurface = World.FindFirst<NavMeshSurface>();
            if (_worldSurface.IsLive() && !_worldSurface.Enabled)
                _worldSurface = FirstEnabledSurface();
            return _worldSurface;
        }
    }

    protected internal override void OnFrame()
    {
        if (_pending && Time.FrameCount > _requestFrame)
            AnswerRequest();
        Step(Time.DeltaTime);
    }

    protected internal override void OnDisabled()
    {
        _speed = 0f;
        _velocity = Vector3.Zero;
    }

    private void AnswerRequest()
    {
        _pending = false;
        var surface = Surface;
        if (surface == null)
        {
            if (!_warnedNoSurface)
                Log.Write($"navigation: '{SceneObject.Path}' has no navigation surface to walk on");
            _warnedNoSurface = true;
            _hasPath = false;
            _path.Clear();
            return;
        }
        var position = Transform.Position;
        _pathGoal = _destination;
        _hasPath = surface.FindPath(position, _destination, Radius, _path);
        _next = _hasPath && NavPath.PlanarDistance(position, _path[0]) <= ArrivalTolerance ? 1 : 0;
        // A path asked for again just after turning a corner can bend at that corner once more, less than a frame's
        // travel behind the agent; walking back to it would pin an agent whose destination is set every frame.
        var passed = _speed * Time.DeltaTime + ArrivalTolerance;
        while (_hasPath && _next > 0 && _next < _path.Count - 1 && NavPath.PlanarDistance(position, _path[_next]) <= passed)
            _next++;
        if (_next >= _path.Count)
            _next = _path.Count;
    }

    /// <summary>One update of movement over <paramref name="deltaTime"/> seconds of game time.</summary>
    internal void Step(float deltaTime)
    {
        if (_blockingGate != null && !(_blockingGate.IsLive() && _blockingGate.HaltsAgents))
            _blockingGate = null;
        if (!_hasPath || IsStopped)
        {
            _speed = 0f;
            _velocity = Vector3.Zero;
            return;
        }
        if (!(deltaTime > 0f))
            return;

        var position = Transform.Position;
        var remaining = Remaining(position);
        var stop = MathF.Max(0f, StoppingDistance);
        if (remaining <= MathF.Max(stop, ArrivalTolerance))
        {
            _speed = 0f;
            _velocity = Vector3.Zero;
            return;
        }

        var restAt = stop > 0f ? stop - MathF.Min(StopInset, stop * 0.5f) : 0f;
        var desired = MathF.Max(0f, Speed);
        _speed = Acceleration > 0f ? MoveTowards(_speed, desired, Acceleration * deltaTime) : desired;
        if (AutoBraking && Acceleration > 0f)
        {
            // The fastest speed from which braking at the agent's acceleration, one frame at a time, still halts it
            // by the stopping distance; the last short step is taken at no more than one frame's worth of braking.
            // Braking aims at the resting point inside the stopping distance; aimed at the stopping distance itself
            // the speed would shrink with the room left and the agent would never come within it.
            var room = remaining - restAt;
            var step = Acceleration * deltaTime;
            var braking = MathF.Sqrt(MathF.Max(0f, 2f * Acceleration * room - step * step));
            // Following the curve is itself braking at about the acceleration, so the speed is held to it directly.
            _speed = MathF.Min(_speed, MathF.Max(braking, MathF.Min(room / deltaTime, step)));
        }

        var travel = MathF.Min(_speed * deltaTime, remaining - restAt);
        var moved = 0f;
        var direction = Vector3.Zero;
        _stepSurface = _stepSurface.IsLive() && _stepSurface.IsActiveAndEnabled ? _stepSurface : Surface;
        _blockingGate = null;
        while (travel > 0f && _next < _path.Count)
        {
            var corner = _path[_next];
            var d = NavPath.PlanarDistance(position, corner);
            if (d > 0f)
                direction = new Vector3((corner.X - position.X) / d, 0f, (corner.Z - position.Z) / d);
            var stepEnd = d <= travel ? corner : position + direction * travel;
            if (HaltingGate(position, stepEnd, out var fraction) is { } gate)
            {
                // Halt just outside the gate's edge: the body never reaches into a shut leaf.
                var reach = MathF.Max(0f, fraction * MathF.Min(d, travel) - StopInset);
                position = new Vector3(position.X + direction.X * reach, position.Y, position.Z + direction.Z * reach);
                moved += reach;
                _blockingGate = gate;
                _speed = 0f;
                break;
            }
            if (d <= travel)
            {
                position = corner;
                travel -= d;
                moved += d;
                _next++;
            }
            else
            {
                // Along a leg that climbs (a flight of stairs) the height follows the leg; on a flat one it is the corner's.
                var y = corner.Y;
                if (_next > 0 && _path[_next - 1].Y != corner.Y)
                {
                    var previous = _path[_next - 1];
                    var leg = NavPath.PlanarDistance(previous, corner);
                    y = leg > 0f ? corner.Y + (previous.Y - corner.Y) * ((d - travel) / leg) : corner.Y;
                }
                position = new Vector3(position.X + direction.X * travel, y, position.Z + direction.Z * travel);
                moved += travel;
                travel = 0f;
            }
        }
        Transform.Position = position;
        _velocity = direction * (moved / deltaTime);
        if (direction != Vector3.Zero)
            TurnTowards(direction, deltaTime);
    }

    private NavGate? HaltingGate(Vector3 from, Vector3 to, out float fraction)
    {
        fraction = 1f;
        if (_stepSurface == null)
            return null;
        NavGate? first = null;
        var gates = _stepSurface.Gates;
        for (var i = 0; i < gates.Count; i++)
        {
            var gate = gates[i];
            if (!gate.HaltsAgents || !gate.Entry(from, to, Radius, out var f) || f >= fraction)
                continue;
            fraction = f;
            first = gate;
        }
        return first;
    }

    private void TurnTowards(Vector3 direction, float deltaTime)
    {
        var forward = Transform.Forward;
        var current = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        var wanted = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
        var delta = wanted - current;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f);
        var limit = MathF.Max(0f, AngularSpeed) * deltaTime;
        delta = Math.Clamp(delta, -limit, limit);
        if (delta != 0f)
            Transform.RotateAboutWorldUp(delta);
    }

    private float Remaining(Vector3 position) =>
        _next >= _path.Count ? 0f : NavPath.PlanarDistance(position, _path[_next]) + _path.DistanceToEnd(_next);

    private static float MoveTowards(float current, float target, float maxDelta) =>
        current < target ? MathF.Min(current + maxDelta, target) : MathF.Max(current - maxDelta, target);

    private NavMeshSurface? FirstEnabledSurface()
    {
        foreach (var s in World.FindAll<NavMeshSurface>())
            if (s.Enabled)
                return s;
        return null;
    }
}
