using Dezar.Engine;

namespace Dezar.Game.Gameplay;

/// <summary>Removes its object after a set time once enabled; on an intro object tagged "Cutscene" it hands play over instead.</summary>
public class DestroyObject : Behaviour
{
    public float destroyTime = 5.0f;
    public SceneObject? extraObject;

    protected override void OnFirstFrame()
    {
        if (Tag == "Cutscene")
            StartRoutine(HideThisScene());
        else
            CallAfter(DestroyThisObj, destroyTime);
    }

    public void DestroyThisObj()
    {
        if (extraObject.IsLive())
            Destroy(extraObject);
        Destroy(SceneObject);
    }

    public IEnumerator<Wait> HideThisScene()
    {
        yield return Wait.ForSeconds(destroyTime);
        if (GameManager.instance.IsLive())
            GameManager.instance.StartGamePlay(SceneObject);
    }
}
