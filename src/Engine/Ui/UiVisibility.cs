namespace Dezar.Engine.Ui;

/// <summary>
/// Shows or hides an interface element and everything inside it without touching its active flags or its
/// buttons' state: a hidden element is not drawn, catches no presses and its buttons are not found by name. The
/// game's presentation hides what does nothing at the moment while the gameplay keeps its own flags.
/// </summary>
public sealed class UiVisibility : Component
{
    public bool Visible = true;

    /// <summary>Whether the object is shown: no <see cref="UiVisibility"/> on it or above it says hidden.</summary>
    public static bool IsShown(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var v = o.GetComponent<UiVisibility>();
            if (v != null && !v.Visible)
                return false;
        }
        return true;
    }

    /// <summary>Sets the element's visibility, adding the component on first use.</summary>
    public static void Set(SceneObject? obj, bool visible)
    {
        if (obj == null || obj.IsDestroyed)
            return;
        var v = obj.GetComponent<UiVisibility>();
        if (v == null)
        {
            if (visible)
                return;
            v = obj.AddComponent<UiVisibility>();
        }
        v.Visible = visible;
    }
}
