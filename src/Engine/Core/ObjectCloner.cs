/*
 * Copies a tree of scene objects in two passes that share one map from each original to its copy.
 * CopyTree builds the objects and components and fills the map; CopyFields then copies field
 * values, using the map to turn references to originals into references to copies. CopyFields must
 * run after the whole tree is built, since a field may point to an object that is copied later.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Dezar.Engine.Core;

/// <summary>A field value that knows how to copy itself when its component is cloned.</summary>
public interface ICloneableField
{
    object CloneWith(Func<object?, object?> remap);
}

internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// Inherited public fields are included; readonly ones are left out, and private state is left
    /// to CopyStateFrom and AfterClone.
    /// </summary>
    public static FieldInfo[] PublicFields(Type type) =>
        FieldCache.GetOrAdd(type, t => t.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => !f.IsInitOnly && !f.IsLiteral).ToArray());

    public static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf)
            copy.SetActive(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.Components)
        {
            // The new object already has its own Transform, whose pose is copied above. Destroyed
            // components get no map entry, so references to them stay on the original.
            if (c is Transform || c.IsDestroyedSelf)
                continue;
            // A component type needs a parameterless constructor, which may be private; without
            // one this throws.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AddComponent(cc);
            map[c] = cc;
        }
        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            var child = source.Transform.GetChild(i).SceneObject;
            if (child.IsDestroyed)
                continue;
            var childCopy = CopyTree(child, map);
            // The local pose is already copied, so it must not be recomputed from the world pose.
            childCopy.Transform.SetParent(copy.Transform, keepWorldPose: false);
        }
        return copy;
    }

    public static void CopyFields(Dictionary<object, object> map)
    {
        object? Remap(object? value) => Map(value, map);
        foreach (var (src, dst) in map.ToArray())
        {
            if (src is not Component sc || src is Transform)
                continue;
            var dc = (Component)dst;
            foreach (var field in PublicFields(sc.GetType()))
                field.SetValue(dc, Map(field.GetValue(sc), map));
            dc.CopyStateFrom(sc);
            // Runs inside the loop, so components later in the map may not have their fields yet.
            if (dc is IClonedHook hook)
                hook.AfterClone(Remap);
        }
    }

    private static object? Map(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                // A reference inside the tree becomes the copy; one to an object outside it still
                // points to that same object.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string:
                return value;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                    copy.SetValue(Map(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                    copy.Add(Map(item, map));
                return copy;
            }
            case ICloneableField cloneable:
                return cloneable.CloneWith(v => Map(v, map));
            default:
                // Numbers and other structs are copied by value, but any other class instance is
                // shared with the source.
                return value;
        }
    }
}

/// <summary>Lets a component fix up references held outside public fields after a clone.</summary>
public interface IClonedHook
{
    void AfterClone(Func<object?, object?> remap);
}
