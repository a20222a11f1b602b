/*
 * Checks the fog factor, the share of a surface's own colour left at a distance: 1 is clear and 0
 * is fully hidden. Each mode is compared with hand-calculated values to four decimals.
 */
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Tests.Rendering;

public sealed class FogTests
{
    // Linear fog from 10 to 50; density 0.05 for the other two.
    [Theory]
    [InlineData(FogMode.Linear, 0f, 1f)]
    [InlineData(FogMode.Linear, 10f, 1f)]
    [InlineData(FogMode.Linear, 30f, 0.5f)]
    [InlineData(FogMode.Linear, 50f, 0f)]
    [InlineData(FogMode.Linear, 80f, 0f)]
    [InlineData(FogMode.Exponential, 0f, 1f)]
    [InlineData(FogMode.Exponential, 20f, 0.367879f)]
    [InlineData(FogMode.Exponential, 40f, 0.135335f)]
    [InlineData(FogMode.ExponentialSquared, 0f, 1f)]
    [InlineData(FogMode.ExponentialSquared, 10f, 0.778801f)]
    [InlineData(FogMode.ExponentialSquared, 20f, 0.367879f)]
    [InlineData(FogMode.ExponentialSquared, 40f, 0.018316f)]
    public void Fog_hides_more_of_a_surface_the_farther_it_is(FogMode mode, float distance, float clear)
    {
        // At 30, linear gives (50 - 30) / (50 - 10) = 0.5. Exponential at 20 gives e^-(0.05 * 20)
        // = 0.367879, and squared at 10 gives e^-(0.5 * 0.5) = 0.778801.
        Assert.Equal(clear, RenderSettings.FogFactor(mode, distance, density: 0.05f, start: 10f, end: 50f), 4);
    }

    [Fact]
    public void Linear_fog_with_equal_start_and_end_is_a_wall_at_that_distance()
    {
        // A zero-length range would divide by zero in the linear formula, so the result must step
        // from 1 to 0 at 20.
        Assert.Equal((1f, 0f), (RenderSettings.FogFactor(FogMode.Linear, 19f, 0f, 20f, 20f), RenderSettings.FogFactor(FogMode.Linear, 21f, 0f, 20f, 20f)));
    }
}
