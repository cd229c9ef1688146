using System.Text.RegularExpressions;
using System.Xml.Linq;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Tables;

/// <summary>Names and lines the player meets in more than one place say the same thing in each.</summary>
[Collection(WorldCollection.Name)]
public sealed class PlayerWordingTests
{
    private static string Repo => RepoFolder.Root;

    [Fact]
    public void A_perk_text_names_a_skill_only_as_the_captions_or_another_perk_call_it()
    {
        using var rig = new GameRig();
        using var folders = new TempDataFolders(Tables.ShippedContent);
        Vessaro.Tables.Config.LoadAllNow();
        var perks = Vessaro.Tables.Config.skillpassive.itemData.Values.ToList();
        // What the player reads as a name: the captions and messages, and the perks' own names.
        var read = Vessaro.Tables.Config.tips.itemData.Values.Select(t => t.Text).Concat(perks.Select(p => p.Passive_name)).ToList();
        var faults = new List<string>();
        foreach (var skill in Vessaro.Tables.Config.skilldata.itemData.Values.Select(s => s.Name).Where(n => !string.IsNullOrWhiteSpace(n)).Distinct())
        {
            var word = new Regex(@"\b" + Regex.Escape(skill) + @"\b");
            if (read.Any(r => word.IsMatch(r))) continue;
            foreach (var perk in perks.Where(p => word.IsMatch(p.Passive_desc)))
                faults.Add($"T_skillpassive {perk.PassiveID} \"{perk.Passive_desc}\" calls a skill \"{skill}\", which no caption or perk does");
        }
        Assert.Empty(faults);
    }

    /// <summary>The lines of an SVG's texts, the game's name left out, once each.</summary>
    private static SortedSet<string> Subtitles(string svg)
    {
        var ns = XNamespace.Get("http://www.w3.org/2000/svg");
        var texts = XDocument.Load(Path.Combine(Repo, "content", "art", "ui", "screen", svg)).Descendants(ns + "text").Select(t => t.Value.Trim());
        return new SortedSet<string>(texts.Where(t => !t.Equals("Vessaro", StringComparison.OrdinalIgnoreCase)), StringComparer.Ordinal);
    }

    [Fact]
    public void The_title_and_the_start_up_screen_carry_the_same_subtitle()
    {
        var title = Subtitles("logo.svg");
        Assert.NotEmpty(title);
        Assert.Equal(title, Subtitles("splash.svg"));
    }
}
