using Vessaro.Engine;
using Vessaro.Engine.Animation;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Vessaro.Windows;

namespace Vessaro.Tests.Equipment;

/// <summary>The stamina stones by the home hub's portal: lit by whole fives of stamina, their glow restarting only on a rise.</summary>
[Collection(WorldCollection.Name)]
public sealed class StaminaStoneTests
{
    [Fact]
    public void Stones_light_by_fives_and_a_lit_stone_glows_anew_only_when_the_stamina_rose()
    {
        using var game = new RunRig();
        var home = game.Run.homeMap!;
        Assert.Equal(4, home.StoneItems.Count);
        var stone = home.StoneItems[0];
        var clips = stone.GetComponent<ClipPlayer>()!;

        game.Profile.pow = 12;
        home.ShowStone();
        game.Step(3);
        Assert.Equal([StoneItem.Lit, StoneItem.Lit, StoneItem.Dark, StoneItem.Dark], home.StoneItems.Select(s => s.GetComponent<ClipPlayer>()!.currentClip));

        // The same stamina again: the glow runs on undisturbed.
        game.StepSeconds(0.3f);
        var into = clips.time + clips.loopCount * clips.currentLength;
        home.ShowStone();
        Assert.True(clips.time + clips.loopCount * clips.currentLength >= into && into > 0f);

        // A rise restarts it from its first frame.
        game.Profile.pow = 13;
        home.ShowStone();
        Assert.Equal(0f, clips.time);

        // Hidden and shown again, the next request plays its state even without a change.
        game.StepSeconds(0.3f);
        stone.gameObject.SetActive(false);
        Assert.Equal(string.Empty, stone.curPlay);
        stone.gameObject.SetActive(true);
        game.Profile.pow = 12;
        stone.ShowStone();
        Assert.Equal((StoneItem.Lit, 0f), (stone.curPlay, clips.time));

        // Below five all go dark; a request while put away is only noted.
        game.Profile.pow = 4;
        stone.gameObject.SetActive(false);
        home.ShowStone();
        Assert.Equal(StoneItem.Dark, stone.curPlay);
        Assert.Equal(StoneItem.Dark, home.StoneItems[1].GetComponent<ClipPlayer>()!.currentClip);
        Assert.Equal(StoneItem.Lit, clips.currentClip);
        Assert.Empty(game.Problems);
    }
}
