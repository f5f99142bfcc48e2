using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Dezar.Desktop.Rendering;

/// <summary>
/// The draws the scene and the interface issue, and the programs and typeface they load: raylib's
/// (<see cref="RaylibDrawDevice"/>), or one that writes them down on the way (<see cref="DrawRecorder"/>). The
/// renderers set the view, viewports and scissors on raylib themselves; a device reads those back when it needs them.
/// </summary>
internal interface IDrawDevice
{
    Shader LoadProgram(string vertex, string fragment);

    /// <summary>The typeface at <paramref name="path"/> (none: raylib's own); an invalid font when it cannot be loaded.</summary>
    Font LoadFont(string? path, int atlasSize);

    /// <summary>A new frame of the world, with the size of the picture the cameras draw into.</summary>
    void BeginFrame(long worldFrame, int width, int height);

    /// <summary>A camera's start: its viewport (window pixels from the top left, already the scissor) cleared to a
    /// colour, or its depth alone when none is given.</summary>
    void Clear(int x, int y, int width, int height, Color? colour);

    void Cull(CulledFaces faces);

    /// <summary>
    /// The first <c>TriangleCount</c> × 3 of the mesh's own index list have changed (the parts of a merged mesh in
    /// view): sends them to its index buffer, which is as long as the list the mesh was uploaded with.
    /// </summary>
    void UpdateIndices(Mesh mesh);

    /// <summary>One mesh draw; the program's uniforms are already set.</summary>
    void DrawMesh(Mesh mesh, Material material, Matrix4x4 transform);

    /// <summary>Starts a run of textured quads in world space (a text's glyphs) in one texture and colour.</summary>
    void BeginQuads(uint texture, Color colour);

    void QuadVertex(Vector3 p, float u, float v);

    void EndQuads();

    /// <summary>An interface rectangle of one colour, in window pixels.</summary>
    void UiRect(Rectangle box, Color colour);

    /// <summary>Part of a picture stretched over an interface rectangle, tinted.</summary>
    void UiImage(Texture2D texture, Rectangle source, Rectangle destination, Color colour);

    /// <summary>A line of interface text (UTF-8, ending in a zero byte) at a pixel position and size.</summary>
    /// <param name="clip">The scissor the interface has set around the text, if any.</param>
    void UiText(Font font, byte[] text, Vector2 position, float size, Color colour, Rectangle? clip);
}
