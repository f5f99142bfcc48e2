using System.Numerics;

namespace Dezar.Engine.Physics;

/// <summary>
/// A volume in the physics world, described in its object's local frame: the transform's position, rotation and scale
/// apply. It takes part while it is enabled and its object is active, on its object's layer. A trigger volume reports
/// enter and leave instead of blocking the character mover; ray casts and overlap queries find triggers too.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Reports enter and leave instead of blocking the character mover. Ray casts hit triggers too.</summary>
    public bool IsTrigger;

    /// <summary>Its footprint is cut out of the navigation mesh of the level that contains it.</summary>
    public bool NavigationObstacle;

    /// <summary>Centre in the object's local frame.</summary>
    public Vector3 Center;

    internal PhysicsWorld? Owner;
    internal int Handle = -1;
    internal long Id;
    internal int QueryStamp;
    internal int MovedPass;
    internal bool WasTrigger;

    internal bool HasShape;
    private int _shapeVersion;
    private Vector3 _shapeCenter;
    private Vector3 _shapeParams;
    private int _shapeAxis;

    internal Vector3 WorldCenter;
    internal Vector3 AxisX = Vector3.UnitX;
    internal Vector3 AxisY = Vector3.UnitY;
    internal Vector3 AxisZ = Vector3.UnitZ;
    internal Vector3 HalfExtents;
    internal float WorldRadius;
    internal Vector3 SegmentA;
    internal Vector3 SegmentB;
    internal Vector3 BoundsMin;
    internal Vector3 BoundsMax;

    internal int CellMinX, CellMinY, CellMinZ, CellMaxX, CellMaxY, CellMaxZ;
    internal bool InGrid;
    internal bool InLargeList;

    internal abstract ShapeKind Kind { get; }

    /// <summary>The world-space box around the volume at its current pose.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            if (Owner != null && Handle >= 0)
                Owner.Refresh(this);
            else if (!HasShape || ShapeOutOfDate())
                RefreshShape();
            return (BoundsMin, BoundsMax);
        }
    }

    /// <summary>Size-like parameters in the local frame, compared step by step to notice edits of the public fields.</summary>
    internal abstract Vector3 LocalParams { get; }

    internal virtual int LocalAxis => 1;

    protected internal override void OnCreated()
    {
        base.OnCreated();
        if (Id == 0)
            Id = World.Physics.NextColliderId();
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        World.Physics.Register(this);
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Owner?.Unregister(this);
    }

    /// <summary>True when the transform or a shape field changed since the world shape was computed.</summary>
    internal bool ShapeOutOfDate() =>
        _shapeVersion != Transform.Version || _shapeCenter != Center || _shapeParams != LocalParams || _shapeAxis != LocalAxis;

    internal void RefreshShape()
    {
        var t = Transform;
        var m = t.WorldMatrix;
        var scale = new Vector3(
            new Vector3(m.M11, m.M12, m.M13).Length(),
            new Vector3(m.M21, m.M22, m.M23).Length(),
            new Vector3(m.M31, m.M32, m.M33).Length());
        var rotation = t.Rotation;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        WorldCenter = Vector3.Transform(Center, m);
        ComputeWorldShape(scale);
        _shapeVersion = t.Version;
        _shapeCenter = Center;
        _shapeParams = LocalParams;
        _shapeAxis = LocalAxis;
        HasShape = true;
    }

    private protected abstract void ComputeWorldShape(Vector3 scale);

    internal Vector3 WorldAxis(int index) => index switch { 0 => AxisX, 1 => AxisY, _ => AxisZ };
}

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override Vector3 LocalParams => Size;

    private protected override void ComputeWorldShape(Vector3 scale)
    {
        HalfExtents = Vector3.Abs(Size) * scale * 0.5f;
        var extent = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
        BoundsMin = WorldCenter - extent;
        BoundsMax = WorldCenter + extent;
    }
}

/// <summary>A sphere around <see cref="Collider.Center"/>; its radius grows with the largest scale of its object.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override Vector3 LocalParams => new(Radius, 0f, 0f);

    private protected override void ComputeWorldShape(Vector3 scale)
    {
        WorldRadius = MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        SegmentA = SegmentB = WorldCenter;
        BoundsMin = WorldCenter - new Vector3(WorldRadius);
        BoundsMax = WorldCenter + new Vector3(WorldRadius);
    }
}

public enum CapsuleAxis
{
    X,
    Y,
    Z,
}

/// <summary>
/// A capsule along one local axis: a cylinder of <see cref="Radius"/> capped by two half spheres, <see cref="Height"/>
/// long in all. The axis' scale stretches its length; the larger of the other two scales its radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;

    /// <summary>Total height along the axis, end caps included.</summary>
    public float Height = 2f;

    public CapsuleAxis Axis = CapsuleAxis.Y;

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override Vector3 LocalParams => new(Radius, Height, 0f);

    internal override int LocalAxis => (int)Axis;

    private protected override void ComputeWorldShape(Vector3 scale)
    {
        var axis = (int)Axis;
        var along = axis == 0 ? scale.X : axis == 1 ? scale.Y : scale.Z;
        var across = axis == 0 ? MathF.Max(scale.Y, scale.Z) : axis == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        WorldRadius = MathF.Abs(Radius) * across;
        var half = MathF.Max(0f, MathF.Abs(Height) * along * 0.5f - WorldRadius);
        var direction = WorldAxis(axis);
        SegmentA = WorldCenter - direction * half;
        SegmentB = WorldCenter + direction * half;
        BoundsMin = Vector3.Min(SegmentA, SegmentB) - new Vector3(WorldRadius);
        BoundsMax = Vector3.Max(SegmentA, SegmentB) + new Vector3(WorldRadius);
    }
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
