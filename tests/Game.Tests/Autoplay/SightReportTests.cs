using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Autoplay;

public class SightReportTests
{
    /// <summary>
    /// A point on the camera's own view ray through a viewport point (x right, y up from the bottom left) is reported
    /// at that point of the view counted from the top left, from a camera placed and turned away from the origin.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 4f)]
    [InlineData(0.1f, 0.5f, 2f)]
    [InlineData(0.9f, 0.2f, 6f)]
    [InlineData(0.3f, 0.95f, 7.5f)]
    public void AThingOnAViewRayIsReportedWhereThatRayMeetsTheView(float vx, float vy, float distance)
    {
        using var world = new World(new WorldOptions());
        var camera = world.PersistentScene.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 65f;
        camera.Transform.Position = new Vector3(3f, 1.6f, -7f);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, -0.25f, 0f);
        var ray = camera.ViewportPointToRay(new Vector2(vx, vy));

        Assert.True(SightReport.Project(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, 16f / 9f,
            ray.Origin + ray.Direction * distance, out var x, out var y, out var depth));
        Assert.Equal(vx, x, 3);
        Assert.Equal(1f - vy, y, 3);
        Assert.InRange(depth, 0.5f * distance, distance);
        Assert.False(SightReport.Project(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, 16f / 9f,
            ray.Origin - ray.Direction * distance, out _, out _, out _));
    }
}
