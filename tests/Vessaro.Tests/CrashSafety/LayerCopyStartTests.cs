using System.Text;
using Vessaro.Engine.Physics;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game started over a data-folder copy of the layer matrix that is no matrix, or that leaves out
/// pairs the packaged one has (nothing meeting anything, the hero meeting nothing): the copy is named once and
/// the packaged matrix is in force. Before, a copy that read was taken whatever it left out, and the hero walked
/// through walls and past the start circle's trigger; one that did not read was replaced by the built-in matrix
/// without naming the packaged file. A copy that adds a layer and its pairs is in force.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class LayerCopyStartTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("not JSON", "{ \"layers\": ")]
    [InlineData("a layer past the 32 there are", """{ "layers": { "player": 32 }, "collide": {} }""")]
    [InlineData("nothing meets anything", """{ "layers": { "player": 8, "wall": 10 }, "collide": {} }""")]
    [InlineData("the hero meets nothing", """{ "layers": { "player": 8, "enemy": 9, "wall": 10 }, "collide": { "Default": ["*"], "enemy": ["enemy", "wall"] } }""")]
    public void A_layer_matrix_copy_that_is_no_matrix_or_leaves_out_a_packaged_pair_is_named_once_and_the_packaged_matrix_used(string what, string copy)
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        game.Put(LayerMatrix.RelativePath, Encoding.UTF8.GetBytes(copy));

        Assert.True(game.TimedStart(output, what), "the game did not reach its title and home hub");

        var packaged = Path.Combine(RunRig.PackagedContent, LayerMatrix.RelativePath);
        Assert.True(LayerMatrix.Current.SameAs(LayerMatrix.Parse(File.ReadAllText(packaged), out _)!), "the packaged layer matrix is not in force");
        Assert.Single(game.Errors(Path.Combine(game.Data, LayerMatrix.RelativePath), "passed over", packaged));
        Assert.Single(game.Logged(Path.Combine(game.Data, LayerMatrix.RelativePath)));
    }

    [Fact]
    public void A_layer_matrix_copy_that_adds_a_layer_and_its_pairs_is_in_force()
    {
        var packaged = File.ReadAllText(Path.Combine(RunRig.PackagedContent, LayerMatrix.RelativePath));
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        game.Put(LayerMatrix.RelativePath, Encoding.UTF8.GetBytes(packaged
            .Replace("\"Bulleteff2\": 18", "\"Bulleteff2\": 18, \"fog\": 20", StringComparison.Ordinal)
            .Replace("\"Default\": [\"*\"],", "\"Default\": [\"*\"], \"fog\": [\"player\"],", StringComparison.Ordinal)));

        Assert.True(game.TimedStart(output, "a layer added"), "the game did not reach its title and home hub");

        Assert.True(LayerMatrix.Current.Collides("fog", "player"));
        Assert.True(LayerMatrix.Current.Collides("player", "wall"));
        Assert.Empty(game.Logged(Path.Combine(game.Data, LayerMatrix.RelativePath)));
    }
}
