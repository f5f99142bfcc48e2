namespace Dezar.Engine.Content;

/// <summary>
/// Runs a <see cref="ContentWatcher"/> in a world once a frame, from a scene object that survives scene loads: what a
/// developer's run adds to the world to take up saved content while it plays.
/// </summary>
public sealed class ContentReload : Behaviour
{
    public ContentWatcher? Watcher { get; private set; }

    /// <summary>Starts watching the content's folder for the world; the watching ends with the world.</summary>
    public static ContentReload Start(World world, ContentLibrary content, bool watchFolder = true)
    {
        var holder = world.PersistentScene.CreateObject("ContentReload");
        var reload = holder.AddComponent<ContentReload>();
        reload.Watcher = new ContentWatcher(content, world, watchFolder);
        world.Log.Write($"content: watching {(content.Folder.Length > 0 ? content.Folder : "the content")} for saved files");
        return reload;
    }

    protected internal override void OnFrame() => Watcher?.Apply();

    protected internal override void OnDestroyed() => Watcher?.Dispose();
}
