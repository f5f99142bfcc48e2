/*
 * Casts a ray from the middle of the view each frame and publishes what it finds in the detected
 * fields, which ShowObjectOnScreen later turns into a held item or a gun. A held item is two
 * objects: the one from the world, hidden and kept in objectInHand, and the model of the same name
 * before the camera, kept in activeObject. ChangeObject swaps that model with currentGun.
 * ShootEnemy only raises a flag; the next OnFrame casts the shot, while two delayed calls,
 * ShootNext and AddDelayInFiring, allow firing again.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Gameplay;

/// <summary>The look-at ray, the crosshairs and use button, what the player holds, and the gun.</summary>
public class CameraRayDetection : Component
{
    /// <summary>Both rays see layers 0 and 3 only.</summary>
    private const int RayLayers = 9;

    /// <summary>
    /// The component created last; it is not cleared here when that one goes, so test it with
    /// IsLive before use.
    /// </summary>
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
    /// <summary>
    /// Rewritten by each OnFrame, with the text "null" rather than a null reference when nothing
    /// usable is found.
    /// </summary>
    public string detectedObjName = "";
    public string detectedObjTag = "";
    public SceneObject? detectedObj;
    /// <summary>
    /// The object taken from the world. CustomPlayerController's triggers check this one for the
    /// hammer, the code or the key, not the model on screen.
    /// </summary>
    public SceneObject? objectInHand;
    public SceneObject? activeObject;
    public float rayDistance = 5.0f;
    private bool shoot;
    /// <summary>
    /// False from a shot until AddDelayInFiring runs fireDelay seconds later. ShootEnemy needs both
    /// this and shootNext, which covers the gun's one-second animation.
    /// </summary>
    private bool canShoot = true;
    public float fireDelay = 10.0f;
    public float fireRange = 20.0f;
    public int gunBulletsLimit = 20;
    /// <summary>
    /// Counted here rather than per gun, and refilled only when AddDelayInFiring drops an empty
    /// gun.
    /// </summary>
    private int currentBullets = 20;
    private bool shootNext = true;

    protected override void OnCreated()
    {
        instance = this;
        currentBullets = gunBulletsLimit;
    }

    protected override void OnFirstFrame()
    {
        cam = GetComponent<Camera>();
        if (ShootBtn.IsLive())
            ShootBtn.AddListener(ShootEnemy);
        if (ChangeBtn.IsLive())
            ChangeBtn.AddListener(OnChangeBtnClick);
    }

    protected override void OnFrame()
    {
        var ray = ViewRay();
        if (FindUsable(ray, out var obj))
        {
            usableCrossHair.SetActiveIfLive(true);
            crossHair.SetActiveIfLive(false);
            ShowUseBtn(true);
            detectedObjName = obj.Name;
            if (obj.Tag == "Gun")
                detectedObjTag = "Gun";
            detectedObj = obj;
        }
        else
        {
            usableCrossHair.SetActiveIfLive(false);
            crossHair.SetActiveIfLive(true);
            ShowUseBtn(false);
            detectedObjName = "null";
            detectedObjTag = "null";
            detectedObj = null;
        }

        // The flag is lowered before the cast, so one press gives one ray. Only the first thing
        // hit within fireRange counts: anything else on the ray's layers in front of an enemy
        // takes the shot.
        if (shoot)
        {
            shoot = false;
            if (World.Physics.Raycast(ViewRay(), fireRange, RayLayers, out var shot) && shot.SceneObject.Tag == "Enemy")
            {
                GameFeedback.PlaySound(SoundType.AI_hurt);
                var enemy = shot.SceneObject.GetComponent<EnemyAiController>();
                if (enemy != null)
                    enemy.AIisStun(GiveGunIndex());
            }
        }
    }

    private static bool IsUsable(string tag) => tag is "Key" or "Gun" or "Hammer" or "Code";

    /// <summary>Half a usable object's catch volume, at least: aiming this close to its centre finds it.</summary>
    public const float UsableCatchRadius = 0.35f;

    private readonly List<Collider> _nearby = new();

    /// <summary>
    /// The usable object the view ray finds. A spinning model's own box turns under the aim, so besides the ray's own
    /// hit each usable object in reach counts as a ball about its centre, which does not turn: aiming near its edge
    /// keeps finding it. The ball's centre must lie within the ray's reach and in front of whatever the ray hits.
    /// </summary>
    private bool FindUsable(Ray ray, out SceneObject obj)
    {
        // How far the view is clear: the full reach, or the distance to an unusable hit such as a
        // wall at 2.
        var blocked = rayDistance;
        if (World.Physics.Raycast(ray, rayDistance, RayLayers, out var hit))
        {
            if (IsUsable(hit.SceneObject.Tag))
            {
                obj = hit.SceneObject;
                return true;
            }
            blocked = hit.Distance;
        }

        // The out value may be null despite its type, so read it only when the method returns
        // true.
        obj = null!;
        var best = float.MaxValue;
        // The search is wider than the ray's reach by the smallest catch radius, because an object
        // may be caught while the aim passes beside it.
        World.Physics.OverlapSphere(ray.Origin, rayDistance + UsableCatchRadius, _nearby, RayLayers);
        foreach (var collider in _nearby)
        {
            var candidate = collider.SceneObject;
            if (!collider.IsActiveAndEnabled || !IsUsable(candidate.Tag))
                continue;
            var (min, max) = collider.WorldBounds;
            var centre = (min + max) * 0.5f;
            // Half the longest side of the world box, but at least the catch radius: a box of 0.4
            // by 0.2 by 1.0 gives 0.5, one of 0.1 on each side gives 0.35.
            var radius = MathF.Max(UsableCatchRadius, 0.5f * MathF.Max(max.X - min.X, MathF.Max(max.Y - min.Y, max.Z - min.Z)));
            // The distance along the ray to the point nearest the centre; this relies on Direction
            // having length one.
            var along = Vector3.Dot(centre - ray.Origin, ray.Direction);
            // Drops what is behind the eye, out of reach or hidden. The centre may lie behind the
            // obstacle by up to one radius: with blocked at 2 and radius 0.35, a centre at 2.3
            // passes (1.95) and one at 2.5 does not (2.15).
            if (along <= 0f || along > rayDistance || along - radius > blocked)
                continue;
            var off = Vector3.DistanceSquared(ray.Origin + ray.Direction * along, centre);
            // Squares are compared to spare a root. Of several objects caught, the one nearest
            // along the ray wins.
            if (off > radius * radius || along >= best)
                continue;
            best = along;
            obj = candidate;
        }
        // The list is reused between frames; emptying it keeps it from holding on to colliders.
        _nearby.Clear();
        return obj != null;
    }

    private Ray ViewRay()
    {
        // Viewport coordinates run from 0 to 1, so this is the middle of the view. Without a live
        // camera the ray follows this object's own position and facing.
        if (cam.IsLive())
            return cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        return new Ray(Transform.Position, Transform.Forward);
    }

    /// <summary>
    /// Takes up whatever the last OnFrame detected. A gun is matched by name in GunsObj and refused
    /// if the player has one; anything else is matched by name in ObjectsShownOnCamera.
    /// </summary>
    public void ShowObjectOnScreen()
    {
        if (detectedObjTag != "Gun")
        {
            SetButton(ShootBtn, false);
            foreach (var model in ObjectsShownOnCamera)
            {
                if (!model.IsLive())
                    continue;
                if (model.Name == detectedObjName)
                {
                    model.SetActive(true);
                    activeObject = model;
                }
                else
                    model.SetActive(false);
            }
            objectInHand = detectedObj;
            if (detectedObj.IsLive())
                detectedObj.SetActive(false);
            // With a gun on screen this call hides it in favour of the new model; without a gun it
            // only keeps that model showing.
            ChangeObject();
            return;
        }

        if (HasGun)
        {
            GameFeedback.Warn("You already have a gun! cant pick another!");
            return;
        }
        foreach (var gun in GunsObj)
        {
            if (!gun.IsLive() || gun.Name != detectedObjName || gun.ActiveSelf)
                continue;
            HasGun = true;
            SetButton(ShootBtn, true);
            gun.SetActive(true);
            currentGun = gun;
            if (detectedObj.IsLive())
                detectedObj.SetActive(false);
            // The models are hidden but activeObject is kept, so the change button can bring the
            // item back in place of the gun.
            foreach (var model in ObjectsShownOnCamera)
                if (model.IsLive())
                    model.SetActive(false);
        }
    }

    /// <summary>
    /// Works as a toggle when the player has both a gun and an item: whichever is out goes away,
    /// and the shoot button follows the gun. With a gun alone the gun is shown, with an item alone
    /// the item.
    /// </summary>
    public void ChangeObject()
    {
        if (HasGun)
        {
            if (activeObject.IsLive())
            {
                if (currentGun.IsLive() && currentGun.ActiveSelf)
                {
                    currentGun.SetActive(false);
                    activeObject.SetActive(true);
                    SetButton(ShootBtn, false);
                }
                else
                {
                    activeObject.SetActive(false);
                    if (currentGun.IsLive())
                        currentGun.SetActive(true);
                    SetButton(ShootBtn, true);
                }
            }
            else
            {
                if (currentGun.IsLive())
                    currentGun.SetActive(true);
                SetButton(ShootBtn, true);
            }
        }
        if (activeObject.IsLive() && !HasGun)
            activeObject.SetActive(true);
    }

    public void OnChangeBtnClick()
    {
        GameFeedback.PlaySound(SoundType.btn_click);
        ChangeObject();
    }

    /// <summary>
    /// Does the pick-up for a given object instead of the detected one, ending in the same
    /// ChangeObject step.
    /// </summary>
    public void ShowThisObjectOnScreen(SceneObject? obj)
    {
        if (obj == null)
            return;
        foreach (var model in ObjectsShownOnCamera)
        {
            if (model.IsLive() && model.Name == obj.Name)
            {
                model.SetActive(true);
                activeObject = model;
            }
        }
        objectInHand = obj;
        if (obj.IsLive())
            obj.SetActive(false);
        ChangeObject();
    }

    public void HideAllObjectsFromScreen()
    {
        foreach (var model in ObjectsShownOnCamera)
            if (model.IsLive())
                model.SetActive(false);
        // Once this is null the hammer and code triggers no longer see anything in the hand.
        objectInHand = null;
        GunBackInHand();
    }

    /// <summary>
    /// What the hand held has gone from the screen (a key used, the hammer put away): a player who has a gun holds it
    /// again, with its shoot button, rather than nothing at all.
    /// </summary>
    public void GunBackInHand()
    {
        if (!HasGun || !currentGun.IsLive() || currentGun.ActiveSelf)
            return;
        currentGun.SetActive(true);
        SetButton(ShootBtn, true);
    }

    /// <summary>
    /// Gun numbers start at 1, so index 1 is GunsObj[0]; 0 or a number past the end is logged and
    /// changes nothing.
    /// </summary>
    public void ShowGunObjOnScreen(int index)
    {
        if (index < 1 || index > GunsObj.Length || !GunsObj[index - 1].IsLive())
        {
            Log.Write($"there is no gun number {index}");
            return;
        }
        HasGun = true;
        currentGun = GunsObj[index - 1];
        currentGun.SetActive(true);
        SetButton(ShootBtn, true);
    }

    public void DetectedObjectName(string _name) => detectedObjName = _name;

    public void ShootEnemy()
    {
        if (!canShoot || currentBullets < 1 || !shootNext)
            return;
        // Tested before any state changes, so a press without a gun costs neither a bullet nor the
        // delay.
        if (!currentGun.IsLive())
            return;
        GameFeedback.PlaySound(SoundType.btn_click);
        Log.Write("Shoot Pressed");
        shootNext = false;
        var animator = currentGun.GetComponent<Animator>();
        if (animator != null)
        {
            animator.SetBool("CanShoot", true);
            if (currentGun.Transform.ChildCount > 0)
                currentGun.Transform.GetChild(0).SceneObject.SetActive(true);
            CallAfter(ShootNext, 1.0f);
        }
        shoot = true;
        canShoot = false;
        currentBullets--;
        CallAfter(AddDelayInFiring, fireDelay);
    }

    public void ShootNext()
    {
        Log.Write("Shoot Next");
        // The gun may have been dropped since the shot, so it is looked up again, and shootNext is
        // restored even without it.
        var animator = currentGun.IsLive() ? currentGun.GetComponent<Animator>() : null;
        if (animator != null)
        {
            if (currentGun!.Transform.ChildCount > 0)
                currentGun.Transform.GetChild(0).SceneObject.SetActive(false);
            animator.SetBool("CanShoot", false);
        }
        shootNext = true;
    }

    /// <summary>
    /// Ends the firing delay and, after the last bullet, takes the gun away. With a limit of 20 the
    /// twentieth shot leaves 0, the gun stays for fireDelay seconds, then it goes and the count
    /// returns to 20 for the next one.
    /// </summary>
    public void AddDelayInFiring()
    {
        canShoot = true;
        if (currentBullets > 0)
            return;
        // Must be read before the gun is hidden below, or it would be false every time and the
        // held item would not come back.
        var gunWasOut = currentGun.IsLive() && currentGun.ActiveSelf;
        if (currentGun.IsLive())
            currentGun.SetActive(false);
        HasGun = false;
        currentGun = null;
        currentBullets = gunBulletsLimit;
        // The spent gun leaves the hand to what it held besides.
        if (gunWasOut && activeObject.IsLive() && objectInHand.IsLive())
            activeObject.SetActive(true);
    }

    /// <summary>
    /// The kind of gun passed to the enemy's stun: 1 for "ShotGun", 0 for another gun or none.
    /// </summary>
    public int GiveGunIndex() => currentGun.IsLive() && currentGun.Name == "ShotGun" ? 1 : 0;

    /// <summary>Shots left in the gun in use (for the interface and tests).</summary>
    public int CurrentBullets => currentBullets;

    private static void ShowUseBtn(bool val)
    {
        if (UiController.instance.IsLive())
            UiController.instance.ShowUseBtn(val);
    }

    private static void SetButton(Button? button, bool active)
    {
        if (button.IsLive())
            button.SceneObject.SetActive(active);
    }
}
