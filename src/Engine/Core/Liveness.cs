using System.Diagnostics.CodeAnalysis;

namespace Dezar.Engine.Core;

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

    /// <summary>Switches the object on or off while it lives; an absent or destroyed one is skipped, as optional
    /// partners are.</summary>
    public static void SetActiveIfLive(this SceneObject? obj, bool active)
    {
        if (obj.IsLive())
            obj.SetActive(active);
    }

    /// <summary>Switches the component's object (a widget, a button) on or off while it lives.</summary>
    public static void SetActiveIfLive(this Component? component, bool active)
    {
        if (component.IsLive())
            component.SceneObject.SetActive(active);
    }

    /// <summary>Adds a click listener to a button the scene may have left out.</summary>
    public static void AddListenerIfLive(this Button? button, Action listener)
    {
        if (button.IsLive())
            button.AddListener(listener);
    }
}
