using System.Numerics;

namespace Dezar.Engine.Rendering;

public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Quad,
    Capsule,
}

/// <summary>
/// Draws a primitive shape in the object's frame (unit size, scaled by the transform), or <see cref="Mesh"/> when
/// one is set.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>
    /// Never moves and never changes its look (shape, mesh, colours, texture): merged with the static geometry around
    /// it at level load and lit by the light baked there. It may still be switched off and on (docs/rendering.md).
    /// Set it before the renderer is first enabled, as scene files do.
    /// </summary>
    public bool Static;

    public PrimitiveShape Shape = PrimitiveShape.Box;

    /// <summary>A mesh built by code, drawn in place of <see cref="Shape"/>; none for the primitive.</summary>
    public MeshData? Mesh;

    public Color Color = Color.White;

    /// <summary>A procedural texture of the asset library, or none.</summary>
    public Texture? Texture;

    /// <summary>How often the texture repeats across the shape.</summary>
    public Vector2 TextureScale = Vector2.One;

    /// <summary>Light the surface gives off by itself; black for none.</summary>
    public Color Emissive = Color.Black;

    /// <summary>The slot in the frame's renderer list, or the static batches this renderer was merged into.</summary>
    internal int RenderSlot = -1;

    internal StaticBatch.Part[]? StaticParts;

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        World.Rendering.Add(this);
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        World.Rendering.Remove(this);
    }
}

/// <summary>A view of the scene. Active cameras draw in order of depth, the highest last.</summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView = 60f;

    public float NearPlane = 0.05f;

    public float FarPlane = 200f;

    public float Depth;

    /// <summary>Clears its viewport to <see cref="ClearColor"/> first; otherwise draws over what is there.</summary>
    public bool ClearToColor = true;

    public Color ClearColor = Color.Black;

    /// <summary>x, y, width, height as fractions of the window, from the top left.</summary>
    public Vector4 Viewport = new(0, 0, 1, 1);

    public Color FogColor = Color.Black;

    /// <summary>Exponential fog density per metre; 0 for none.</summary>
    public float FogDensity;

    public Color AmbientLight = new(0.08f, 0.08f, 0.1f);

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        World.Rendering.Add(this);
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        World.Rendering.Remove(this);
    }

    /// <summary>A ray from the camera through a viewport point ((0,0) bottom left, (1,1) top right).</summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint, float aspect = 16f / 9f)
    {
        var tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var x = (viewportPoint.X * 2f - 1f) * tanHalf * aspect;
        var y = (viewportPoint.Y * 2f - 1f) * tanHalf;
        var local = Vector3.Normalize(new Vector3(x, y, 1f));
        return new Ray(Transform.Position, Transform.TransformDirection(local));
    }
}

public enum LightKind
{
    Point,
    Spot,
}

public sealed class Light : Behaviour
{
    public LightKind Kind = LightKind.Point;

    public Color Color = Color.White;

    public float Range = 10f;

    public float Intensity = 1f;

    /// <summary>Full cone angle of a spot light, in degrees; it points along the object's forward axis.</summary>
    public float SpotAngle = 45f;

    /// <summary>
    /// A point light that never moves or changes: baked into the static geometry that is merged while it shines, and
    /// lighting only what moves at draw time. Baked light stays until the level is loaded again.
    /// </summary>
    public bool Static;

    /// <summary>Whether static geometry already carries this light in its vertices.</summary>
    public bool IsBaked { get; internal set; }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        World.Rendering.Add(this);
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        World.Rendering.Remove(this);
    }
}

/// <summary>A coloured quad (optionally with a sprite) in the world, facing along the object's forward axis.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public Color Color = Color.White;

    public Sprite? Sprite;

    public Vector2 Size = Vector2.One;

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        World.Rendering.Add(this);
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        World.Rendering.Remove(this);
    }
}

/// <summary>Text drawn in the world, facing along the object's forward axis.</summary>
public sealed class TextMesh : Behaviour
{
    public string Value = "";

    public Color Color = Color.White;

    /// <summary>Height of a line in metres.</summary>
    public float Size = 0.2f;

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        World.Rendering.Add(this);
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        World.Rendering.Remove(this);
    }
}
