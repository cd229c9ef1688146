namespace Vessaro.Sweep;

/// <summary>The save alone, no copy beside it: the start every other copy is measured against, headless and, with a display, in the window.</summary>
public sealed class BaselineKind : ICopyKind
{
    public string Name => "baseline";

    public bool NeedsRenderer => false;

    public IEnumerable<SweepCopy> Copies(string packaged)
    {
        yield return new SweepCopy(Name, "baseline.headless", [], NeedsRenderer: false);
        yield return new SweepCopy(Name, "baseline.window", [], NeedsRenderer: true);
    }
}
