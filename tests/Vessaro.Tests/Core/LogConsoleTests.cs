/*
 * Exercises the ring of kept log lines and the console that shows them, from the bare buffer up to
 * the boot scene's buttons. The scrolling and layout tests go through Open, which gives a console
 * its own small buffer, then write lines, step frames and compare the world bounds of cells with
 * those of the viewport. Input is synthetic, so a scroll or drag takes effect only in the frames
 * stepped after it. Line texts carry their running number, which is how a test finds a given line
 * again.
 */
using System.Numerics;
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Input;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;
using Vessaro.Tests.Engine;
using Vessaro.Tests.UI;
using Vessaro.UI;

namespace Vessaro.Tests.Core;

/// <summary>The kept log lines and the boot scene's log console over them.</summary>
[Collection(WorldCollection.Name)]
public sealed class LogConsoleTests
{
    private static LogEntry Entry(string text, LogLevel level = LogLevel.Info) => new(level, text, new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// Serial numbers start at 0 and keep counting when old lines drop out. Five writes into three
    /// places leave 2, 3 and 4: serial 1 has been overwritten and 5 is not written yet, so TryGet
    /// refuses both.
    /// </summary>
    [Fact]
    public void The_buffer_keeps_the_newest_lines_by_serial_number_and_the_process_reset_empties_it()
    {
        var buffer = new LogBuffer(3);
        for (var i = 0; i < 5; i++) buffer.Write(Entry("line " + i));

        Assert.Equal((5L, 3, 2L), (buffer.Written, buffer.Count, buffer.Oldest));
        Assert.False(buffer.TryGet(1, out _));
        Assert.False(buffer.TryGet(5, out _));
        Assert.Equal(["line 2", "line 3", "line 4"], Enumerable.Range(2, 3).Select(s => buffer.TryGet(s, out var e) ? e.Text : "?"));

        using var rig = new GameRig();
        LogBuffer.Capture();
        Loger.Error("kept from the start");
        Assert.True(LogBuffer.Shared.TryGet(LogBuffer.Shared.Oldest, out var first) && first.Text == "kept from the start");
        // The reset must both empty the shared buffer and stop the capture; the error logged next
        // would otherwise make the count 1.
        ProcessState.ResetAll();
        Loger.Error("after the reset nothing captures until the boot scene asks again");
        Assert.Equal(0, LogBuffer.Shared.Count);
    }

    [Fact]
    public void Keeping_a_line_allocates_nothing()
    {
        var buffer = new LogBuffer(LogBuffer.DefaultCapacity);
        var entry = Entry("a line");
        // One write goes ahead of the measurement, so that first-call costs are not counted. The
        // entry is built once and reused for the same reason.
        buffer.Write(entry);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++) buffer.Write(entry);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Invoke fires the click handler even while the button is inactive, so the Release case shows
    /// that the handler itself refuses and not merely that the button is hidden.
    /// </summary>
    [Theory]
    [InlineData(AppConst.WorkModeDef.Editor, true)]
    [InlineData(AppConst.WorkModeDef.Debug, true)]
    [InlineData(AppConst.WorkModeDef.Develop, true)]
    [InlineData(AppConst.WorkModeDef.Release, false)]
    public void The_boot_debug_button_opens_the_console_outside_Release_and_the_options_path_in_every_mode(AppConst.WorkModeDef mode, bool bootButtonOpens)
    {
        using var rig = new GameRig();
        var boot = BootScene.Build(new BootScene.Settings(mode, 1));
        Loger.Log("an info line from before the console existed");
        Loger.Error("an error from before the console existed");

        Assert.Equal(bootButtonOpens, boot.debugBtn!.gameObject.activeSelf);
        boot.debugBtn.onClick.Invoke();
        Assert.Equal(bootButtonOpens, boot.isDebugShown);

        // The options window's debug button.
        boot.OpenDebug(true);
        var console = boot.debug!;
        Assert.True(boot.isDebugShown);
        // Opening the console turns logging on in Release too, and closing it further down leaves
        // it on.
        Assert.True(Logger.EnableLog);
        Assert.Same(GameObject.Find("Canvas")!.transform, console.transform.parent);
        // Being the last child of the canvas draws the console over its siblings.
        Assert.Equal(console.transform.parent!.childCount - 1, console.transform.GetSiblingIndex());
        var texts = console.Lines.Select(l => l.text).ToList();
        Assert.Contains(texts, t => t.EndsWith("an error from before the console existed", StringComparison.Ordinal));
        // Release wrote only the error until the console switched the other levels on.
        Assert.Equal(mode != AppConst.WorkModeDef.Release, texts.Any(t => t.EndsWith("an info line from before the console existed", StringComparison.Ordinal)));

        EventTriggerListener.Get(console.closeBtn)!.onClick!(console.closeBtn!);
        Assert.False(boot.isDebugShown);
        // Opening again must bring back the console built the first time, not a second one.
        boot.OpenDebug(true);
        Assert.Same(console, boot.debug);
        boot.OpenDebug(false);
        Assert.False(console.gameObject.activeSelf);
        Assert.True(Logger.EnableLog);
    }

    /// <summary>A console over its own buffer of forty lines on a 1280 by 720 screen, with the mouse, shown with <paramref name="shown"/> lines.</summary>
    private static (GameRig rig, SyntheticInputSource input, LogConsole console, LogBuffer lines) Open(int shown)
    {
        // The lines are written before Show, so they are there when the console opens; the frame
        // after it lays them out so that bounds can be read. The caller receives the rig and has
        // to dispose it.
        var rig = WindowRig.ForWindows(out var input, 1280, 720);
        input.mousePresent = true;
        var lines = new LogBuffer(40);
        var console = LogConsole.Create(GameObject.Find("Canvas")!.transform, lines)!;
        Write(lines, 0, shown);
        console.Show();
        rig.Step();
        return (rig, input, console, lines);
    }

    /// <summary>
    /// Callers continue the numbering where the last call stopped, so in a fresh buffer the number
    /// in the text equals the line's serial.
    /// </summary>
    private static void Write(LogBuffer lines, int from, int count)
    {
        for (var i = from; i < from + count; i++) lines.Write(Entry("line " + i));
    }

    private static RectF Bounds(Component c) => ((RectTransform)c.transform).WorldBounds();

    /// <summary>
    /// The newest line counts as visible only when its full height lies within the viewport, give
    /// or take one unit. The console must hold at least one line.
    /// </summary>
    private static bool NewestInView(LogConsole console)
    {
        var view = Bounds(console.viewport!);
        var last = Bounds(console.Lines[^1]);
        return last.Y >= view.Y - 1f && last.YMax <= view.YMax + 1f;
    }

    private static Vector2 Centre(LogConsole console)
    {
        var view = Bounds(console.viewport!);
        return new Vector2(view.X + view.Width / 2, view.Y + view.Height / 2);
    }

    /// <summary>Presses at <paramref name="from"/>, moves <paramref name="dy"/> screen pixels up (down when negative) in ten frames, releases, lets a second pass.</summary>
    private static void Drag(GameRig rig, SyntheticInputSource input, Vector2 from, float dy)
    {
        input.Press(from);
        rig.Step();
        for (var i = 1; i <= 10; i++)
        {
            // Each position is worked out from the press point, so a dy of -200 moves 20 pixels
            // down per frame and ends at exactly -200.
            input.Move(from + new Vector2(0, dy * i / 10));
            rig.Step();
        }
        input.Release();
        // The second after the release gives leftover motion and the spring back from the end time
        // to settle before bounds are read.
        rig.StepSeconds(1f);
    }

    private static Text Cell(LogConsole console, int line) => console.Lines.Single(l => l.text.EndsWith("line " + line, StringComparison.Ordinal));

    [Fact]
    public void The_console_follows_the_newest_line_until_the_wheel_scrolls_up_and_then_keeps_what_is_read_in_place()
    {
        var (rig, input, console, lines) = Open(shown: 30);
        using var _ = rig;
        Assert.True(NewestInView(console));

        // Past the forty kept lines the oldest cells take the new ones, and the newest stays in view.
        Write(lines, 30, 15);
        rig.Step();
        Assert.True(NewestInView(console));
        Assert.Equal(40, console.Lines.Count);
        // Forty distinct objects for forty lines show that no cell stands for two lines after the
        // reuse.
        Assert.Equal(40, console.Lines.Select(l => l.gameObject).Distinct().Count());
        Assert.EndsWith("line 44", console.Lines[^1].text, StringComparison.Ordinal);

        input.mousePosition = Centre(console);
        input.Scroll(new Vector2(0, 4));
        rig.Step();
        Assert.False(NewestInView(console));
        var read = Bounds(Cell(console, 30)).Y;

        Write(lines, 45, 10);
        rig.Step(2);
        Assert.EndsWith("line 54", console.Lines[^1].text, StringComparison.Ordinal);
        Assert.Equal(read, Bounds(Cell(console, 30)).Y, 1f);
        Assert.False(NewestInView(console));
    }

    [Fact]
    public void Dragging_the_lines_down_leaves_the_newest_and_pushing_them_past_the_end_follows_it_again()
    {
        var (rig, input, console, lines) = Open(shown: 40);
        using var _ = rig;
        var centre = Centre(console);

        // Pulling the lines down shows older ones.
        Drag(rig, input, centre, -200);
        Assert.False(NewestInView(console));
        // The buffer is already full, so this line also pushes out the oldest; the view must still
        // not jump to the end.
        Write(lines, 40, 1);
        rig.Step();
        Assert.False(NewestInView(console));

        // Pushing them up past the end springs back to the newest line, which is then followed.
        Drag(rig, input, centre, 600);
        Assert.True(NewestInView(console));
        Write(lines, 41, 3);
        rig.Step();
        Assert.True(NewestInView(console));
    }

    [Fact]
    public void Errors_are_red_colour_tags_become_colours_and_long_lines_wrap_inside_the_panel_or_are_cut()
    {
        var (rig, _, console, lines) = Open(shown: 0);
        using var __ = rig;
        lines.Write(Entry("=====table not found=====", LogLevel.Error));
        lines.Write(Entry("careful", LogLevel.Warning));
        lines.Write(Entry("<color=#DC143C> tagged</color> and plain"));
        var words = string.Join(" ", Enumerable.Repeat("word", 120));
        lines.Write(Entry(words));
        // The 20,000 characters have no space to break at and exceed what a cell shows, so this
        // line tests the cut; the 599 characters of words before it test the wrapping.
        lines.Write(Entry(new string('x', 20_000)));
        console.Show();
        rig.Step();

        var cells = console.Lines;
        Assert.Equal([LogConsole.ErrorColor, LogConsole.WarningColor, LogConsole.InfoColor], cells.Take(3).Select(c => c.color));

        var tagged = cells[2].GetLines(out var palette, out _).Single();
        // A run carries an index into the palette rather than a colour, so the tag's effect is
        // checked through both.
        var run = tagged.Runs.Single(r => r.Text.Contains("tagged", StringComparison.Ordinal));
        Assert.True(Color.TryParseHtml("#DC143C", out var crimson));
        Assert.Equal(crimson, palette[run.ColorIndex]);
        Assert.DoesNotContain(tagged.Runs, r => r.Text.Contains('<'));

        // The long line is as tall as its wrapped lines, none wider than the cell, the cell inside the view.
        var cell = ((RectTransform)cells[3].transform).rect;
        var wrapped = cells[3].GetLines(out _, out var lineHeight);
        Assert.True(wrapped.Count > 1);
        Assert.All(wrapped, l => Assert.True(l.Width <= cell.Width + 0.5f));
        // Half a unit of slack absorbs rounding in the layout; a shorter cell would let its text
        // run into the next one.
        Assert.True(cell.Height >= wrapped.Count * lineHeight - 0.5f);
        Assert.True(Bounds(cells[3]).XMax <= Bounds(console.viewport!).XMax + 0.5f);

        Assert.EndsWith(" …", cells[4].text, StringComparison.Ordinal);
        // The 40 characters leave room for the text in front of the message and the mark of the
        // cut.
        Assert.True(cells[4].text.Length < LogConsole.MaxShownChars + 40);
    }

    [Fact]
    public void A_line_that_fits_a_wide_window_wraps_once_the_window_is_narrower()
    {
        var (rig, input, console, lines) = Open(shown: 0);
        using var __ = rig;
        // Host and input each hold a screen size, and both are changed together so that layout and
        // pointer agree.
        void Screen(int w, int h)
        {
            rig.Host.SetScreenSize(w, h);
            (input.screenWidth, input.screenHeight) = (w, h);
            rig.Step(2);
        }
        Screen(2560, 1080);
        lines.Write(Entry(string.Join(" ", Enumerable.Repeat("word", 31))));
        rig.Step();
        var line = console.Lines.Single();
        Assert.Single(line.GetLines(out _, out _));

        Screen(1280, 720);
        // The same Text object is asked again, so the line must be wrapped anew without being
        // rewritten.
        Assert.True(line.GetLines(out _, out _).Count > 1);
        Assert.True(((RectTransform)line.transform).rect.Width <= console.viewport!.rect.Width);
    }

    [Fact]
    public void A_closed_console_takes_no_lines_until_it_is_shown_again()
    {
        var (rig, _, console, lines) = Open(shown: 3);
        using var __ = rig;
        console.Close();
        Write(lines, 3, 10);
        rig.Step(5);
        Assert.Equal(3, console.Lines.Count);
        Assert.EndsWith("line 2", console.Lines[^1].text, StringComparison.Ordinal);

        console.Show();
        // Show fills in the ten missed lines at once, giving 3 + 10; their positions are only read
        // after a frame.
        Assert.Equal(13, console.Lines.Count);
        rig.Step();
        Assert.True(NewestInView(console));
    }
}
