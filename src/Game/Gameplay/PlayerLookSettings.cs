using Dezar.Engine;

namespace Dezar.Game.Gameplay;

/// <summary>
/// Puts the player's look settings on the first-person controller and camera, every frame so that a change shows at
/// once: mouse sensitivity (a multiple of the scene's), invert look and the field of view.
/// </summary>
public class PlayerLookSettings : Component
{
    public FirstPersonController? controller;
    public Camera? cam;

    private float _sceneSensitivity = -1f;
    private float _sceneFieldOfView = -1f;

    protected override void OnFrame()
    {
        var prefs = World.Prefs;
        if (controller.IsLive())
        {
            if (_sceneSensitivity < 0f)
                _sceneSensitivity = controller.LookSensitivity;
            controller.LookSensitivity = _sceneSensitivity * PlayerSettings.SensitivityScaleOf(PlayerSettings.MouseSensitivity(prefs));
            controller.InvertLook = PlayerSettings.InvertLook(prefs);
        }
        if (cam.IsLive())
        {
            if (_sceneFieldOfView < 0f)
                _sceneFieldOfView = cam.FieldOfView;
            var wanted = World.Display.FieldOfView;
            cam.FieldOfView = wanted > 0f ? wanted : _sceneFieldOfView;
        }
    }
}
