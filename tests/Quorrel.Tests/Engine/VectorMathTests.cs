using System.Numerics;
using Quorrel.Engine.Geometry;

namespace Quorrel.Tests.Engine;

/// <summary>The vector helpers the game's motion relies on.</summary>
public sealed class VectorMathTests
{
    [Theory]
    [InlineData(-1f, 0f, 10f, -4f)]
    [InlineData(0f, 0f, 10f, -4f)]
    [InlineData(0.25f, 2f, 5f, -2f)]
    [InlineData(1f, 8f, -10f, 4f)]
    [InlineData(12f * 0.5f, 8f, -10f, 4f)] // a follow rate times a long frame: never past the target
    public void Lerp_clamps_its_fraction_so_it_never_overshoots_either_end(float t, float x, float y, float z)
    {
        var a = new Vector3(0, 10, -4);
        var b = new Vector3(8, -10, 4);

        Assert.Equal(new Vector3(x, y, z), VectorMath.Lerp(a, b, t));
    }
}
