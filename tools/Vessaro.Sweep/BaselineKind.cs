namespace Vessaro.Sweep;

/// <summary>
/// The starts every other copy is measured against: the save alone, headless and in the window, and the save
/// with the packaged tables copied unchanged into the data folder, which runs the start-up's check of copies
/// over the shipped content (it must set nothing aside).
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
    }
}
