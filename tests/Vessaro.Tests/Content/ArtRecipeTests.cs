using System.Text.Json.Nodes;
using SkiaSharp;
using Vessaro.ArtBuilder;

namespace Vessaro.Tests.Content;

/// <summary>
/// The art builder's reading of a recipe, drawn as the build draws it: a single piece of equipment sets the rarity
/// its icon's marks are drawn from with its own "k", as a line's "each" row sets it per piece.
/// </summary>
public sealed class ArtRecipeTests
{
    static readonly string Icons = RepoFolder.Below("content", "art", "ui", "icons.art.json");

    static readonly string[] Rarity = ["#9aa0a8", "#5ac050", "#4a9ae0", "#a060e0", "#f09a30"];

    static List<FrameJob> Expand(string sprite)
    {
        var recipe = JsonNode.Parse("""{ "out": "ui", "atlas": "icons", "outline": "#1c1626", "sprites": [ """ + sprite + " ] }")!.AsObject();
        return RecipeReader.Expand(Icons, recipe).jobs;
    }

    /// <summary>The ring icon's colour at a pixel: (22, 30) is its left side gem, shown from Epic on; (60, 19) its star, Legendary's.</summary>
    static SKColor At(FrameJob job, int x, int y)
    {
        using var frame = Render.Frame(job);
        return frame.GetPixel(x, y);
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData(""", "k": 2""", 2)]
    [InlineData(""", "k": 4""", 4)]
    [InlineData(""", "k": 5""", 5)]
    public void A_single_piece_draws_the_rarity_marks_and_takes_the_colours_of_its_own_k(string k, int rarity)
    {
        var job = Assert.Single(Expand("""{ "name": "equip_ring_epic", "svg": "icon/equip_ring.svg", "colors": { "rar": ["#9aa0a8", "#5ac050", "#4a9ae0", "#a060e0", "#f09a30"], "metal": "#c9953a" }""" + k + " }"));

        Assert.Equal("equip_ring_epic", job.Name);
        Assert.Equal(rarity, job.Vars["k"]);
        Assert.Equal(Rarity[rarity - 1], job.Colors["rar"]);
        var gem = SKColor.Parse(Rarity[rarity - 1]);
        Assert.Equal(rarity >= 4, At(job, 22, 30) == gem);
        Assert.Equal(rarity >= 5, At(job, 60, 19).Alpha > 0);
    }

    [Fact]
    public void A_line_of_pieces_draws_each_at_its_own_rarity_and_a_k_beside_each_is_refused()
    {
        var line = Expand("""{ "name": "equip_ring_{k}", "each": 5, "svg": "icon/equip_ring.svg", "colors": { "rar": ["#9aa0a8", "#5ac050", "#4a9ae0", "#a060e0", "#f09a30"], "metal": "#c9953a" } }""");
        Assert.Equal(new[] { "equip_ring_1", "equip_ring_2", "equip_ring_3", "equip_ring_4", "equip_ring_5" }, line.Select(j => j.Name));
        Assert.Equal(new[] { false, false, false, true, true }, line.Select(j => At(j, 22, 30) == SKColor.Parse(j.Colors["rar"])));

        var refused = Assert.Throws<InvalidDataException>(() => Expand("""{ "name": "equip_ring_{k}", "each": 5, "k": 4, "svg": "icon/equip_ring.svg" }"""));
        Assert.Contains("sprite equip_ring_{k} has both \"each\" and \"k\"", refused.Message);
    }
}
