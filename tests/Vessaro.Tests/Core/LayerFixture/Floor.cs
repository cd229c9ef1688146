using Vessaro.Tests.Core.LayerFixture.High;

namespace Vessaro.Tests.Core.LayerFixture.Low;

/// <summary>A type of a low layer that uses one of a higher layer.</summary>
internal sealed class Floor
{
    public Roof Above { get; } = new();
}
