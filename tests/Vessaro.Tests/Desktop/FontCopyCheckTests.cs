/*
 * Runs FontCopyCheck.Problem over font copies built in memory, where null means the copy is taken
 * and a string says why it is refused. Names feeds the first theory one case per copy and Copies
 * supplies the bytes by name; the second theory pins the wording of chosen refusals, and the last
 * test checks the shipped bytes themselves.
 */
using Vessaro.Desktop.Rendering;
using Vessaro.Sweep;
using Xunit.Abstractions;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// The check a font copy in the data folder must pass before the font reader is given it, over every copy
/// <see cref="FontCopies"/> makes of the shipped font: the sound faces are taken, and each damaged one is
/// refused with a reason, whatever it would have done to the reader (read outside the file, been refused by
/// it, or drawn no text or garbled numbers).
/// </summary>
public sealed class FontCopyCheckTests(ITestOutputHelper output)
{
    /// <summary>
    /// Must stay static, since Names and Copies both build from it outside any test instance.
    /// </summary>
    private static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(Vessaro.Tests.Tables.Tables.ShippedContent, FontLibrary.DefaultFontFile));

    /// <summary>
    /// Built once and shared, as xUnit makes a new instance of the class for each case.
    /// ToDictionary throws on a repeated key, so every copy needs its own name.
    /// </summary>
    private static readonly Lazy<Dictionary<string, byte[]>> Copies = new(() => FontCopies.All(Shipped).ToDictionary(c => c.Name, c => c.Bytes));

    public static TheoryData<string> Names() => new(FontCopies.All(Shipped).Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void A_copy_is_taken_only_when_it_is_sound(string name)
    {
        var problem = FontCopyCheck.Problem(Copies.Value[name]);
        output.WriteLine(problem ?? "taken");
        // A copy not listed in Sound is expected to be refused, so a new sound copy must be added
        // there too.
        if (FontCopies.Sound.Contains(name)) Assert.Null(problem);
        else Assert.NotNull(problem);
    }

    /// <summary>
    /// Reasons are matched by their beginning, so a case may leave off the tail, as the maxp one
    /// does with the file's size. The figures, such as 8079 glyphs, come from the shipped font and
    /// change if it is replaced.
    /// </summary>
    [Theory]
    [InlineData("cut-at-half", "its table 'CFF ' (bytes 244 to 1742837) lies past the end of the file (938872 bytes)")]
    [InlineData("maxp-offset-past-the-end", "its table 'maxp' (bytes 18654960 to 18654966) lies past the end of the file")]
    [InlineData("cmap-of-65535-subtables", "its table 'cmap' reads past its bounds")]
    [InlineData("cmap-past-the-glyphs", "its cmap maps U+0041 to glyph 65534, past the 8079 glyphs it has")]
    [InlineData("cmap-variations-chosen", "it has no glyph for ' ' (U+0020)")]
    [InlineData("cmap-digit-one-missing", "it has no glyph for '1' (U+0031)")]
    [InlineData("cmap-digits-to-one-glyph", "it draws the digits 0 and 1 with one glyph")]
    [InlineData("gpos-lookup-past-the-end", "its table 'GPOS' reads past its bounds")]
    [InlineData("gpos-class-counts-65535", "its table 'GPOS' reads past its bounds")]
    [InlineData("kern-pairs-past-the-end", "its table 'kern' reads past its bounds")]
    [InlineData("cff-private-past-the-end", "its table 'CFF' reads past its bounds")]
    [InlineData("cff-charstrings-of-65535", "its CFF charstrings (bytes 17161 to 2244181) run past the CFF table")]
    [InlineData("cff-fdselect-format-9", "its glyph for '!' (U+0021) is empty")]
    [InlineData("hhea-hmetrics-0", "its hhea gives 0 advances for 8079 glyphs")]
    [InlineData("hhea-ascent-and-descent-absurd", "its lines are 65535 units high, for 1000 units per em")]
    [InlineData("head-units-per-em-0", "its units per em are 0, outside 16 to 16384")]
    [InlineData("hmtx-advances-0", "its glyph for ' ' (U+0020) does not advance")]
    [InlineData("text", "it is no OpenType or TrueType font (it begins 0x54686973)")]
    [InlineData("empty", "it is 0 bytes long, shorter than a font's header")]
    public void A_refused_copy_is_named_with_what_is_wrong_with_it(string name, string reason) =>
        Assert.StartsWith(reason, FontCopyCheck.Problem(Copies.Value[name]));

    [Fact]
    public void The_shipped_font_passes_and_its_check_figures_are_printed()
    {
        // The times are only printed, with no limit asserted, so a slow machine cannot fail the
        // test.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Null(FontCopyCheck.Problem(Shipped));
        output.WriteLine($"the shipped font checked in {clock.Elapsed.TotalMilliseconds:0} ms (with the first run's start-up)");
        clock.Restart();
        Assert.Null(FontCopyCheck.Problem(Shipped));
        output.WriteLine($"and again in {clock.Elapsed.TotalMilliseconds:0} ms");
    }
}
