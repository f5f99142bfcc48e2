using Dezar.Engine;

namespace Dezar.Game;

/// <summary>The code machine: a close-up types the code in digit by digit, turns it green and reports the objective.</summary>
public class CodeEntering : Component
{
    public static CodeEntering? instance;

    public SceneObject? CutSceneObj;
    public TextMesh? textMesh;
    public TextMesh? textMesh2;

    public void EnableCoding() { }
}
