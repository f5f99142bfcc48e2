using System.Numerics;

namespace Dezar.Engine.Tests.Core;

public class VectorMathTests
{
    [Theory]
    // offset along one axis; equal when its square is below 1e-10
    [InlineData(0f, true)]
    [InlineData(1e-6f, true)]
    [InlineData(9e-6f, true)]
    [InlineData(1.1e-5f, false)]
    [InlineData(1e-3f, false)]
    public void VectorsAreEqualWhenTheSquaredDistanceIsBelowTheThreshold(float offset, bool equal)
    {
        var a = new Vector3(3, -2, 7);
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            Assert.Equal(equal, VectorMath.Approximately(a, a + axis * offset));
            Assert.Equal(equal, VectorMath.Approximately(a + axis * offset, a));
        }
        Assert.Equal(equal, VectorMath.IsZero(new Vector3(offset, 0, 0)));
    }

    [Fact]
    public void SmallOffsetsOnEveryAxisAddUp()
    {
        // Each axis alone is below the threshold (8.1e-11); together they are not (2.43e-10).
        var d = 9e-6f;
        Assert.True(VectorMath.Approximately(Vector3.Zero, new Vector3(d, 0, 0)));
        Assert.False(VectorMath.Approximately(Vector3.Zero, new Vector3(d, d, d)));
    }
}
