using System.Diagnostics;
using System.Numerics;
using Dezar.Engine;
using Raylib_cs;

namespace Dezar.Desktop.Rendering;

/// <summary>
/// Draws a triangle a pixel across with every variant of the world shader, in each vertex layout the scene draws
/// (shapes, rigid groups with colours in their vertices, merged meshes with baked light) and with a texture and
/// without, on frames that draw no camera (the splash, the loading screen): software GL compiles its code for a draw
/// state at its first draw, up to a second each on a fresh shader cache, and a level's first frames would pay it.
/// The picture is cleared afterwards.
/// </summary>
internal sealed unsafe class DrawStateWarmUp
{
    private readonly MeshData[] _layouts;
    private readonly Texture _texture = new("warm-up", 4, 4, new byte[4 * 4 * 4]);
    private int _next;

    public DrawStateWarmUp()
    {
        Vector3[] positions = [new(0.98f, 0.98f, 0.5f), new(0.99f, 0.98f, 0.5f), new(0.98f, 0.99f, 0.5f)];
        Vector3[] normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        Vector2[] uvs = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY];
        int[] indices = [0, 1, 2, 0, 2, 1];
        Engine.Rendering.Color[] colours = [Engine.Rendering.Color.White, Engine.Rendering.Color.White, Engine.Rendering.Color.White];
        var baked = new MeshData("warm-up baked", positions, normals, uvs, indices, colours);
        baked.SetBakedLight([Vector4.One, Vector4.One, Vector4.One], colours);
        _layouts =
        [
            new MeshData("warm-up", positions, normals, uvs, indices),
            new MeshData("warm-up coloured", positions, normals, uvs, indices, colours),
            baked,
        ];
    }

    /// <summary>Every draw state has been drawn once.</summary>
    public bool Done => _next >= Total;

    /// <summary>Draw states drawn so far.</summary>
    public int Drawn => _next;

    public int Total => (LitShader.MaxPointLights + 1) * 2 * _layouts.Length * 2;

    /// <summary>Draws the next states until the budget is spent (at least one), with the projection and view left as they were.</summary>
    public void Step(IDrawDevice device, MeshDataCache meshes, TextureCache textures, Func<int, bool, LitProgram> program,
        Material material, Texture2D white, double budgetMilliseconds)
    {
        var start = Stopwatch.GetTimestamp();
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60f });
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        device.Cull(CulledFaces.None);
        var albedo = &material.Maps[(int)MaterialMapIndex.Albedo];
        var drawn = 0;
        while (!Done && (drawn++ == 0 || Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMilliseconds))
        {
            var textured = _next % 2 == 1;
            var layout = _layouts[_next / 2 % _layouts.Length];
            var variant = _next / 2 / _layouts.Length;
            material.Shader = program(variant / 2, variant % 2 == 1).Shader;
            albedo->Texture = textured ? textures.Get(_texture) : white;
            albedo->Color = Raylib_cs.Color.White;
            device.DrawMesh(meshes.Get(layout), material, Matrix4x4.Identity);
            _next++;
        }
        device.Cull(CulledFaces.Back);
        Raylib.EndMode3D();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (Done)
            foreach (var layout in _layouts)
                meshes.Release(layout);
    }
}
