using System.Numerics;
using Dezar.Engine;

namespace Dezar.Desktop.Rendering;

/// <summary>A sphere around everything a draw covers, in world space.</summary>
internal readonly record struct BoundingSphere(Vector3 Center, float Radius);

/// <summary>
/// What lets the renderer skip a draw: bounding spheres of the primitive shapes, the view frustum, and the distance
/// past which fog hides a surface completely.
/// </summary>
internal static class DrawCulling
{
    /// <summary>A surface whose fog factor (its share of its own colour) is below this shows the fog colour alone.</summary>
    public const float FogCutoff = 0.01f;

    /// <summary>The distance where exponential fog of this density covers more than 99% of a surface; infinite without fog.</summary>
    public static float FogReach(float density) =>
        density > 0f ? MathF.Log(1f / FogCutoff) / density : float.PositiveInfinity;

    /// <summary>The radius of the shape's mesh about its centre, before the object's scale.</summary>
    public static float ShapeRadius(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => 0.8661f,
        PrimitiveShape.Sphere => 0.5f,
        PrimitiveShape.Cylinder => 1.1181f,
        PrimitiveShape.Cone => 0.7072f,
        PrimitiveShape.Plane => 0.7072f,
        PrimitiveShape.Quad => 0.7072f,
        PrimitiveShape.Capsule => 1f,
        _ => 1f,
    };

    /// <summary>The sphere around a mesh of radius <paramref name="localRadius"/> at the origin, placed by a world matrix.</summary>
    public static BoundingSphere Bounds(float localRadius, in Matrix4x4 world)
    {
        var sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        var scale = MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        return new BoundingSphere(world.Translation, localRadius * scale);
    }

    /// <summary>
    /// The six planes (normal xyz, offset w; inside where dot(n, p) + w ≥ 0) of the clip volume of a row-vector
    /// view-projection matrix with OpenGL depth (−w..w).
    /// </summary>
    public static void FrustumPlanes(in Matrix4x4 m, Span<Vector4> planes)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalize(c3 + c0);
        planes[1] = Normalize(c3 - c0);
        planes[2] = Normalize(c3 + c1);
        planes[3] = Normalize(c3 - c1);
        planes[4] = Normalize(c3 + c2);
        planes[5] = Normalize(c3 - c2);
    }

    /// <summary>
    /// The camera's view and projection for a viewport of this width ÷ height, in row-vector form: the view flips
    /// the engine's left-handed world (+Z ahead) to OpenGL's eye space (−Z ahead), the projection has depth −1..1.
    /// </summary>
    public static (Matrix4x4 View, Matrix4x4 Projection) CameraMatrices(Camera camera, float aspect)
    {
        var view = Matrix4x4.CreateTranslation(-camera.Transform.Position)
                   * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(camera.Transform.Rotation))
                   * Matrix4x4.CreateScale(1, 1, -1);
        var near = MathF.Max(camera.NearPlane, 1e-3f);
        var far = MathF.Max(camera.FarPlane, near + 1e-3f);
        var f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var projection = new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
        return (view, projection);
    }

    public static bool Intersects(ReadOnlySpan<Vector4> planes, in BoundingSphere sphere)
    {
        for (var i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            if (p.X * sphere.Center.X + p.Y * sphere.Center.Y + p.Z * sphere.Center.Z + p.W < -sphere.Radius)
                return false;
        }
        return true;
    }

    private static Vector4 Normalize(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
