using Dezar.Engine;

namespace Dezar.Game.Frontend;

/// <summary>Writes the game's version into the text beside it, so a player can tell which build they play.</summary>
public class VersionLabel : Component
{
    protected override void OnEnabled()
    {
        if (GetComponent<Text>() is { } text)
            text.Value = $"v{ProductVersion.Current}";
    }
}
