using System.Numerics;

namespace Dezar.Engine;

/// <summary>A volume in the physics world. A trigger volume reports enter and leave instead of blocking.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>Reports enter and leave instead of blocking the character mover. Ray casts hit triggers too.</summary>
    public bool IsTrigger;

    /// <summary>Its footprint is cut out of the navigation mesh of the level that contains it.</summary>
    public bool NavigationObstacle;

    /// <summary>Centre in the object's local frame.</summary>
    public Vector3 Center;
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}

public enum CapsuleAxis
{
    X,
    Y,
    Z,
}

public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;

    /// <summary>Total height along the axis, end caps included.</summary>
    public float Height = 2f;

    public CapsuleAxis Axis = CapsuleAxis.Y;
}

/// <summary>Marks a simulated body. Data only: it can be found and destroyed.</summary>
public sealed class RigidBody : Component
{
    public float Mass = 1f;

    public bool IsKinematic = true;
}

public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public float Distance { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;
}
