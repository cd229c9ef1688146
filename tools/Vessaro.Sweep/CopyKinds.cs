namespace Vessaro.Sweep;

/// <summary>The kinds the sweep knows, in the order it starts them.</summary>
public static class CopyKinds
{
    public static IReadOnlyList<ICopyKind> All { get; } =
        [new BaselineKind(), new TableCopyKind(), new AtlasCopyKind(), new TemplateCopyKind(), new ClipCopyKind(), new LayerCopyKind(), new IndexCopyKind(), new SoundCopyKind(), new FontCopyKind(), new ImageCopyKind()];

    /// <summary>The kinds named (all when none is), or the first unknown name.</summary>
    public static IReadOnlyList<ICopyKind> Pick(IReadOnlyCollection<string> names, out string? unknown)
    {
        unknown = names.FirstOrDefault(n => All.All(k => !string.Equals(k.Name, n, StringComparison.OrdinalIgnoreCase)));
        return names.Count == 0 ? All : All.Where(k => names.Contains(k.Name, StringComparer.OrdinalIgnoreCase)).ToList();
    }
}
