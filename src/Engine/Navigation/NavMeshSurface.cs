using System.Numerics;
using NetTopologySuite.Geometries;

namespace Dezar.Engine;

/// <summary>
/// Builds the navigation mesh of its own subtree (one level) when it is first enabled: the <see cref="NavFloor"/>s
/// below it, minus the footprints of the colliders marked as navigation obstacles, shrunk by the agent radius. The
/// mesh lies on the horizontal plane through this object's position. Agents use the surface of their nearest
/// ancestor. A mesh for another agent radius is made the first time an agent of that radius asks for it.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    private const float RadiusTolerance = 1e-3f;

    /// <summary>The radius of the mesh built on enabling; matches the agents' default.</summary>
    public float AgentRadius = 0.4f;

    private readonly List<NavMesh> _meshes = new();
    private Geometry? _walkable;
    private bool _built;

    /// <summary>The mesh for <see cref="AgentRadius"/>; none until the surface has been enabled.</summary>
    public NavMesh? Mesh => _built ? GetMesh(AgentRadius) : null;

    public float Height => Transform.Position.Y;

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
            if (MathF.Abs(m.AgentRadius - AgentRadius) > RadiusTolerance)
                radii.Add(m.AgentRadius);
        _meshes.Clear();
        _walkable = NavMeshBuilder.WalkableArea(SceneObject, Log);
        _built = true;
        if (_walkable.IsEmpty)
            Log.Write($"navigation: '{SceneObject.Path}' has no walkable floor (add NavFloor components below it); its mesh is empty");
        foreach (var r in radii)
            GetMesh(r);
    }

    /// <summary>The mesh for agents of that radius, built on first request.</summary>
    public NavMesh GetMesh(float agentRadius)
    {
        if (!_built)
            Rebuild();
        foreach (var m in _meshes)
            if (MathF.Abs(m.AgentRadius - agentRadius) <= RadiusTolerance)
                return m;
        var mesh = NavMeshBuilder.Build(_walkable!, MathF.Max(0f, agentRadius), Height);
        _meshes.Add(mesh);
        return mesh;
    }

    /// <summary>The nearest point of this surface's mesh, for agents of the default radius.</summary>
    public Vector3 NearestPoint(Vector3 position) => GetMesh(AgentRadius).NearestPoint(position);
}
