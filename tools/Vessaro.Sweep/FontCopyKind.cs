namespace Vessaro.Sweep;

/// <summary>
/// Font copies: every copy <see cref="FontCopies"/> makes of the packaged font, put where the window looks for
/// the font's copy. Only the window reads the font, so these start through the desktop renderer.
/// </summary>
public sealed class FontCopyKind : ICopyKind
{
    /// <summary>The font's path in the data folder and the package (the window's <c>FontLibrary.DefaultFontFile</c>).</summary>
    public const string FontFile = "fonts/NotoSansSC-Subset.otf";

    public string Name => "font";

    public bool NeedsRenderer => true;

    public IEnumerable<SweepCopy> Copies(string packaged)
    {
        var font = File.ReadAllBytes(Path.Combine(packaged, FontFile));
        foreach (var (name, bytes) in FontCopies.All(font))
            yield return new SweepCopy(Name, $"{Name}.{name}", [new CopyFile(FontFile, bytes)], NeedsRenderer);
    }
}
