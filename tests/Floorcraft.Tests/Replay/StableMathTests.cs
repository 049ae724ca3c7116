using Floorcraft.Play;

namespace Floorcraft.Tests.Replay;

/// <summary>The rules' own sine and cosine: as close as the float itself to the true values, over the angles a long run reaches.</summary>
public sealed class StableMathTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(0.7853982f)]
    [InlineData(1.5707964f)]
    [InlineData(3.1415927f)]
    [InlineData(-4.712389f)]
    [InlineData(123.456f)]
    [InlineData(-9876.543f)]
    [InlineData(7200f * 1.25f)]
    public void Sine_and_cosine_are_within_a_float_s_rounding_of_the_true_values(float x)
    {
        // The double library is right to far below a float's last place.
        Assert.InRange(StableMath.Sin(x) - Math.Sin(x), -6e-8, 6e-8);
        Assert.InRange(StableMath.Cos(x) - Math.Cos(x), -6e-8, 6e-8);
    }

    [Fact]
    public void The_exact_points_are_exact_and_an_angle_that_is_no_number_gives_none()
    {
        Assert.Equal(0f, StableMath.Sin(0f));
        Assert.Equal(1f, StableMath.Cos(0f));
        Assert.True(float.IsNaN(StableMath.Sin(float.PositiveInfinity)));
        Assert.True(float.IsNaN(StableMath.Cos(float.NaN)));
    }
}
