/*
 * Checks how UI text is parsed, laid out and drawn, by building a label on a canvas and reading
 * back the text runs in the draw list. Most tests call Box to make the label and Runs to redraw
 * the canvas, so setting a property and calling Runs again shows the new layout. Expected
 * positions follow from the default metrics and from y growing upward. TextMetrics.Measure is
 * static, so the test that swaps it has to put it back.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;

namespace Vessaro.Tests.Engine.UI;

[Collection(WorldCollection.Name)]
public sealed class TextTests
{
    /// <summary>
    /// Each row pairs a source with its expected runs as "text|RRGGBBAA", where "-" stands for a
    /// run with no colour of its own. Closing a nested tag returns to the outer colour, so z is
    /// FF000080 again, and an unclosed tag colours the rest. A stray closing tag or an unreadable
    /// colour stays as literal text, while b tags vanish.
    /// </summary>
    public static TheoryData<string, string[]> Markup => new()
    {
        { "plain", ["plain|-"] },
        { "<color=#42bd06>5/5</color>", ["5/5|42BD06FF"] },
        { "a<color=#dd0000>4</color>/5", ["a|-", "4|DD0000FF", "/5|-"] },
        { "<color=#ff000080>x<color=#00ff00>y</color>z</color>w", ["x|FF000080", "y|00FF00FF", "z|FF000080", "w|-"] },
        { "<color=#0000ff>open", ["open|0000FFFF"] },
        { "a</color>b", ["a</color>b|-"] },
        { "<color=nonsense>x</color>", ["<color=nonsense>x</color>|-"] },
        { "<b>bold</b> <color=red>r</color>", ["bold |-", "r|FF0000FF"] },
        { "1 < 2 > 0", ["1 < 2 > 0|-"] },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Colour_markup_becomes_runs_of_their_own_colour(string source, string[] expected)
    {
        var spans = RichText.Parse(source).Select(s => s.Text + "|" + (s.Color?.ToHtml(true) ?? "-"));
        Assert.Equal(expected, spans);
    }

    /// <summary>A text box at (100,100) sized w x h; the default metrics make each character half the size wide and one size tall.</summary>
    private static (UiFixture ui, Text text) Box(string content, float w, float h, int size = 20)
    {
        // The box has its bottom-left corner at (100,100), so its top edge is at 100 + h, which is
        // where upper-aligned lines start.
        var ui = new UiFixture();
        var text = UiFixture.With<Text>(ui.Box("Label", 100, 100, w, h));
        text.text = content;
        text.fontSize = size;
        text.font = "main";
        return (ui, text);
    }

    /// <summary>
    /// Every call draws the canvas afresh and keeps the draw order, so a later run lies on top of
    /// an earlier one.
    /// </summary>
    private static List<TextRun> Runs(UiFixture ui) => ui.Draw().Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Run!).ToList();

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100, 300)]
    [InlineData(TextAnchor.UpperCenter, 170, 300)]
    [InlineData(TextAnchor.UpperRight, 240, 300)]
    [InlineData(TextAnchor.MiddleLeft, 100, 210)]
    [InlineData(TextAnchor.MiddleCenter, 170, 210)]
    [InlineData(TextAnchor.LowerRight, 240, 120)]
    public void Alignment_places_the_line_inside_the_box(TextAnchor alignment, float left, float top)
    {
        // The free width is 200 - 60 = 140, so left, centre and right start at 100, 170 and 240.
        // The run's y is its top edge: 300 at the top, 200 + 10 = 210 in the middle and 100 + 20 =
        // 120 at the bottom.
        var (ui, text) = Box("abcdef", 200, 200); // 60 wide, 20 tall
        text.alignment = alignment;
        var run = Assert.Single(Runs(ui));
        Assert.Equal(new Vector2(left, top), run.TopLeft);
        Assert.Equal(20f, run.Size);
        Assert.Equal("main", run.Font);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_overflow_keeps_one_line()
    {
        var (ui, text) = Box("aaa bbb ccc", 80, 200); // 10 per character: 80 holds 8
        // "aaa bbb" takes 70 of the 80 units and adding " ccc" would need 110. The space at the
        // break belongs to neither line.
        Assert.Equal(["aaa bbb", "ccc"], Runs(ui).Select(r => r.Text));

        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(["aaa bbb ccc"], Runs(ui).Select(r => r.Text));
    }

    [Fact]
    public void A_word_longer_than_the_width_breaks_between_characters_and_wide_characters_break_anywhere()
    {
        // At 10 units a character, a width of 40 holds four, and with no space to break at the
        // word is cut into 4 + 4 + 2.
        var (ui, text) = Box("abcdefghij", 40, 200);
        Assert.Equal(["abcd", "efgh", "ij"], Runs(ui).Select(r => r.Text));
        // Two wide characters fill the 40 units, and the text breaks between them although it has
        // no spaces.
        text.text = "经验值增加了"; // 20 per character
        Assert.Equal(["经验", "值增", "加了"], Runs(ui).Select(r => r.Text));
    }

    [Fact]
    public void Vertical_truncation_drops_lines_that_do_not_fit_whole()
    {
        // Three 20-tall lines need 60 units and the box has 50, so the third is dropped whole
        // instead of being cut.
        var (ui, text) = Box("l1\nl2\nl3", 200, 50);
        Assert.Equal(["l1", "l2"], Runs(ui).Select(r => r.Text));
        text.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(["l1", "l2", "l3"], Runs(ui).Select(r => r.Text));
        // Double spacing makes each step 40 units down from the top edge at 150. The last line
        // starts at 70, below the box's bottom at 100, which only vertical overflow permits.
        text.lineSpacing = 2f;
        Assert.Equal([150f, 110f, 70f], Runs(ui).Select(r => r.TopLeft.Y));
    }

    [Fact]
    public void Coloured_runs_sit_side_by_side_and_carry_the_text_alpha()
    {
        var (ui, text) = Box("have <color=#42bd06>5</color>/5", 400, 100);
        text.color = new Color(1, 1, 1, 0.5f);
        var runs = Runs(ui);
        Assert.Equal(["have ", "5", "/5"], runs.Select(r => r.Text));
        // The tags take no width, but the trailing space of "have " does: five characters move the
        // "5" to 150, and its own 10 units put "/5" at 160.
        Assert.Equal([100f, 150f, 160f], runs.Select(r => r.TopLeft.X));
        // The tag names an opaque colour, so the 0.5 here can only come from the alpha of the text
        // itself.
        Assert.Equal(0.5f, runs[1].Color.a, 3);
        Assert.Equal(0x42 / 255f, runs[1].Color.r, 3);
        Assert.Equal(Color.white.WithAlpha(0.5f), runs[0].Color);
    }

    [Fact]
    public void An_outline_draws_a_ring_of_eight_dark_copies_under_the_glyphs_and_fades_with_the_text()
    {
        var (ui, text) = Box("12", 200, 200);
        text.alignment = TextAnchor.UpperLeft;
        text.color = new Color(1, 0.5f, 0, 0.5f);
        text.outlineWidth = 3f;
        text.outlineColor = Color.black;

        var runs = Runs(ui);

        Assert.Equal(9, runs.Count);
        // The glyphs are the last run because the eight outline copies must be drawn first to lie
        // underneath.
        var glyphs = runs[^1];
        Assert.Equal(new Vector2(100, 300), glyphs.TopLeft);
        Assert.Equal(text.color, glyphs.Color);
        // The outline colour is opaque black, yet its copies carry the text's alpha of 0.5, so
        // that text and outline fade together.
        Assert.All(runs.Take(8), r => Assert.Equal(Color.black.WithAlpha(0.5f), r.Color));
        Assert.All(runs.Take(8), r => Assert.Equal(3f, Vector2.Distance(r.TopLeft, glyphs.TopLeft), 3));
        // A width of zero produces no copies at all, leaving the single glyph run.
        text.outlineWidth = 0f;
        Assert.Single(Runs(ui));
    }

    [Fact]
    public void Measuring_goes_through_the_backend_metrics()
    {
        // The measuring function is shared by all texts, so it is saved here and restored in the
        // finally block even when an assertion fails.
        var old = TextMetrics.Measure;
        try
        {
            // These metrics differ from the default ones on purpose: "abc" at size 10 gives 3 * 10
            // = 30 wide and 10 * 1.5 = 15 tall, values the default would not produce.
            TextMetrics.Measure = (s, font, size) => new Vector2(s.Length * size, size * 1.5f);
            var (_, text) = Box("abc", 100, 100, size: 10);
            Assert.Equal(30f, text.preferredWidth);
            Assert.Equal(15f, text.preferredHeight);
        }
        finally
        {
            TextMetrics.Measure = old;
        }
    }

    [Fact]
    public void Text_scales_with_the_canvas()
    {
        // The screen is two thirds of 1920x1080 in both directions, so a font size of 30 is drawn
        // at 20.
        var ui = new UiFixture(1280, 720);
        var text = UiFixture.With<Text>(ui.Box("Label", 0, 0, 300, 100));
        text.text = "x";
        text.fontSize = 30;
        var run = Assert.Single(Runs(ui));
        Assert.Equal(20f, run.Size, 3);
    }

    [Fact]
    public void A_text_drawn_again_after_moving_fading_or_changing_draws_what_it_is_now()
    {
        // Drawing once before any change matters: each later draw would show stale runs if a
        // change to position, colour or text went unnoticed.
        var (ui, text) = Box("have <color=#42bd06>5</color>/5", 400, 100);
        Assert.Equal(3, Runs(ui).Count);

        text.rectTransform.anchoredPosition = new Vector2(140, 100);
        Assert.Equal([140f, 190f, 200f], Runs(ui).Select(r => r.TopLeft.X));

        text.color = new Color(1, 1, 1, 0.25f);
        Assert.All(Runs(ui), r => Assert.Equal(0.25f, r.Color.a, 3));

        text.text = "have <color=#42bd06>6</color>/5";
        Assert.Equal(["have ", "6", "/5"], Runs(ui).Select(r => r.Text));

        text.text = "done";
        Assert.Equal(["done"], Runs(ui).Select(r => r.Text));
    }

    [Fact]
    public void A_text_changed_again_and_again_lays_out_each_value_as_new_and_one_line_numbers_make_no_garbage()
    {
        var (ui, text) = Box("77", 80, 200); // 10 per character: 80 holds 8
        (string Source, string[] Runs)[] steps =
        [
            ("c120", ["c120"]), ("aaa bbb ccc", ["aaa bbb", "ccc"]), ("12", ["12"]), ("a\nb", ["a", "b"]),
            ("<color=#dd0000>5</color>/5", ["5", "/5"]), ("9  ", ["9"]), ("abcdefghij", ["abcdefgh", "ij"]), ("", []), ("3", ["3"]),
        ];
        // One label goes through all the steps, so runs left over from the previous value would
        // show up. The steps switch between one line, several lines, markup and nothing; "9  "
        // loses its trailing spaces and the empty text gives no runs.
        foreach (var (source, runs) in steps)
        {
            text.text = source;
            Assert.Equal(runs, Runs(ui).Select(r => r.Text));
        }
        Assert.Equal(10f, Assert.Single(text.GetLines(out _, out _)).Width);

        string[] numbers = ["5", "123", "c88", "+40"];
        // This first pass lets one-time allocations happen before counting starts; the second pass
        // sets the same values again and must allocate nothing on this thread.
        foreach (var n in numbers) { text.text = n; text.GetLines(out _, out _); }
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var n in numbers) { text.text = n; text.GetLines(out _, out _); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last value is "+40", so three characters at 10 units prove that the allocation-free
        // path still laid out the current text.
        Assert.Equal(30f, Assert.Single(text.GetLines(out _, out _)).Width);
    }
}
