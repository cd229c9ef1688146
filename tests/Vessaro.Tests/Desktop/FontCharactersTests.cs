using Vessaro.Desktop.Rendering;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// The characters a font copy must draw are those the game's texts hold: every character of the content's
/// texts and of the code that the shipped font has is on the list, and the shipped font draws the whole list.
/// </summary>
public sealed class FontCharactersTests
{
    private static IEnumerable<string> Texts()
    {
        var content = Path.Combine(RepoFolder.Root, "content");
        foreach (var f in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
            if (Path.GetExtension(f).ToLowerInvariant() is ".csv" or ".json" or ".txt") yield return File.ReadAllText(f);
        foreach (var f in Directory.EnumerateFiles(Path.Combine(RepoFolder.Root, "src"), "*.cs", SearchOption.AllDirectories))
            if (!f.Replace('\\', '/').Split('/').Any(part => part is "bin" or "obj")) yield return File.ReadAllText(f);
    }

    [Fact]
    public void Every_character_the_content_and_code_hold_that_the_shipped_font_has_is_on_the_list()
    {
        var shipped = File.ReadAllBytes(Path.Combine(Vessaro.Tests.Tables.Tables.ShippedContent, FontLibrary.DefaultFontFile));
        using var font = new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpLoader(new()).Load(shipped);
        var held = Texts().SelectMany(t => t).Where(c => c > '~' && !char.IsWhiteSpace(c) && !char.IsSurrogate(c)).ToHashSet();
        var missing = held.Where(c => !FontCharacters.Drawn.Contains(c) && font.GetGlyphId(c) != null).Order().ToArray();
        Assert.True(missing.Length == 0, "add to FontCharacters.Beyond: " + new string(missing));
        var undrawn = FontCharacters.Drawn.Where(c => font.GetGlyphId(c) == null).ToArray();
        Assert.True(undrawn.Length == 0, "the shipped font has no glyph for: " + new string(undrawn));
    }
}
