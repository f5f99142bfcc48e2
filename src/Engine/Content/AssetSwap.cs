using System.Reflection;

namespace Dezar.Engine.Content;

/// <summary>Puts assets made again from their files in the place of the old ones, in every field of every live
/// component that holds one (a renderer's mesh, an image's sprite, a source's clip, a list of clips).</summary>
internal static class AssetSwap
{
    public static void Replace(World world, IReadOnlyDictionary<object, object> replaced)
    {
        if (replaced.Count == 0)
            return;
        var objects = new List<SceneObject>();
        world.ActiveScene?.CollectObjects(objects, includeInactive: true);
        world.PersistentScene.CollectObjects(objects, includeInactive: true);
        foreach (var obj in objects)
            foreach (var component in obj.Components)
                Swap(component, replaced);
    }

    private static void Swap(object target, IReadOnlyDictionary<object, object> replaced)
    {
        for (var type = target.GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = field.GetValue(target);
                if (value != null && replaced.TryGetValue(value, out var fresh) && field.FieldType.IsInstanceOfType(fresh))
                    field.SetValue(target, fresh);
                else if (value is Array array && IsAssetType(field.FieldType.GetElementType()))
                {
                    for (var i = 0; i < array.Length; i++)
                        if (array.GetValue(i) is { } item && replaced.TryGetValue(item, out var freshItem))
                            array.SetValue(freshItem, i);
                }
            }
        }
    }

    private static bool IsAssetType(Type? type) =>
        type == typeof(MeshData) || type == typeof(Texture) || type == typeof(Sprite) || type == typeof(AudioClip);
}
