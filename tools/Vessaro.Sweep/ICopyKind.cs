namespace Vessaro.Sweep;

/// <summary>
/// A kind of file the data folder may hold, and the crafted copies of it the sweep starts the game over.
/// A new kind is one class listed in <see cref="CopyKinds.All"/>.
/// </summary>
public interface ICopyKind
{
    /// <summary>The name <c>--kinds</c> picks it by, and the first part of each copy's name.</summary>
    string Name { get; }

    /// <summary>Whether its copies need the desktop renderer (fonts, images) rather than a headless start.</summary>
    bool NeedsRenderer { get; }

    /// <summary>The copies, made from the packaged content folder <paramref name="packaged"/>.</summary>
    IEnumerable<SweepCopy> Copies(string packaged);
}
