/*
 * Checks the arithmetic that decides what is drawn and what lights it: how far fog lets anything
 * show, which spheres touch the view, how a shape's sphere scales, and which lights reach one.
 * Bounding spheres are the common input, tested against frustum planes or handed to a
 * LightSelection. Lights are added before a selection is asked for, and the answers are indices in
 * the order of adding.
 */
using System.Numerics;
using Dezar.Desktop.Rendering;
using Dezar.Engine;

namespace Dezar.Desktop.Tests;

public class DrawCullingTests
{
    [Theory]
    [InlineData(0.12f)]
    [InlineData(0.06f)]
    public void FogReachIsWhereFogCoversNinetyNinePercent(float density)
    {
        var reach = DrawCulling.FogReach(density);

        Assert.Equal(DrawCulling.FogCutoff, MathF.Exp(-density * reach), 4);
        Assert.True(float.IsPositiveInfinity(DrawCulling.FogReach(0f)));
    }

    /// <summary>A camera at the origin looking along +Z (left-handed world, flipped to GL as the renderer does).</summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]
    [InlineData(0f, 0f, -1f, 1.5f, true)]
    [InlineData(30f, 0f, 10f, 1f, false)]
    [InlineData(0f, 0f, 250f, 1f, false)]
    [InlineData(0f, 0f, 0.01f, 0.001f, false)]
    public void SpheresOutsideTheViewAreCulled(float x, float y, float z, float radius, bool visible)
    {
        // The projection looks along -Z, so mirroring Z puts world z = 10 in front of the camera;
        // without it the first two cases would swap.
        var view = Matrix4x4.CreateScale(1, 1, -1);
        var projection = Perspective(60f, 16f / 9f, 0.05f, 200f);
        Span<Vector4> planes = stackalloc Vector4[6];
        DrawCulling.FrustumPlanes(view * projection, planes);

        Assert.Equal(visible, DrawCulling.Intersects(planes, new BoundingSphere(new Vector3(x, y, z), radius)));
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

    private static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        // Dividing by 360 converts to radians and halves the angle at once: 60° gives 1 / tan 30°
        // = 1.73.
        var f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }
}
