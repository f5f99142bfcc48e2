/*
 * Scans the assemblies once, at construction, into a table from short name to types, which lookups
 * then only read. Two types sharing a name do not stop construction; the clash surfaces when that
 * name is looked up.
 */
using System.Reflection;

namespace Dezar.Engine.Content;

/// <summary>Component types by their short name, gathered from the engine and the assemblies handed in.</summary>
public sealed class ComponentTypeIndex
{
    /// <summary>
    /// Matching is case-sensitive; a list is created only along with its first type, so it is never
    /// empty.
    /// </summary>
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);

    public ComponentTypeIndex(IEnumerable<Assembly> assemblies)
    {
        var seen = new HashSet<Assembly>();
        foreach (var assembly in assemblies.Prepend(typeof(Component).Assembly))
        {
            // An assembly handed in twice, or the engine's own handed in again, would otherwise
            // list its types twice and make their names ambiguous.
            if (!seen.Add(assembly))
                continue;
            foreach (var type in LoadableTypes(assembly))
            {
                // Abstract types and open generics cannot be instantiated.
                if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition || type == typeof(Transform))
                    continue;
                if (!_byName.TryGetValue(type.Name, out var list))
                    _byName[type.Name] = list = new List<Type>();
                list.Add(type);
            }
        }
    }

    /// <summary>The one component type with that short name; the reason in <paramref name="problem"/> otherwise.</summary>
    public Type? Find(string name, out string problem)
    {
        problem = "";
        if (name == nameof(Transform))
        {
            problem = "the transform is set with the object's \"transform\" key, not as a component";
            return null;
        }
        if (!_byName.TryGetValue(name, out var list))
        {
            problem = $"unknown component type '{name}'";
            return null;
        }
        // Type.Name omits the namespace, so A.Door and B.Door both land under "Door".
        if (list.Count > 1)
        {
            problem = $"the component type name '{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}";
            return null;
        }
        return list[0];
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types holds null where a type failed to load; the rest stay usable.
            return e.Types.Where(t => t != null)!;
        }
    }
}
