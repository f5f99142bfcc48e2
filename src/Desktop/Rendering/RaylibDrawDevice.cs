/*
 * Forwards draws to raylib or its lower layer rlgl and keeps no state of its own. Callers keep the
 * order: culling before the draws it governs, and BeginQuads, four QuadVertex calls a quad, then
 * EndQuads.
 */
using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Dezar.Desktop.Rendering;

/// <summary>The draws as raylib issues them. The world mirrors through the view, so meshes cull their front faces.</summary>
internal sealed unsafe class RaylibDrawDevice : IDrawDevice
{
    private const int RlQuads = 0x0007;
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>Where raylib keeps a mesh's index buffer among its buffers.</summary>
    private const int IndexBuffer = 6;

    public Shader LoadProgram(string vertex, string fragment) => Raylib.LoadShaderFromMemory(vertex, fragment);

    public Font LoadFont(string? path, int atlasSize) =>
        path != null ? Raylib.LoadFontEx(path, atlasSize, null!, 0) : Raylib.GetFontDefault();

    public void BeginFrame(long worldFrame, int width, int height)
    {
    }

    public void Clear(int x, int y, int width, int height, Color? colour)
    {
        if (colour is { } c)
            Raylib.ClearBackground(c);
        else
        {
            // Clearing the screen buffers wipes colour and depth together, so colour writes are
            // masked off and the picture beneath survives; without the restore, later draws would
            // write no colour.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
    }

    /// <summary>
    /// The size is in bytes: 100 triangles are 300 two-byte indices, 600 bytes from the buffer's
    /// start. Older indices beyond them stay, out of reach of a draw of TriangleCount triangles.
    /// </summary>
    public void UpdateIndices(Mesh mesh) =>
        Rlgl.UpdateVertexBufferElements(mesh.VboId[IndexBuffer], mesh.Indices, mesh.TriangleCount * 3 * sizeof(ushort), 0);

    public void Cull(CulledFaces faces)
    {
        if (faces == CulledFaces.None)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(faces == CulledFaces.Front ? CullFront : CullBack);
    }

    /// <summary>
    /// The transform must arrive transposed from System.Numerics' row-vector layout, as the
    /// renderer does.
    /// </summary>
    public void DrawMesh(Mesh mesh, Material material, Matrix4x4 transform) => Raylib.DrawMesh(mesh, material, transform);

    public void BeginQuads(uint texture, Color colour)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
    }

    public void QuadVertex(Vector3 p, float u, float v)
    {
        // rlgl stores the current texture coordinate with a vertex as it is added, so the
        // coordinate goes first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void UiRect(Rectangle box, Color colour) => Raylib.DrawRectangleRec(box, colour);

    public void UiImage(Texture2D texture, Rectangle source, Rectangle destination, Color colour) =>
        Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0f, colour);

    public void UiText(Font font, byte[] text, Vector2 position, float size, Color colour, Rectangle? clip)
    {
        // raylib reads up to the zero byte, so the text must hold one; pinning stops the array
        // moving meanwhile.
        fixed (byte* p = text)
            Raylib.DrawTextEx(font, (sbyte*)p, position, size, 0, colour);
    }
}
