namespace Vessaro.Sweep;

/// <summary>
/// One start of the sweep: the files put in a fresh data folder beside a returning player's save, named so
/// that <c>--only</c> finds it again; <see cref="NeedsRenderer"/> starts it through the desktop window.
/// </summary>
public sealed record SweepCopy(string Kind, string Name, IReadOnlyList<CopyFile> Files, bool NeedsRenderer);
