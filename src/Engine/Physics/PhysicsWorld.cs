using System.Numerics;

namespace Dezar.Engine;

/// <summary>Physics queries and trigger events of a world.</summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;

    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>The closest hit along the ray among enabled colliders of active objects on the mask's layers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        throw new NotImplementedException();

    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit);

    /// <summary>Every enabled collider of an active object that meets the sphere, in creation order.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers) =>
        throw new NotImplementedException();

    /// <summary>
    /// Moves an upright capsule standing at <paramref name="position"/> (its foot point) by a displacement on the
    /// floor plane, sliding along solid colliders and never ending inside one. Triggers and the colliders of
    /// <paramref name="self"/>'s hierarchy never block it. Returns the new foot point.
    /// </summary>
    public Vector3 MoveCharacter(Vector3 position, float radius, float height, Vector3 displacement, SceneObject? self, int layerMask = AllLayers) =>
        throw new NotImplementedException();

    /// <summary>One physics step: moved colliders are brought up to date and trigger events are delivered.</summary>
    internal void Step(float stepLength)
    {
        _ = _world;
        _ = stepLength;
    }
}
