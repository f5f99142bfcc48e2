using System.Diagnostics;
using System.Numerics;

namespace Dezar.Engine.Rendering;

/// <summary>
/// What the renderer draws, kept up to date by the components themselves: mesh renderers, cameras, lights, sprites
/// and world texts join while they are enabled and active in the hierarchy, as colliders join the physics world, so
/// that no frame has to walk the object tree. Static renderers are merged into <see cref="Batches"/> (with baked
/// light) by <see cref="PrepareStatic"/>, which the renderer calls before each frame; until then they draw alone.
/// </summary>
public sealed class RenderRegistry
{
    private readonly World _world;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<TextMesh> _texts = new();
    private readonly List<OpeningCover> _covers = new();
    private readonly List<MeshRenderer> _pending = new();
    private readonly List<StaticBatch> _batches = new();
    private readonly List<StaticBatch> _changed = new();
    private readonly List<StoreyBatch> _storeys = new();
    private readonly Dictionary<StaticBatch, StoreyBatch> _storeyOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshData> _retired = new();
    private readonly List<BakeLight> _bakeLights = new();
    private readonly List<Light> _bakedNow = new();
    private readonly List<RigidGroup> _groups = new();
    private Task<(Vector4[][] Light, double Milliseconds)>? _bake;
    private List<StaticBatch>? _baking;
    private (int Renderers, double MergeMilliseconds) _bakeStarted;
    private bool _holding;

    internal RenderRegistry(World world) => _world = world;

    /// <summary>Enabled mesh renderers drawn one by one: all but the static ones already merged.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>
    /// Enabled cameras, in the order they were enabled; none in the frame whose <see cref="PrepareStatic"/> started a
    /// bake in the background, so that frame shows no walls without their light (or no walls at all).
    /// </summary>
    public IReadOnlyList<Camera> Cameras => _holding ? Array.Empty<Camera>() : _cameras;

    /// <summary>This frame lists no cameras while the light of the geometry just merged is baked on workers.</summary>
    public bool HoldingForBake => _holding;

    /// <summary>Static renderers wait to be merged, or the light of those just merged is still baking.</summary>
    public bool StaticWorkPending => _pending.Count > 0 || _bake != null;

    /// <summary>The light of the geometry just merged is baking on worker threads.</summary>
    public bool Baking => _bake != null;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    public IReadOnlyList<TextMesh> Texts => _texts;

    /// <summary>Door leaves and panes that can hide the rooms behind their openings.</summary>
    public IReadOnlyList<OpeningCover> Covers => _covers;

    /// <summary>Merged static geometry; a batch whose members are all switched off is empty.</summary>
    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>
    /// The batches as they are drawn: those of one floor plan and texture joined in one mesh (each chunk knows its
    /// room); without merging, each batch alone.
    /// </summary>
    public IReadOnlyList<StoreyBatch> Storeys => _storeys;

    /// <summary>False: each static renderer keeps batches of its own (the same vertices and light), to compare against merging.</summary>
    public bool MergeStatic { get; set; } = true;

    /// <summary>
    /// True: the light is baked on worker threads while the frame that merged the geometry draws only the interface,
    /// and the next frame's <see cref="PrepareStatic"/> takes the result (waiting for it if need be). Either way one
    /// frame, never a number that depends on the machine's speed, goes without the 3-D view.
    /// </summary>
    public bool BakeInBackground { get; set; }

    /// <summary>The longest edge of the cells that box faces are cut into for baked light, in metres.</summary>
    public float BakeCellSize { get; set; } = 0.75f;

    /// <summary>
    /// How far the light shown on a face may move when its evenly lit cells are drawn as larger ones (the square root
    /// of a light channel, and the ambient occlusion); 0 keeps every cell.
    /// </summary>
    public float FlatCellTolerance { get; set; } = 0.006f;

    /// <summary>How long the last merge and bake took, and how many vertices it made.</summary>
    public (double Milliseconds, int Vertices, int Batches) LastBake { get; private set; }

    internal void Add(MeshRenderer r)
    {
        if (r.StaticParts != null)
        {
            foreach (var part in r.StaticParts)
                Show(part, true);
            return;
        }
        if (r.RenderSlot < 0)
        {
            r.RenderSlot = _renderers.Count;
            _renderers.Add(r);
        }
        if (r.Static)
            _pending.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        if (r.StaticParts != null)
        {
            foreach (var part in r.StaticParts)
                Show(part, false);
            return;
        }
        RemoveSlot(r);
        if (r.Static)
            _pending.Remove(r);
    }

    private void RemoveSlot(MeshRenderer r)
    {
        var slot = r.RenderSlot;
        if (slot < 0)
            return;
        var last = _renderers[^1];
        _renderers[slot] = last;
        last.RenderSlot = slot;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.RenderSlot = -1;
    }

    private void Show(StaticBatch.Part part, bool shown)
    {
        part.Batch.SetShown(part.Member, shown);
        if (!_changed.Contains(part.Batch))
            _changed.Add(part.Batch);
    }

    internal void Add(Camera c) => _cameras.Add(c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Light l) => _lights.Add(l);

    internal void Remove(Light l) => _lights.Remove(l);

    internal void Add(SpriteRenderer s) => _sprites.Add(s);

    internal void Remove(SpriteRenderer s) => _sprites.Remove(s);

    internal void Add(TextMesh t) => _texts.Add(t);

    internal void Remove(TextMesh t) => _texts.Remove(t);

    internal void Add(OpeningCover c) => _covers.Add(c);

    internal void Remove(OpeningCover c) => _covers.Remove(c);

    /// <summary>
    /// Merges the static renderers enabled since the last call and bakes the static point lights shining now into them
    /// (a level's first frame), and applies members switched off or on since. Nothing to do costs nothing.
    /// </summary>
    public void PrepareStatic()
    {
        _holding = false;
        if (_bake != null)
            TakeBake();
        if (_pending.Count > 0)
            BuildPending();
        if (_bake != null || _changed.Count == 0)
            return;
        foreach (var batch in _changed)
        {
            batch.Refresh();
            if (batch.IsEmpty && AllDestroyed(batch))
            {
                _batches.Remove(batch);
                _retired.Add(batch.Mesh);
            }
        }
        foreach (var batch in _changed)
        {
            if (!_storeyOf.TryGetValue(batch, out var storey))
                continue;
            storey.Refresh();
            if (storey.Parts.All(p => !_batches.Contains(p)))
            {
                _storeys.Remove(storey);
                foreach (var p in storey.Parts)
                    _storeyOf.Remove(p);
                if (!ReferenceEquals(storey.Mesh, storey.Parts[0].Mesh))
                    _retired.Add(storey.Mesh);
            }
        }
        _changed.Clear();
    }

    /// <summary>Hands over the meshes of batches that are gone for good, so that their GPU copies can be freed.</summary>
    public void TakeRetired(List<MeshData> into)
    {
        into.AddRange(_retired);
        _retired.Clear();
    }

    private static bool AllDestroyed(StaticBatch batch)
    {
        foreach (var m in batch.Members)
            if (!m.IsDestroyed)
                return false;
        return true;
    }

    private void BuildPending()
    {
        var clock = Stopwatch.StartNew();
        MergeGroups();
        var renderers = _pending.ToArray();
        _pending.Clear();
        foreach (var r in renderers)
            RemoveSlot(r);
        var built = new StaticGeometry { Merge = MergeStatic, CellSize = BakeCellSize }.Build(renderers);
        var merged = clock.Elapsed.TotalMilliseconds;
        _bakeLights.Clear();
        _bakedNow.Clear();
        foreach (var light in _lights)
            if (light.Static && light.Kind == LightKind.Point)
            {
                _bakeLights.Add(new BakeLight(light.Transform.Position, LightBaker.Linear(light.Color) * light.Intensity, MathF.Max(light.Range, 1e-3f)));
                _bakedNow.Add(light);
            }
        var lights = _bakeLights.ToArray();
        var meshes = new MeshData[built.Count];
        for (var i = 0; i < built.Count; i++)
            meshes[i] = built[i].Mesh;
        // The copy of the colliders is taken here, on the world's thread; the bake reads only it and the new meshes.
        var solids = new SolidColliderSnapshot(_world.Physics);
        _baking = built;
        _bakeStarted = (renderers.Length, merged);
        if (BakeInBackground)
        {
            _bake = Task.Run(() => Bake(meshes, lights, solids));
            _holding = true;
        }
        else
        {
            _bake = Task.FromResult(Bake(meshes, lights, solids));
            TakeBake();
        }
    }

    private void MergeGroups()
    {
        foreach (var scene in new[] { _world.ActiveScene, _world.PersistentScene })
            if (scene != null)
                foreach (var root in scene.RootObjects)
                    root.GetComponentsInChildren(_groups, includeInactive: true);
        foreach (var group in _groups)
            group.MergeOnce();
        _groups.Clear();
    }

    private static (Vector4[][] Light, double Milliseconds) Bake(MeshData[] meshes, BakeLight[] lights, SolidColliderSnapshot solids)
    {
        var clock = Stopwatch.StartNew();
        var light = new LightBaker().Compute(meshes, lights, solids);
        return (light, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>Stores the finished bake in its meshes and starts drawing them, with its lamps no longer lit per pixel on them.</summary>
    private void TakeBake()
    {
        var waiting = Stopwatch.GetTimestamp();
        var (light, baked) = _bake!.GetAwaiter().GetResult();
        var waited = Stopwatch.GetElapsedTime(waiting).TotalMilliseconds;
        var built = _baking!;
        _bake = null;
        _baking = null;
        var clock = Stopwatch.StartNew();
        var vertices = 0;
        for (var i = 0; i < built.Count; i++)
        {
            built[i].Mesh.SetBakedLight(light[i], built[i].Mesh.Emissive);
            built[i].MergeFlatCells(FlatCellTolerance);
            vertices += built[i].Mesh.VertexCount;
        }
        var flattened = clock.Elapsed.TotalMilliseconds;
        foreach (var lamp in _bakedNow)
            lamp.IsBaked = true;
        _batches.AddRange(built);
        var storeys = StoreyBatch.Combine(built, MergeStatic);
        foreach (var storey in storeys)
            foreach (var part in storey.Parts)
                _storeyOf[part] = storey;
        _storeys.AddRange(storeys);
        var (renderers, merged) = _bakeStarted;
        LastBake = (merged + baked + flattened, vertices, built.Count);
        _world.Log.Write($"static geometry: {renderers} renderers merged into {built.Count} meshes of {vertices} vertices in {merged:0} ms, {_bakedNow.Count} lamps baked in {baked:0} ms{(BakeInBackground ? $" on worker threads (the next frame waited {waited:0} ms for the light)" : "")}, evenly lit cells merged in {flattened:0} ms, drawn as {storeys.Count} meshes of a floor plan and texture each");
    }
}
