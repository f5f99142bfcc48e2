using System.Numerics;
using Dezar.Testing;

namespace Dezar.Engine.Tests;

/// <summary>A scene test with shortcuts for the interface: canvases, elements and buttons.</summary>
internal sealed class SceneTestWorld : SceneTest
{
    public SceneTestWorld(IAudioBackend? audio = null)
        : base(new WorldOptions { AudioBackend = audio })
    {
    }

    /// <summary>A canvas at the root with the default 1280×720 reference resolution.</summary>
    public SceneObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = Create(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>An element with a rect centred on its anchor point.</summary>
    public SceneObject Element(string name, SceneObject parent, Vector2 size, Vector2 offset = default)
    {
        var obj = Create(name, parent);
        var rect = obj.AddComponent<UiRect>();
        rect.Size = size;
        rect.Offset = offset;
        return obj;
    }

    public Button Button(string name, SceneObject parent, Vector2 size, Vector2 offset = default)
    {
        var obj = Element(name, parent, size, offset);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }
}
