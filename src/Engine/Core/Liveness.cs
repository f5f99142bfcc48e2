using System.Diagnostics.CodeAnalysis;

namespace Dezar.Engine;

/// <summary>
/// A destroyed object reads as none from the moment it is destroyed. Engine objects are never compared
/// with null alone: ask <c>IsLive()</c>, which is false for a null reference and for a destroyed object.
/// </summary>
public static class Liveness
{
    public static bool IsLive([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsLive([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;

    /// <summary>The object itself while it lives, otherwise null.</summary>
    public static SceneObject? OrNone(this SceneObject? obj) => obj.IsLive() ? obj : null;

    public static T? OrNone<T>(this T? component) where T : Component => component.IsLive() ? component : null;
}
