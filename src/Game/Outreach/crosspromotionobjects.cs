using Dezar.Engine;

namespace Dezar.Game.Outreach;

/// <summary>One of the studio's other games on the promotion button: its page and its icon.</summary>
#pragma warning disable CS8981 // the scene files and the promotion name the type this way
public class crosspromotionobjects
{
    public string gameLink = "";

    public Sprite? gameIcon;
}
#pragma warning restore CS8981
