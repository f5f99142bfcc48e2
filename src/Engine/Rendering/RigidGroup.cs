using System.Numerics;

namespace Dezar.Engine.Rendering;

/// <summary>
/// Mesh renderers below this object that never move nor change their look relative to it (a car and its lamps, a
/// string of bulbs that blinks as one) are drawn as one mesh per texture under it, as the object moves or is switched
/// on and off. Their colours, emissive colours and texture repeats go into the vertices. Merged with the level's static
/// geometry, switched off groups included, so that one shown later costs nothing then (a group made afterwards merges
/// when it is first enabled); the parts are switched off and left in place. Renderers that are static, switched off, or below an
/// object switched off or a group of its own are left alone. <see cref="RenderRegistry.MergeStatic"/> off leaves
/// every part to draw by itself, to compare.
/// </summary>
public sealed class RigidGroup : Component
{
    private bool _merged;

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        MergeOnce();
    }

    internal void MergeOnce()
    {
        if (_merged || IsDestroyed || !World.Rendering.MergeStatic)
            return;
        _merged = true;
        Merge();
    }

    protected internal override void CopyStateFrom(Component source)
    {
        if (source is RigidGroup group)
            _merged = group._merged;
    }

    private void Merge()
    {
        var parts = new List<MeshRenderer>();
        Collect(SceneObject, parts, isRoot: true);
        if (parts.Count < 2)
            return;
        if (!Matrix4x4.Invert(Transform.WorldMatrix, out var toGroup))
            return;
        foreach (var byTexture in parts.GroupBy(p => p.Texture))
        {
            var members = byTexture.ToList();
            if (members.Count < 2 || members.Sum(m => (m.Mesh ?? PrimitiveMeshData.Get(m.Shape)).VertexCount) > MeshData.MaxVertices)
                continue;
            var mesh = Build(members, toGroup, $"{SceneObject.Name} merged {byTexture.Key?.Name ?? "plain"}");
            var holder = new SceneObject($"Merged {byTexture.Key?.Name ?? "plain"}");
            holder.Transform.SetParent(Transform, keepWorldPose: false);
            var renderer = holder.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Texture = byTexture.Key;
            foreach (var part in members)
                part.Enabled = false;
        }
    }

    private static void Collect(SceneObject obj, List<MeshRenderer> into, bool isRoot)
    {
        if (!isRoot && (!obj.ActiveSelf || obj.GetComponent<RigidGroup>() != null))
            return;
        foreach (var c in obj.Components)
            if (c is MeshRenderer { Enabled: true, Static: false } r && !r.IsDestroyedSelf)
                into.Add(r);
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            Collect(obj.Transform.GetChild(i).SceneObject, into, isRoot: false);
    }

    private static MeshData Build(List<MeshRenderer> members, in Matrix4x4 toGroup, string name)
    {
        var vertexCount = 0;
        var indexCount = 0;
        foreach (var r in members)
        {
            var mesh = r.Mesh ?? PrimitiveMeshData.ForMerging(r.Shape, r.Transform.WorldMatrix);
            vertexCount += mesh.VertexCount;
            indexCount += mesh.Indices.Length;
        }
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colours = new Color[vertexCount];
        var emissive = new Color[vertexCount];
        var indices = new int[indexCount];
        var at = 0;
        var atIndex = 0;
        foreach (var r in members)
        {
            var mesh = r.Mesh ?? PrimitiveMeshData.ForMerging(r.Shape, r.Transform.WorldMatrix);
            var local = r.Transform.WorldMatrix * toGroup;
            var normalMatrix = Matrix4x4.Invert(local, out var inverse) ? Matrix4x4.Transpose(inverse) : local;
            for (var i = 0; i < mesh.Indices.Length; i++)
                indices[atIndex++] = at + mesh.Indices[i];
            for (var v = 0; v < mesh.VertexCount; v++, at++)
            {
                positions[at] = Vector3.Transform(mesh.Positions[v], local);
                var n = Vector3.TransformNormal(mesh.Normals[v], normalMatrix);
                normals[at] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                uvs[at] = mesh.Uvs[v] * r.TextureScale;
                var c = mesh.Colors?[v] ?? Color.White;
                colours[at] = new Color(r.Color.R * c.R, r.Color.G * c.G, r.Color.B * c.B, r.Color.A * c.A);
                emissive[at] = r.Emissive;
            }
        }
        var merged = new MeshData(name, positions, normals, uvs, indices, colours);
        // No light is baked: the vertices carry only the emissive colours, and every light shines on the mesh as it draws.
        var unlit = new Vector4[vertexCount];
        Array.Fill(unlit, new Vector4(0f, 0f, 0f, 1f));
        merged.SetBakedLight(unlit, emissive);
        LevelOfDetail.Attach(merged);
        return merged;
    }
}
