using System.Numerics;
using NetTopologySuite.Geometries;

namespace Dezar.Engine.Navigation;

/// <summary>
/// Builds the navigation mesh of its own subtree (one level) when it is first enabled: the <see cref="NavFloor"/>s
/// below it, minus the footprints of the colliders marked as navigation obstacles, shrunk by the agent radius. Floors
/// at clearly different heights make storeys, one flat mesh each, the lowest on the horizontal plane through this
/// object's position; <see cref="NavStairs"/> join them. Agents use the surface of their nearest ancestor. A mesh for
/// another agent radius is made the first time an agent of that radius asks for it.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    private const float RadiusTolerance = 1e-3f;

    /// <summary>Feet this far above a storey's floor still stand on it (rather than on the storey below).</summary>
    private const float StandingTolerance = 0.5f;

    /// <summary>The radius of the mesh built on enabling; matches the agents' default.</summary>
    public float AgentRadius = 0.4f;

    private readonly List<NavMesh[]> _meshes = new();
    private readonly List<(float Height, Geometry Walkable)> _storeys = new();
    private readonly List<NavGate[]> _storeyGates = new();
    private readonly List<NavGate> _gates = new();
    private Vector3[] _stairEnds = Array.Empty<Vector3>();
    private int[] _endStorey = Array.Empty<int>();
    private bool _built;
    private bool _honourGates = true;

    private readonly NavPath _leg = new();
    private float[] _cost = Array.Empty<float>();
    private int[] _via = Array.Empty<int>();
    private bool[] _done = Array.Empty<bool>();

    /// <summary>The mesh of the lowest storey for <see cref="AgentRadius"/>; none until the surface has been enabled.</summary>
    public NavMesh? Mesh => _built ? GetMesh(AgentRadius) : null;

    public float Height => Transform.Position.Y;

    /// <summary>Storeys found at the last build (at least one once built).</summary>
    public int StoreyCount => _storeys.Count;

    /// <summary>Flights of stairs found at the last build.</summary>
    public int StairsCount => _stairEnds.Length / 2;

    public float StoreyHeight(int storey) => _storeys[storey].Height;

    /// <summary>The gates of the level found at the last build, every storey's.</summary>
    public IReadOnlyList<NavGate> Gates => _gates;

    protected internal override void OnEnabled()
    {
        if (!_built)
            Rebuild();
    }

    /// <summary>Builds again from the level as it stands now, for every radius asked for so far.</summary>
    public void Rebuild()
    {
        var radii = new List<float> { AgentRadius };
        foreach (var m in _meshes)
            if (MathF.Abs(m[0].AgentRadius - AgentRadius) > RadiusTolerance)
                radii.Add(m[0].AgentRadius);
        _meshes.Clear();
        _storeys.Clear();
        _storeyGates.Clear();
        _gates.Clear();
        var stairs = new List<NavStairs>();
        _storeys.AddRange(NavMeshBuilder.Storeys(SceneObject, Height, stairs, _storeyGates, Log));
        foreach (var g in _storeyGates)
            _gates.AddRange(g);
        _built = true;
        if (_storeys.TrueForAll(s => s.Walkable.IsEmpty))
            Log.Write($"navigation: '{SceneObject.Path}' has no walkable floor (add NavFloor components below it); its mesh is empty");
        _stairEnds = new Vector3[stairs.Count * 2];
        _endStorey = new int[stairs.Count * 2];
        for (var i = 0; i < stairs.Count; i++)
        {
            _stairEnds[2 * i] = stairs[i].WorldBottom;
            _stairEnds[2 * i + 1] = stairs[i].WorldTop;
        }
        for (var i = 0; i < _stairEnds.Length; i++)
            _endStorey[i] = StoreyOf(_stairEnds[i]);
        _cost = new float[_stairEnds.Length];
        _via = new int[_stairEnds.Length];
        _done = new bool[_stairEnds.Length];
        foreach (var r in radii)
            GetMeshes(r);
    }

    /// <summary>The lowest storey's mesh for agents of that radius, built on first request.</summary>
    public NavMesh GetMesh(float agentRadius) => GetMeshes(agentRadius)[0];

    /// <summary>One storey's mesh for agents of that radius.</summary>
    public NavMesh GetMesh(float agentRadius, int storey) => GetMeshes(agentRadius)[storey];

    private NavMesh[] GetMeshes(float agentRadius)
    {
        if (!_built)
            Rebuild();
        foreach (var m in _meshes)
            if (MathF.Abs(m[0].AgentRadius - agentRadius) <= RadiusTolerance)
                return m;
        var meshes = new NavMesh[_storeys.Count];
        for (var i = 0; i < meshes.Length; i++)
            meshes[i] = NavMeshBuilder.Build(_storeys[i].Walkable, MathF.Max(0f, agentRadius), _storeys[i].Height, _storeyGates[i]);
        _meshes.Add(meshes);
        return meshes;
    }

    /// <summary>The storey a point stands on: the highest whose floor lies below the point (give or take a little).</summary>
    public int StoreyOf(Vector3 position)
    {
        if (!_built)
            Rebuild();
        var storey = 0;
        for (var i = 1; i < _storeys.Count; i++)
            if (_storeys[i].Height <= position.Y + StandingTolerance)
                storey = i;
        return storey;
    }

    /// <summary>The nearest point of the mesh of the storey the position stands on, for agents of the default radius.</summary>
    public Vector3 NearestPoint(Vector3 position) => GetMesh(AgentRadius, StoreyOf(position)).NearestPoint(position);

    /// <summary>Whether the point lies on the mesh of the storey it stands on.</summary>
    public bool Contains(Vector3 position, float agentRadius) => GetMesh(agentRadius, StoreyOf(position)).Contains(position);

    /// <summary>
    /// The shortest path from one point to another for agents of that radius. Within one storey it is that storey's
    /// mesh path; between storeys it runs over the flights of stairs, each walked straight from end to end, and its
    /// corners carry the height of the storey (or stair end) they lie on. A point on a flight (between its ends in
    /// height, beside its line) starts or ends there. Returns false when no path is found; an unreachable destination
    /// on the start's storey gives that storey's partial path.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, float agentRadius, NavPath path) => FindPath(from, to, agentRadius, path, honourGates: true);

    /// <summary>The same; with <paramref name="honourGates"/> false, locked gates are walked like open ones (for a walker that opens them itself).</summary>
    public bool FindPath(Vector3 from, Vector3 to, float agentRadius, NavPath path, bool honourGates)
    {
        _honourGates = honourGates;
        var meshes = GetMeshes(agentRadius);
        var fromFlight = FlightAt(from);
        var toFlight = FlightAt(to);
        var fromStorey = StoreyOf(from);
        var toStorey = StoreyOf(to);
        if (_stairEnds.Length == 0)
            return meshes[fromStorey].FindPath(from, to, path, _honourGates);
        if (fromFlight < 0 && toFlight < 0 && fromStorey == toStorey && meshes[fromStorey].FindPath(from, to, path, _honourGates) && !path.IsPartial)
            return true;

        // Shortest ways from the start to every stair end (few of them: a plain search over all).
        var n = _stairEnds.Length;
        for (var i = 0; i < n; i++)
        {
            _cost[i] = float.PositiveInfinity;
            _via[i] = -1;
            _done[i] = false;
        }
        if (fromFlight >= 0)
        {
            _cost[2 * fromFlight] = Vector3.Distance(from, _stairEnds[2 * fromFlight]);
            _cost[2 * fromFlight + 1] = Vector3.Distance(from, _stairEnds[2 * fromFlight + 1]);
        }
        else
            for (var i = 0; i < n; i++)
                if (_endStorey[i] == fromStorey)
                    _cost[i] = LegLength(meshes[fromStorey], from, _stairEnds[i]);
        for (var round = 0; round < n; round++)
        {
            var best = -1;
            for (var i = 0; i < n; i++)
                if (!_done[i] && (best < 0 || _cost[i] < _cost[best]))
                    best = i;
            if (best < 0 || float.IsPositiveInfinity(_cost[best]))
                break;
            _done[best] = true;
            var other = best ^ 1;
            Relax(other, best, _cost[best] + Vector3.Distance(_stairEnds[best], _stairEnds[other]));
            for (var i = 0; i < n; i++)
                if (i != best && !_done[i] && _endStorey[i] == _endStorey[best])
                    Relax(i, best, _cost[best] + LegLength(meshes[_endStorey[best]], _stairEnds[best], _stairEnds[i]));
        }

        // The best last stair end before the destination.
        var last = -1;
        var total = float.PositiveInfinity;
        for (var i = 0; i < n; i++)
        {
            if (float.IsPositiveInfinity(_cost[i]))
                continue;
            float tail;
            if (toFlight >= 0)
                tail = i / 2 == toFlight ? Vector3.Distance(_stairEnds[i], to) : float.PositiveInfinity;
            else
                tail = _endStorey[i] == toStorey ? LegLength(meshes[toStorey], _stairEnds[i], to) : float.PositiveInfinity;
            if (_cost[i] + tail < total)
            {
                total = _cost[i] + tail;
                last = i;
            }
        }
        if (last < 0)
        {
            // Nowhere to go over the stairs: as far as the start's own storey allows.
            var found = meshes[fromStorey].FindPath(fromFlight >= 0 ? _stairEnds[2 * fromFlight] : from, to, path, _honourGates);
            path.IsPartial = true;
            return found && path.Count > 0;
        }

        // Stair ends from the first to the last, then the legs between them.
        Span<int> chain = stackalloc int[n + 1];
        var count = 0;
        for (var e = last; e >= 0 && count < n; e = _via[e])
            chain[count++] = e;
        chain[..count].Reverse();
        path.Clear();
        AppendLeg(path, fromFlight >= 0 ? null : meshes[fromStorey], from, _stairEnds[chain[0]], first: true);
        for (var k = 1; k < count; k++)
        {
            var a = chain[k - 1];
            var b = chain[k];
            AppendLeg(path, (a ^ 1) == b ? null : meshes[_endStorey[a]], _stairEnds[a], _stairEnds[b], first: false);
        }
        AppendLeg(path, toFlight >= 0 ? null : meshes[toStorey], _stairEnds[chain[count - 1]], to, first: false);
        path.FinishLengths();
        return true;
    }

    private void Relax(int node, int from, float cost)
    {
        if (_done[node] || !(cost < _cost[node]))
            return;
        _cost[node] = cost;
        _via[node] = from;
    }

    private float LegLength(NavMesh mesh, Vector3 from, Vector3 to) =>
        mesh.FindPath(from, to, _leg, _honourGates) && !_leg.IsPartial ? _leg.Length : float.PositiveInfinity;

    /// <summary>A leg over one storey's mesh, or straight (along a flight) when there is no mesh.</summary>
    private void AppendLeg(NavPath path, NavMesh? mesh, Vector3 from, Vector3 to, bool first)
    {
        if (mesh == null)
        {
            if (first)
                path.Add(from);
            path.Add(to);
            return;
        }
        mesh.FindPath(from, to, _leg, _honourGates);
        for (var i = first ? 0 : 1; i < _leg.Count; i++)
            path.Add(_leg[i]);
    }

    /// <summary>The flight a point is on: beside its line, and between its two ends in height; -1 for none.</summary>
    private int FlightAt(Vector3 p)
    {
        for (var i = 0; i < _stairEnds.Length; i += 2)
        {
            var a = _stairEnds[i];
            var b = _stairEnds[i + 1];
            var lo = MathF.Min(a.Y, b.Y) + 0.15f;
            var hi = MathF.Max(a.Y, b.Y) - 0.15f;
            if (p.Y <= lo || p.Y >= hi)
                continue;
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var ap = new Vector2(p.X - a.X, p.Z - a.Z);
            var t = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            if ((ap - ab * t).Length() <= 1.2f)
                return i / 2;
        }
        return -1;
    }
}
