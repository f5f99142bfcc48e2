using Dezar.Engine;

namespace Dezar.Game.Frontend;

/// <summary>
/// Hides interface objects while its panel is open and shows them again when it closes. The store needs it: its
/// item view is a hole in the panel through which the 3-D view shows, and the menu's own buttons would show there too.
/// </summary>
public class HiddenWhileOpen : Component
{
    public SceneObject[] Hidden = [];

    private readonly List<SceneObject> _hid = new();

    protected override void OnEnabled()
    {
        foreach (var obj in Hidden)
        {
            if (!obj.IsLive() || !obj.ActiveSelf)
                continue;
            obj.SetActive(false);
            _hid.Add(obj);
        }
    }

    protected override void OnDisabled()
    {
        foreach (var obj in _hid)
            if (obj.IsLive())
                obj.SetActive(true);
        _hid.Clear();
    }
}
