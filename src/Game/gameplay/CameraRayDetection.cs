/*
 * Keeps what the camera currently points at, what the player holds and the state of the gun
 * together in one component, which other code reaches through the static instance. The detected
 * object is described by a name, a tag and a reference; the two strings start empty and the
 * reference starts null.
 */
using Dezar.Engine;

namespace Dezar.Game;

/// <summary>The look-at ray, the crosshairs and use button, what the player holds, and the gun.</summary>
public class CameraRayDetection : Component
{
    public static CameraRayDetection? instance;

    private Camera? cam;
    public Image? crossHair;
    public Image? usableCrossHair;
    public Button? ShootBtn;
    public Button? ChangeBtn;
    public SceneObject[] ObjectsShownOnCamera = Array.Empty<SceneObject>();
    public bool HasGun;
    public SceneObject[] GunsObj = Array.Empty<SceneObject>();
    public SceneObject? currentGun;
    public string detectedObjName = "";
    public string detectedObjTag = "";
    public SceneObject? detectedObj;
    public SceneObject? objectInHand;
    public SceneObject? activeObject;
    public float rayDistance = 5.0f;
    private bool shoot;
    private bool canShoot = true;
    public float fireDelay = 10.0f;
    public float fireRange = 20.0f;
    public int gunBulletsLimit = 20;
    /// <summary>
    /// Starts at 20, the same as gunBulletsLimit, so the gun begins full. The two initialisers are
    /// independent: raising the limit to 30 in code leaves this at 20 unless it is changed as well.
    /// </summary>
    private int currentBullets = 20;
    private bool shootNext = true;

    public void ShowObjectOnScreen() { }
    public void ShowThisObjectOnScreen(SceneObject obj) { }
    public void HideAllObjectsFromScreen() { }
    public void ShowGunObjOnScreen(int index) { }
    public void DetectedObjectName(string _name) { }
    public void ShootEnemy() { }
    public void ChangeObject() { }
    public void OnChangeBtnClick() { }
    public void ShootNext() { }
    public void AddDelayInFiring() { }
    public int GiveGunIndex() => 0;
}
