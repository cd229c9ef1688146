namespace Vessaro.Sweep;

/// <summary>
/// The starts every other copy is measured against: the save alone, headless and in the window, and the save
/// with the packaged tables copied unchanged into the data folder, which runs the start-up's check of copies
/// over the shipped content (it must set nothing aside), and the save with every other file the content kinds
/// make copies of copied unchanged (none of them may be passed over).
/// </summary>
public sealed class BaselineKind : ICopyKind
{
    public string Name => "baseline";

    public bool NeedsRenderer => false;

    public IEnumerable<SweepCopy> Copies(string packaged)
    {
        yield return new SweepCopy(Name, "baseline.headless", [], NeedsRenderer: false);
        yield return new SweepCopy(Name, "baseline.window", [], NeedsRenderer: true);
        var tables = Vessaro.Tables.TableCatalog.Loaded.Select(t => new CopyFile(t.RelativePath, File.ReadAllBytes(Path.Combine(packaged, t.RelativePath)))).ToList();
        yield return new SweepCopy(Name, "baseline.table-copies", tables, NeedsRenderer: false);
        var content = ContentFiles().Select(f => new CopyFile(f, File.ReadAllBytes(Path.Combine(packaged, f)))).ToList();
        yield return new SweepCopy(Name, "baseline.content-copies", content, NeedsRenderer: false);
    }

    /// <summary>The packaged files the content kinds make copies of.</summary>
    private static IEnumerable<string> ContentFiles()
    {
        foreach (var atlas in AtlasCopyKind.Atlases) yield return $"bundles/{atlas}.atlas.json";
        foreach (var template in TemplateCopyKind.Templates) yield return $"bundles/{template}.json";
        foreach (var model in ClipCopyKind.Models) yield return $"bundles/{model}.clips.json";
        yield return Vessaro.Engine.Physics.LayerMatrix.RelativePath;
    }
}
