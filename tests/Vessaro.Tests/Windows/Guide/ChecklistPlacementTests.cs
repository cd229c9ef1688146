using Vessaro.Tests.Run;

namespace Vessaro.Tests.Windows.Guide;

/// <summary>
/// The tutorial's checklist at home hides none of the characters it sends the player to: walking up to each
/// one, the character is drawn clear of the list and its greeting over it, in the window shapes the game
/// scales to. The walk is one of the hub's placement cases (<see cref="HubCases.ChecklistWalk"/>).
/// </summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class ChecklistPlacementTests
{
    public static TheoryData<int, int> Shapes()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in HubCases.ChecklistShapes) data.Add(w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Walking_up_to_each_character_shows_it_clear_of_the_checklist_and_its_greeting_over_it(int w, int h)
    {
        List<string> problems;
        using (var rig = HubCases.ReturningPlayerAtHome())
        {
            problems = HubCases.ChecklistWalk(rig, w, h);
            problems.AddRange(rig.Problems);
        }
        Assert.True(problems.Count == 0, problems.Count == 0 ? "" : string.Join("\n", problems) + HubPlaceFinder.Answer);
    }
}
