/*
 * Presses and releases skill buttons by calling their handlers directly and steps the rig's clock
 * to watch charges, cooldowns and holds. The static attack callback is replaced by a recorder, so
 * a cast ends up in the shared Casts list instead of in a fight. That list outlives a test, so
 * each setup clears it before anything is pressed. Cooldown ends are checked by sampling shortly
 * before and shortly after the expected moment.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Windows;

namespace Vessaro.Tests.UI.Hud;

/// <summary>The skill buttons: charges and cooldown, hold modes, cooldown factors and empty slots.</summary>
[Collection(WorldCollection.Name)]
public sealed class SkillButtonTests
{
    /// <summary>
    /// One entry per cast: skill id (0 for no skill), cast type, charges used and the world time of
    /// the cast.
    /// </summary>
    private static readonly List<(int id, int type, int used, float at)> Casts = new();

    /// <summary>
    /// Puts the given row on the first button of a fresh HUD; the caller disposes the rig.
    /// </summary>
    private static (GameRig rig, SkillBtnView button) Button(T_skilldata row)
    {
        var rig = HudRig.Open(out var hud, out _);
        Casts.Clear();
        SkillBtnView.attack = (skill, type, used) => Casts.Add((skill?.Id ?? 0, type, used, rig.World.Time.time));
        var button = hud.skillbtnList[0];
        button.SetSkill(row, false);
        return (rig, button);
    }

    // Basic attacks (Skill_type 1) never need magic, so no hero is needed to press them.
    private static T_skilldata Skill(int clips = 0, float clipsCd = 0f, float cd = 4f, int userType = 0, int aim = 0, int cost = 0, int type = 1) => new()
    {
        Id = 9001, Icon = "skill_arrow", Skill_cd = cd, Skill_clips = clips, Skill_clips_cd = clipsCd, User_type = userType,
        SkillAimType = aim, Skill_MagicReduce = cost, Skill_type = type,
    };

    /// <summary>
    /// The same badge shows either the charges left or the cost, and "-" stands for a hidden one.
    /// </summary>
    private static string Badge(SkillBtnView b) => b.ClipsBg!.activeSelf ? b.Clips!.text : "-";

    [Fact]
    public void Three_charges_cool_down_briefly_twice_then_fully_and_the_badge_counts_them_down()
    {
        var (rig, button) = Button(Skill(clips: 3, clipsCd: 0.5f, cd: 4f));
        using (rig)
        {
            Assert.Equal("3", Badge(button));
            var seen = new List<string>();
            void Release(float wait)
            {
                button.OnStart(button.gameObject);
                button.OnOut(button.gameObject);
                seen.Add(Badge(button));
                // Samples 0.05 s on either side of the expected end: for a wait of 0.5 s, at 0.45
                // s and 0.55 s.
                rig.StepSeconds(wait - 0.05f);
                seen.Add(button.isOkAtk ? "ready" : "cooling");
                rig.StepSeconds(0.1f);
                seen.Add(button.isOkAtk ? "ready" : "cooling");
            }
            Release(0.5f);
            Release(0.5f);
            Release(4f);

            // Each release gives three entries: badge, state before the end, state after it. The
            // third release spends the last charge, hides the badge and starts the full 4 s.
            Assert.Equal(["2", "cooling", "ready", "1", "cooling", "ready", "-", "cooling", "ready"], seen);
            Assert.Equal("3", Badge(button));
            // The used count runs 1, 2 and is back at 0 for the cast that empties the charges.
            Assert.Equal([1, 2, 0], Casts.Select(c => c.used));
            Assert.All(Casts, c => Assert.Equal(0, c.type));
        }
    }

    [Fact]
    public void A_skill_without_charges_shows_its_cost_and_a_press_while_cooling_is_lost()
    {
        var (rig, button) = Button(Skill(cost: 20, cd: 1f));
        using (rig)
        {
            button.OnStart(button.gameObject);
            button.OnOut(button.gameObject);
            Assert.Equal(1f, button.Mask!.fillAmount);
            // This release falls within the cooldown and must add no cast.
            button.OnOut(button.gameObject);
            Assert.Single(Casts);
            rig.StepSeconds(0.5f);
            Assert.InRange(button.Mask.fillAmount, 0.4f, 0.6f);
            // Brings the total to 1.05 s, just past the 1 s cooldown.
            rig.StepSeconds(0.55f);
            // The release alone casts; no new press comes before it.
            button.OnOut(button.gameObject);
            Assert.Equal(2, Casts.Count);
            Assert.Equal("20", Badge(button));
        }
    }

    [Fact]
    public void A_held_button_in_hold_mode_casts_its_hold_at_three_tenths_and_its_release_under_the_cooldown()
    {
        var (rig, button) = Button(Skill(aim: 1));
        using (rig)
        {
            button.SetCdType(1);
            var start = rig.World.Time.time;
            button.OnStart(button.gameObject);
            rig.StepSeconds(0.5f);
            button.OnOut(button.gameObject);

            // Type 1 is the cast made during the hold, type 0 the one made on release.
            Assert.Equal([1, 0], Casts.Select(c => c.type));
            // The range around 0.3 s leaves room for whole frames.
            Assert.InRange(Casts[0].at - start, 0.28f, 0.34f);
            Assert.InRange(Casts[1].at - start, 0.49f, 0.53f);
            Assert.False(button.isOkAtk);
            Assert.False(button.isLock);
        }
    }

    [Fact]
    public void Cooldown_factors_compound_for_aimed_skills_and_a_temporary_one_applies_until_it_is_lifted()
    {
        var (rig, button) = Button(Skill(cd: 5f, aim: 1));
        using (rig)
        {
            button.SetCdTimePb(20, false);
            button.SetCdTimePb(20, false);
            // Each lasting 20 percent cut works on the value already reduced: 5 x 0.8 x 0.8 = 3.2,
            // where adding them would give 3.
            Assert.Equal(3.2f, button.clickTime, 3);
            button.SetCdTimePb(20, true);
            button.OnOut(button.gameObject);
            // Still short of 2.56 s, but past the 2.5 s that would do if the cuts were added up
            // instead.
            rig.StepSeconds(2.5f);
            Assert.False(button.isOkAtk);
            rig.StepSeconds(0.15f);                     // 3.2 x 0.8 = 2.56 s
            Assert.True(button.isOkAtk);
            button.SetCdTimePb(0, true);
            // A temporary cut of 0 brings the factor back to 1.
            Assert.Equal(1f, button.tempPb);
        }
    }

    [Fact]
    public void An_empty_slot_disables_its_button_and_the_equipment_event_restores_the_worn_skills()
    {
        using var rig = HudRig.Open(out var hud, out _);
        Casts.Clear();
        SkillBtnView.attack = (skill, type, used) => Casts.Add((skill?.Id ?? 0, type, used, 0));
        var ids = PlayerSaveData.GetPlayerWerEquipSkillId();
        Assert.Equal(["Attack", "Skill1", "Skill2"], hud.skillbtnList.Select(b => b.name));
        // A worn skill id of 0 means an empty slot, and its button must be disabled from the
        // start.
        for (var i = 0; i < 3; i++) Assert.Equal(ids[i] == 0, hud.skillbtnList[i].isDisabled);

        var last = hud.skillbtnList[2];
        last.DisabledSkill();
        Assert.True(last.IsGrey);
        Assert.False(last.Skillicon!.gameObject.activeSelf);
        // A full press and release on the disabled button must leave Casts empty.
        last.OnStart(last.gameObject);
        last.OnOut(last.gameObject);
        Assert.Empty(Casts);

        // Fills the slot with a skill that is not worn, so the event has to replace it with the
        // profile's.
        last.SetSkill(Skill(), false);
        CoreMgr.Send(EventMsg.UPDATE_EQUIPINFO);
        Assert.Equal(ids[2] == 0, last.isDisabled);
        if (ids[2] != 0) Assert.Equal(ids[2], last.GetSkill!.Id);
        // The controller must hand out the HUD's own list, not a copy.
        Assert.Same(hud.skillbtnList, MainFightCtrl.Instance.GetSkillBtnView());
    }
}
