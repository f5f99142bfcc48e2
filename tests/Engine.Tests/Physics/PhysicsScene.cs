/*
 * Gives the physics tests a world that runs without a window, with one scene loaded and helpers
 * that put a collider on a new object of its own. Tests place shapes, change them through the
 * returned collider and call Step to advance time.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Physics;

/// <summary>A headless world with one empty running scene, and shortcuts for placing colliders.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene()
    {
        // The scene must be registered before index 0 is loaded, and loading it here is what lets
        // the Scene property assume an active scene.
        World = new World();
        World.Scenes.Add("S", _ => { });
        World.LoadSceneNow(0);
    }

    public World World { get; }

    public Scene Scene => World.ActiveScene!;

    public PhysicsWorld Physics => World.Physics;

    /// <summary>
    /// The position is in world space even under a parent, since it is set after the object has
    /// been attached. A parent's scale still applies to the size.
    /// </summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, Transform? parent = null)
    {
        var obj = Scene.CreateObject(name, parent);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, int layer = 0, Transform? parent = null)
    {
        var obj = Scene.CreateObject(name, parent);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, CapsuleAxis axis = CapsuleAxis.Y, bool trigger = false)
    {
        var obj = Scene.CreateObject(name);
        obj.Transform.Position = position;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Axis = axis;
        capsule.IsTrigger = trigger;
        return capsule;
    }

    /// <summary>One frame of 20 ms: one physics step at the default step length.</summary>
    public void Step() => World.RunFrame(0.02f);
}
