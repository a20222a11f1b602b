/*
 * Checks that a capture uses the largest whole multiple of the window, up to the one asked for,
 * that fits the GPU. At 2560x1440, 4 would be 10240 wide, so 3 gives 7680x4320; zero and negative
 * requests become 1.
 */
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Tests.Rendering;

public sealed class CaptureSizeTests
{
    [Theory]
    [InlineData(1024, 576, 1, 1024, 576, 1)]
    [InlineData(1024, 576, 4, 4096, 2304, 4)]
    [InlineData(1280, 720, 3, 3840, 2160, 3)]
    [InlineData(2560, 1440, 4, 7680, 4320, 3)]
    [InlineData(1024, 576, 0, 1024, 576, 1)]
    [InlineData(1024, 576, -2, 1024, 576, 1)]
    [InlineData(9000, 600, 2, 9000, 600, 1)]
    public void A_capture_is_a_whole_multiple_of_the_window_that_fits_the_gpu(int width, int height, int asked, int capturedWidth, int capturedHeight, int scale)
    {
        var size = RenderSystem.CaptureSize(width, height, asked);

        Assert.Equal((capturedWidth, capturedHeight, scale), size);
        Assert.Equal((0, 0), (size.Width % width, size.Height % height));
    }
}
