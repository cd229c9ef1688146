using System.Numerics;
using Vessaro.Desktop.Input;
using Vessaro.Engine.Input;

namespace Vessaro.Tests.Engine.Input;

public sealed class DesktopInputMappingTests
{
    [Theory]
    [InlineData(0, 0, 1280, 720, 1280, 720, 0, 720)]
    [InlineData(0, 720, 1280, 720, 1280, 720, 0, 0)]
    [InlineData(640, 180, 1280, 720, 1280, 720, 640, 540)]
    [InlineData(640, 180, 1280, 720, 2560, 1440, 1280, 1080)] // a high-density back buffer twice the window
    [InlineData(10, 10, 0, 0, 800, 600, 10, 590)]
    public void Window_points_become_back_buffer_pixels_with_y_up(int x, int y, int cw, int ch, int bw, int bh, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), MonoGameInputSource.ToScreen(x, y, cw, ch, bw, bh));
    }

    [Fact]
    public void Every_engine_key_has_a_desktop_key()
    {
        var mapped = MonoGameInputSource.Keys.Select(k => k.to).ToHashSet();
        var missing = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && !mapped.Contains(k));
        Assert.Empty(missing);
    }
}
