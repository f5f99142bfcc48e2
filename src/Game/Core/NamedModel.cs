using Dezar.Engine;

namespace Dezar.Game.Core;

/// <summary>
/// Gives <see cref="Renderer"/> the model of the library named like this object, when there is one: every key is
/// placed from the one "Key" template, and the rusty key still shows the rusty key. Without such a model the
/// renderer keeps the mesh the template gave it.
/// </summary>
public sealed class NamedModel : Component
{
    public MeshRenderer? Renderer;

    protected override void OnCreated() => Apply();

    protected override void OnFirstFrame() => Apply();

    private void Apply()
    {
        if (!Renderer.IsLive() || SceneObject.World == null)
            return;
        var mesh = World.Assets.GetMesh(Name);
        if (mesh != null)
            Renderer!.Mesh = mesh;
    }
}
