using System.Numerics;
using Dezar.Desktop.Rendering;
using Dezar.Engine;

namespace Dezar.Desktop.Tests.Rendering;

public class DrawCullingTests
{
    /// <summary>Fog covers 99 % of a surface at ln 100 ÷ density metres (38.4 m in the house's fog of 0.12).</summary>
    [Theory]
    [InlineData(0.12f, 38.376f)]
    [InlineData(0.06f, 76.753f)]
    [InlineData(1f, 4.605f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void FogReachIsWhereFogCoversNinetyNinePercent(float density, float metres)
    {
        Assert.Equal(metres, DrawCulling.FogReach(density), 3);
    }

    /// <summary>
    /// A camera placed and turned away from the origin, culling with the renderer's own view, projection and planes;
    /// what it should see comes from the engine's own view rays through the viewport (x right, y up, 0..1 inside).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 10f, true)]
    [InlineData(0.03f, 0.5f, 10f, true)]
    [InlineData(0.97f, 0.5f, 10f, true)]
    [InlineData(0.5f, 0.03f, 10f, true)]
    [InlineData(0.5f, 0.97f, 10f, true)]
    [InlineData(0.03f, 0.97f, 3f, true)]
    [InlineData(-0.03f, 0.5f, 10f, false)]
    [InlineData(1.03f, 0.5f, 10f, false)]
    [InlineData(0.5f, -0.03f, 10f, false)]
    [InlineData(0.5f, 1.03f, 10f, false)]
    [InlineData(0.5f, 0.5f, 79f, true)]
    [InlineData(0.5f, 0.5f, 81f, false)]
    [InlineData(0.5f, 0.5f, 0.15f, false)]
    [InlineData(0.5f, 0.5f, -5f, false)]
    public void WhatTheCameraCullsIsWhatLiesOutsideItsView(float x, float y, float distance, bool visible)
    {
        using var world = new World();
        var eye = world.PersistentScene.CreateObject("eye");
        eye.Transform.Position = new Vector3(4f, 1.6f, -3f);
        eye.Transform.EulerAngles = new Vector3(20f, 115f, 0f);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearPlane = 0.2f;
        camera.FarPlane = 80f;
        const float aspect = 16f / 9f;
        var ray = camera.ViewportPointToRay(new Vector2(x, y), aspect);
        // Along the ray its distance from the eye; the near and far planes cut at a depth along the view axis.
        var depth = Vector3.Dot(ray.Direction, camera.Transform.TransformDirection(Vector3.UnitZ));
        var point = ray.Origin + ray.Direction * (distance / depth);

        var (view, projection) = DrawCulling.CameraMatrices(camera, aspect);
        Span<Vector4> planes = stackalloc Vector4[6];
        DrawCulling.FrustumPlanes(view * projection, planes);

        Assert.Equal(visible, DrawCulling.Intersects(planes, new BoundingSphere(point, 0.01f)));
    }

    [Fact]
    public void BoundsGrowWithTheLargestScale()
    {
        // With row vectors the scale applies first; in the reverse order the centre would land at
        // x = 6.
        var world = Matrix4x4.CreateScale(2f, 6f, 1f) * Matrix4x4.CreateTranslation(3, 0, 0);

        var sphere = DrawCulling.Bounds(DrawCulling.ShapeRadius(PrimitiveShape.Box), world);

        Assert.Equal(new Vector3(3, 0, 0), sphere.Center);
        // The box's far corner is at (1, 3, 0.5) from its centre.
        Assert.True(sphere.Radius >= new Vector3(1f, 3f, 0.5f).Length());
    }

    [Fact]
    public void EachDrawGetsTheNearestLightsThatReachIt()
    {
        var set = new LightSelection();
        for (var i = 0; i < 12; i++)
            set.AddPoint(new Vector3(i, 0, 0), Vector3.One, 3f);
        set.AddPoint(new Vector3(100, 0, 0), Vector3.One, 50f);
        Span<int> chosen = stackalloc int[LitShader.MaxPointLights];

        // Distances from 5.2 give the order: 0.2, 0.8, 1.2, 1.8, 2.2, 2.8, 3.2. Light 9 is 3.8
        // away, past 3.5.
        var count = set.SelectPoints(new BoundingSphere(new Vector3(5.2f, 0, 0), 0.5f), chosen);

        // Lights 2..8 reach (within 3 + 0.5 of 5.2); the far light's range stops short.
        Assert.Equal(new[] { 5, 6, 4, 7, 3, 8, 2 }, chosen[..count].ToArray());
        // Twelve lights lie within 23 of this centre, so here the limit cuts the count, not the
        // range.
        Assert.Equal(LitShader.MaxPointLights, set.SelectPoints(new BoundingSphere(new Vector3(5, 0, 0), 20f), chosen));
        Assert.Equal(0, set.SelectPoints(new BoundingSphere(new Vector3(0, 40, 0), 1f), chosen));
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 0.2f, 0)]
    [InlineData(3f, 0f, 5f, 0.2f, -1)]
    [InlineData(3f, 0f, 5f, 2.5f, 0)]
    [InlineData(0f, 0f, -2f, 0.5f, -1)]
    [InlineData(0f, 0f, 12f, 0.5f, -1)]
    [InlineData(0.2f, 0f, 0f, 0.5f, 0)]
    public void ASpotLightReachesOnlyWhatItsConeTouches(float x, float y, float z, float radius, int expected)
    {
        var set = new LightSelection();
        // 40 is the full cone angle: a centre at (3, 0, 5) lies 31° off the axis and needs a
        // radius of about 1.11 to touch the cone's side.
        set.AddSpot(Vector3.Zero, Vector3.UnitZ, Vector3.One, 10f, 40f);

        Assert.Equal(expected, set.SelectSpot(new BoundingSphere(new Vector3(x, y, z), radius)));
    }
}
