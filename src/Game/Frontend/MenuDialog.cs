using Dezar.Engine;

namespace Dezar.Game.Frontend;

/// <summary>A panel of the menu that keys can work: what Esc presses in it and which button the keys start on.</summary>
public class MenuDialog
{
    public SceneObject? Panel;

    /// <summary>
    /// Instead of <see cref="Panel"/>: the name of the panel, looked for in the menu's canvas when the menu starts, for
    /// a panel that comes in a template of its own (the settings).
    /// </summary>
    public string PanelName = "";

    /// <summary>The name of the button inside the panel that closes it (its close, no, cancel or back); empty for none.</summary>
    public string CloseButton = "";

    /// <summary>The name of the button the keys start on when the panel opens; empty for the first one.</summary>
    public string FirstButton = "";
}
