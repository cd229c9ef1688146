using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Vessaro.Generators;

/// <summary>Where a finding points, kept as plain values so the model stays comparable between runs.</summary>
internal sealed record LocationInfo(string Path, TextSpan Span, LinePositionSpan Lines)
{
    public Location ToLocation() => Location.Create(Path, Span, Lines);

    public static LocationInfo? From(Location location) =>
        location.SourceTree == null ? null : new LocationInfo(location.SourceTree.FilePath, location.SourceSpan, location.GetLineSpan().Span);
}
