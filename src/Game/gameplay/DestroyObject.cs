using Dezar.Engine;

namespace Dezar.Game;

/// <summary>Removes its object after a set time once enabled; on an intro object tagged "Cutscene" it hands play over instead.</summary>
public class DestroyObject : Behaviour
{
    public float destroyTime = 5.0f;
    public SceneObject? extraObject;

    public void DestroyThisObj() { }
}
