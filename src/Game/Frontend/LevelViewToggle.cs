using Dezar.Engine;

namespace Dezar.Game.Frontend;

/// <summary>
/// Switches the level selection between its list of nights and the map of places, and remembers the choice in the
/// preferences store, so the panel opens as the player left it.
/// </summary>
public class LevelViewToggle : Component
{
    /// <summary>1 while the player wants the map, 0 (or never written) for the list.</summary>
    public const string MapShownKey = "LevelMapShown";

    public const string ShowMapLabel = "Show the map";
    public const string ShowListLabel = "Show the list";

    public SceneObject? ListView;
    public SceneObject? MapView;
    public Button? toggleBtn;
    public Text? toggleLabel;
    public LevelSelectionHandler? List;
    public LevelManager? Map;

    public bool MapShown => GameConfiguration.GetIntegerKeyValue(MapShownKey) == 1;

    protected override void OnCreated()
    {
        if (toggleBtn.IsLive())
            toggleBtn.AddListener(Toggle);
    }

    protected override void OnEnabled() => Show(MapShown);

    public void Toggle()
    {
        if (MainMenuController.instance.IsLive())
            MainMenuController.instance.OnButtonClickSound();
        var map = !MapShown;
        GameConfiguration.SetIntegerKeyValue(MapShownKey, map ? 1 : 0);
        Show(map);
    }

    private void Show(bool map)
    {
        if (ListView.IsLive())
            ListView.SetActive(!map);
        if (MapView.IsLive())
            MapView.SetActive(map);
        if (toggleLabel.IsLive())
            toggleLabel.Value = map ? ShowListLabel : ShowMapLabel;
        if (map && Map.IsLive())
        {
            Map.UpdateCoins();
            Map.ShowLocks();
        }
        else if (!map && List.IsLive())
            List.RefreshUnlocked();
    }
}
