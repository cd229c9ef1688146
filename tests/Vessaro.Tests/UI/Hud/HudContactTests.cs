/*
 * Sends the contact events that the run would send and checks how the HUD answers: which button it
 * offers, what a press sends back and when the character's bubble comes and goes. Scene opens the
 * HUD and starts recording PLAYER_CTRL_SEL, so a press can be read from rig.Events. Entering a
 * contact must come before the press, and the exit event afterwards clears what was remembered.
 * The last test needs no HUD and checks the mini-map's link rule on bare room data.
 */
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.UI.Hud;

/// <summary>The action button, the character dialogue and the mini-map's links.</summary>
[Collection(WorldCollection.Name)]
public sealed class HudContactTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it, hence the using block in each test.
    /// </summary>
    private static (GameRig rig, MainFightView hud) Scene()
    {
        var rig = HudRig.Open(out var hud, out _);
        rig.Record(EventMsg.PLAYER_CTRL_SEL);
        return (rig, hud);
    }

    /// <summary>
    /// Map events answer with a number, so the text "7" comes back as the int 7, while a character
    /// answers with its name. With no contact at all the press still sends an event, carrying an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("ENTER_MAP_EVENT", 1000, 1000)]
    [InlineData("ENTER_MAP_EVENT", "7", 7)]
    [InlineData("ENTER_NPC_EVENT", "shop", "shop")]
    [InlineData(null, null, "")]
    public void The_action_button_answers_with_what_the_thing_in_contact_sent(string? contact, object? payload, object answer)
    {
        var (rig, hud) = Scene();
        using (rig)
        {
            if (contact != null) CoreMgr.Send(contact, payload);
            if (contact != null)
            {
                Assert.False(hud.attackGroup!.activeSelf);
                Assert.True(hud.npcTouch!.activeSelf);
            }

            hud.ClickNcpTouch(hud.npcTouchBtn);

            var (name, data) = Assert.Single(rig.Events);
            Assert.Equal(EventMsg.PLAYER_CTRL_SEL, name);
            Assert.Equal(answer, data);
            // The character exit event ends a map contact too, and the remembered id and name both
            // go back to their empty values.
            CoreMgr.Send(EventMsg.EXIT_NPC_EVENT, payload);
            Assert.True(hud.attackGroup!.activeSelf);
            Assert.False(hud.npcTouch!.activeSelf);
            Assert.Equal((0, ""), (hud.collideId, hud.collideName));
        }
    }

    [Fact]
    public void A_character_bubble_greets_after_a_fifth_of_a_second_and_fades_out_thirty_seconds_after_contact()
    {
        var (rig, hud) = Scene();
        using (rig)
        {
            // Past the tutorial, whose lines would take the greeting's place.
            PlayerSaveData.Instance.guideIndex = ContentValidator.TutorialSteps + 1;
            CoreMgr.Send(EventMsg.ENTER_NPC_EVENT, "shop");
            // The text is set on contact, before the box itself appears.
            Assert.Equal(UIUtil.Tips(T_tips.UID.tips_npc_shop), hud.dialogText!.text);
            rig.StepSeconds(0.15f);
            Assert.False(hud.dialogBox!.activeSelf);
            rig.StepSeconds(0.1f);
            Assert.True(hud.dialogBox.activeSelf);
            Assert.Equal(1f, hud.dialogGroup!.alpha);
            // Time since contact is now 28.85 seconds and the bubble is still solid. The next
            // steps reach 29.25, in the middle of the fade, and 30.2, when it is gone.
            rig.StepSeconds(28.6f);
            Assert.Equal(1f, hud.dialogGroup.alpha);
            rig.StepSeconds(0.4f);
            Assert.InRange(hud.dialogGroup.alpha, 0.01f, 0.99f);
            rig.StepSeconds(0.95f);
            Assert.Equal(0f, hud.dialogGroup.alpha);
            Assert.True(hud.dialogBox.activeSelf);    // invisible but there until the contact ends
            CoreMgr.Send(EventMsg.EXIT_NPC_EVENT, "shop");
            Assert.False(hud.dialogBox.activeSelf);
        }
    }

    /// <summary>
    /// The first two presses come before the greeting is due at 0.2 seconds, the third while it is
    /// on screen. The further second of stepping would reveal a greeting that was still pending.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.15f)]
    [InlineData(0.5f)]
    public void A_press_of_the_action_button_puts_the_bubble_away_for_good_even_while_it_greets(float after)
    {
        var (rig, hud) = Scene();
        using (rig)
        {
            PlayerSaveData.Instance.guideIndex = ContentValidator.TutorialSteps + 1;
            CoreMgr.Send(EventMsg.ENTER_NPC_EVENT, "ADlauncher");
            rig.StepSeconds(after);
            hud.ClickNcpTouch(hud.npcTouchBtn);
            rig.StepSeconds(1f);
            Assert.False(hud.dialogBox!.activeSelf);
        }
    }

    [Fact]
    public void A_map_event_payload_that_is_no_number_keeps_the_id_but_still_offers_the_button()
    {
        var (rig, hud) = Scene();
        using (rig)
        {
            // Stores a valid id first, so that the unreadable "altar" has something to leave
            // untouched.
            CoreMgr.Send(EventMsg.ENTER_MAP_EVENT, 5);
            CoreMgr.Send(EventMsg.ENTER_MAP_EVENT, "altar");
            Assert.Equal(5, hud.collideId);
            Assert.True(hud.npcTouch!.activeSelf);
            // Set by hand, so the out event has a flag to clear.
            hud.isOpenEvent = true;
            CoreMgr.Send(EventMsg.ENTER_MAP_EVENT_OUT);
            Assert.False(hud.isOpenEvent);
            Assert.True(hud.npcTouch.activeSelf);      // the out event leaves the button
        }
    }

    public enum Kind { Born, End, Other }

    /// <summary>
    /// A born or end room asks only whether the other room is on the true path; its own flag does
    /// not count. An end room off the path therefore links to an ordinary room on it, but a born
    /// room on the path does not link to an end room off it. Between two ordinary rooms the path
    /// does not matter.
    /// </summary>
    [Theory]
    [InlineData(Kind.Other, false, Kind.Other, false, true)]
    [InlineData(Kind.Born, false, Kind.Other, false, false)]
    [InlineData(Kind.Born, false, Kind.Other, true, true)]
    [InlineData(Kind.Other, false, Kind.End, true, false)]
    [InlineData(Kind.Other, true, Kind.End, true, true)]
    [InlineData(Kind.Born, true, Kind.End, true, true)]
    [InlineData(Kind.Born, true, Kind.End, false, false)]
    [InlineData(Kind.End, false, Kind.Other, true, true)]
    public void Born_and_end_rooms_link_on_the_map_only_to_rooms_on_the_true_path(Kind a, bool aOnPath, Kind b, bool bOnPath, bool linked)
    {
        static MapStruct Room(Kind k, bool onPath) => new() { type = k switch { Kind.Born => MapType.born, Kind.End => MapType.end, _ => MapType.monster }, isTruePath = onPath };
        Assert.Equal(linked, SmallMapViewItem.Linked(Room(a, aOnPath), Room(b, bOnPath)));
        // The same pair in reverse order, since a link must not depend on which room is asked
        // first.
        Assert.Equal(linked, SmallMapViewItem.Linked(Room(b, bOnPath), Room(a, aOnPath)));
    }
}
