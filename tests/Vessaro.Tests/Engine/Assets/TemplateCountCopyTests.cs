using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Particles;
using Vessaro.Windows;

namespace Vessaro.Tests.Engine.Assets;

/// <summary>
/// A data-folder copy of a template whose components ask for more of what they make than any template needs
/// (particles, a burst's sparks), or for a burst and a rate that add up past the integer range: the copy is
/// loaded through the asset library and played, and each component makes no more than its stated limit,
/// logged once, and throws nothing.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class TemplateCountCopyTests : IDisposable
{
    private readonly TempFolder temp = new();

    public TemplateCountCopyTests() => TemplateComponents.Register(typeof(UIBurst).Assembly);

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("ParticleEmitter", """{ "maxParticles": 2147483647, "burstCount": 2147483647, "lifetime": 10 }""", ParticleEmitter.MostParticles, true)]
    [InlineData("ParticleEmitter", """{ "maxParticles": 1000000, "burstCount": 1000000, "lifetime": 10 }""", ParticleEmitter.MostParticles, true)]
    [InlineData("ParticleEmitter", """{ "maxParticles": 500, "burstCount": 1, "rate": 1e30, "lifetime": 10 }""", 500, false)]
    [InlineData("UIBurst", """{ "count": 100000 }""", UIBurst.MostSparks, true)]
    public void A_count_in_a_template_copy_makes_no_more_than_its_limit(string type, string props, int made, bool held)
    {
        temp.Write("pkg/fx/spray.json", """{ "name": "spray", "rect": true }""");
        temp.Write("data/fx/spray.json", $$"""{ "name": "spray", "rect": true, "components": [ { "type": "{{type}}", "props": {{props}} } ] }""");
        var world = World.Reset();
        using var log = LogCapture.OfThisThread();

        var copy = SceneObject.Instantiate(new AssetLibrary(temp.Sub("pkg"), temp.Sub("data")).LoadTemplate("fx", "spray")!);
        var emitter = copy.GetComponent<ParticleEmitter>();
        emitter?.Play();
        copy.GetComponent<UIBurst>()?.Play();
        world.Step(3);

        Assert.Equal(made, emitter?.particleCount ?? copy.transform.childCount);
        Assert.Empty(log.Errors);
        Assert.Equal(held ? 1 : 0, log.Lines(LogLevel.Warning, "at most").Count);
    }
}
