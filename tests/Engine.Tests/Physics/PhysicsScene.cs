/*
 * Gives physics tests one-line calls that place a box, sphere or capsule in the scene. Each
 * creates the object through Place and then sets the shape's own values on the collider it gets
 * back, so the caller can go on to turn, scale, disable or destroy it.
 */
using System.Numerics;
using Dezar.Testing;

namespace Dezar.Engine.Tests.Physics;

/// <summary>A scene test with shortcuts for placing colliders; each frame is one physics step.</summary>
internal sealed class PhysicsScene : SceneTest
{
    public PhysicsWorld Physics => World.Physics;

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, Transform? parent = null)
    {
        var box = Place<BoxCollider>(name, position, layer, parent);
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, int layer = 0, Transform? parent = null)
    {
        var sphere = Place<SphereCollider>(name, position, layer, parent);
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    /// <summary>
    /// Capsules go on layer 0 without a parent; a test that needs otherwise changes the object
    /// afterwards.
    /// </summary>
    public CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, CapsuleAxis axis = CapsuleAxis.Y, bool trigger = false)
    {
        var capsule = Place<CapsuleCollider>(name, position, 0, null);
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Axis = axis;
        capsule.IsTrigger = trigger;
        return capsule;
    }

    /// <summary>
    /// Layer and position are set before the collider is added, so it joins an object already in
    /// its place; its size follows only after that.
    /// </summary>
    private T Place<T>(string name, Vector3 position, int layer, Transform? parent) where T : Component, new()
    {
        var obj = Scene.CreateObject(name, parent);
        obj.Layer = layer;
        obj.Transform.Position = position;
        return obj.AddComponent<T>();
    }
}
