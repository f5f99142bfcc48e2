using System.Reflection;

namespace Dezar.Testing;

/// <summary>
/// The test projects name a test method as the sentence it checks, in PascalCase
/// (<c>AWallStopsTheWalkAndDisablingFreezesAtOnce</c>); a name with underscores is the style they moved away from.
/// </summary>
public static class TestNames
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic |
        BindingFlags.Instance | BindingFlags.Static;

    /// <summary>The tests of the assembly (facts and theories) whose names hold an underscore, as Class.Method.</summary>
    public static IReadOnlyList<string> WrittenWithUnderscores(Assembly tests) =>
        tests.GetTypes()
            .SelectMany(type => type.GetMethods(Declared))
            .Where(method => method.Name.Contains('_') && method.GetCustomAttributes().Any(IsTestAttribute))
            .Select(method => $"{method.DeclaringType!.Name}.{method.Name}")
            .ToList();

    // Matched by name so that this project needs no test framework of its own; a theory is a kind of fact.
    private static bool IsTestAttribute(Attribute attribute)
    {
        for (var type = attribute.GetType(); type != null; type = type.BaseType)
        {
            if (type.FullName == "Xunit.FactAttribute")
                return true;
        }
        return false;
    }
}
