/*
 * Checks the desktop's translation into engine input: window points to back buffer pixels, and
 * MonoGame keys to engine key codes. The keys are listed in MonoGameInputSource.Keys for polling
 * and in KeyTaps for window events, and the two must agree, or one key would read differently by
 * each way.
 */
using System.Numerics;
using Vessaro.Desktop.Input;
using Vessaro.Engine.Input;

namespace Vessaro.Tests.Engine.Input;

public sealed class DesktopInputMappingTests
{
    /// <summary>
    /// Points are scaled by buffer over window, then y is flipped: 180 of 720 rows becomes 360 of
    /// 1440, and 1440 - 360 = 1080. With a window of size zero the point is not scaled, so y is 600
    /// - 10 = 590.
    /// </summary>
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

    [Fact]
    public void Each_key_s_window_code_is_the_one_the_polled_keyboard_reads_as_that_key()
    {
        // The window library's own table of key codes, which the polled keyboard goes by.
        var toXna = typeof(Microsoft.Xna.Framework.Game).Assembly.GetType("Microsoft.Xna.Framework.Input.KeyboardUtil")
            ?.GetMethod("ToXna", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        // The table is reached by reflection, so a MonoGame that moved it yields null; failing
        // here gives a clear message before Polled calls it.
        Assert.True(toXna != null, "MonoGame's key code table (KeyboardUtil.ToXna) is not where it was");
        Microsoft.Xna.Framework.Input.Keys Polled(int code) => (Microsoft.Xna.Framework.Input.Keys)toXna.Invoke(null, [code])!;

        // A code of 0 counts as wrong without being looked up.
        var wrong = MonoGameInputSource.Keys.Where(k => KeyTaps.WindowKeyOf(k.from) == 0 || Polled(KeyTaps.WindowKeyOf(k.from)) != k.from).Select(k => k.from);
        Assert.Empty(wrong);
        Assert.Equal(Microsoft.Xna.Framework.Input.Keys.Enter, Polled(KeyTaps.KeypadEnter));
        // Every key the game reads is watched, each under one code.
        Assert.Equal(MonoGameInputSource.Keys.Select(k => k.to).ToHashSet(), KeyTaps.ByWindowKey.Values.ToHashSet());
    }
}
