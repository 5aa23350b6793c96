/*
 * Sets insets and a window size on a headless host, steps one frame and compares the screen's safe
 * area with the expected rectangle; a second test gives malformed text to the parser alone.
 */
namespace Engine.Tests.UI;

/// <summary>The screen's safe area follows the device's insets and the window's size, with the origin at the bottom left.</summary>
public sealed class SafeAreaTests
{
    [Theory]
    [InlineData("0,0,0,0", 540, 960, 0, 0, 540, 960)]
    [InlineData("0,80,0,0", 540, 960, 0, 0, 540, 880)]
    [InlineData("10,80,20,40", 540, 960, 10, 40, 510, 840)]
    [InlineData("10,80,20,40", 720, 1280, 10, 40, 690, 1160)]
    public void The_safe_area_is_the_window_without_the_insets(string insets, int width, int height, float x, float y, float w, float h)
    {
        using var host = new TestHost();
        Assert.True(ScreenInsets.TryParse(insets, out var parsed));
        host.World.SafeAreaInsets = parsed;
        host.Host.Window.Width = width;
        host.Host.Window.Height = height;
        host.Step();

        // Insets read left, top, right, bottom: 10,80,20,40 in 540 x 960 leaves x 10, y 40, width
        // 540 - 30 = 510, height 960 - 120 = 840.
        Assert.Equal(new Rect(x, y, w, h), Screen.SafeArea);
    }

    [Theory]
    [InlineData("")]
    [InlineData("1,2,3")]
    [InlineData("0,-5,0,0")]
    [InlineData("0,top,0,0")]
    public void Insets_that_are_not_four_plain_numbers_are_refused(string text) => Assert.False(ScreenInsets.TryParse(text, out _));
}
