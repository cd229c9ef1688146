namespace Vessaro.Tests.Core.LayerFixture.High;

/// <summary>A type of the higher layer of the fixture.</summary>
internal sealed class Roof
{
}
