/*
 * Follows actors through death and what comes after it: the hero's death event, revive and shield,
 * and a monster's death look, greying, hiding, rewards and reuse from the pool. It also covers the
 * zoom-out power, which shrinks a victim and lets the hero crush it. Tests kill with SetHurt and
 * InstantKill, or with CheckHurt where the hit itself matters, then step the world past the timers
 * before looking at the actor. Expected values are often read from the same tables and tuning
 * values the game uses.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Run;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Actors;

[Collection(WorldCollection.Name)]
public sealed class DeathTests
{
    /// <summary>
    /// The row's flat damage and element are left as they are, so the tests here rely on a hit
    /// being lethal, absorbed or merely landing, not on an exact amount.
    /// </summary>
    private static T_skilldata Plain() => ActorRig.Skill(2301, s =>
    {
        s.HitEffect = 0;
        s.HitBuffid = [0];
        s.HitBuffidself = [0];
        s.Skill_type = (int)SkillType.BreakOut;
        s.HurtRDW = 1f;
    });

    [Fact]
    public void A_killed_hero_dies_once_and_a_revive_brings_it_back_whole()
    {
        using var a = new ActorRig();
        a.Rig.Record(EventMsg.PLYAER_DIE);
        var hero = a.Hero();
        var attacker = a.Monster(2001, 3, 0);

        // Leaves the hero with 1 health, so the first hit below surely kills. The second hit finds
        // it dead and must not send the death event again.
        hero.SetHurt(hero.currHp - 1, false, null);
        hero.CheckHurt(5000, 1f, attacker, Vector3.Zero, Plain(), true, true);
        hero.CheckHurt(5000, 1f, attacker, Vector3.Zero, Plain(), true, true);

        Assert.Equal([EventMsg.PLYAER_DIE], a.Rig.EventNames);
        Assert.Same(hero, a.Rig.Events[0].data);
        Assert.True(hero.IsDeath());
        Assert.False(hero.isReady);
        Assert.Equal(ActorStateType.DIE, hero.getNowStateType());
        Assert.Equal("death", hero.currAnima);
        Assert.False(hero.collide!.enabled);
        Assert.False(hero.Rigid!.simulated);
        // A dead actor refuses an ordinary state change; it is Revive that brings it back to IDLE.
        hero.ChangeSkill(ActorStateType.IDLE, string.Empty);
        Assert.Equal(ActorStateType.DIE, hero.getNowStateType());

        hero.Revive();

        Assert.Equal(hero.playerData!.MaxHp, hero.currHp);
        Assert.Equal(hero.playerData.MaxMagic, hero.currMagic);
        Assert.True(hero.isReady);
        Assert.True(hero.collide.enabled);
        Assert.True(hero.Rigid.simulated);
        Assert.Equal(ActorStateType.IDLE, hero.getNowStateType());
        Assert.Equal(0, hero.atktop);
    }

    [Fact]
    public void A_revived_hero_stands_up_shielded_for_the_revive_skill_s_buff_time_and_is_hurt_again_after_it()
    {
        using var a = new ActorRig();
        var hero = a.Hero();
        var attacker = a.Monster(2001, 3, 0);
        // The shield is found the way the tables link it: a tuning value gives the revive skill's
        // id, and that skill's first hit buff is the shield.
        var skill = Vessaro.Tables.Config.skilldata.GetData(Vessaro.Tables.Config.GetConfigValue(ConfigIds.ReviveSkill, 0))!;
        var shield = Vessaro.Tables.Config.Buff.GetData(skill.HitBuffid[0])!;
        // Guards the table data the test rests on, so a changed row fails here and not in the
        // timing checks below.
        Assert.Equal(5, shield.BuffType);
        hero.SetHurt(PlayerAction.InstantKill, false, null);

        hero.Revive();
        a.Step();
        var full = hero.currHp;
        // From the first frame on its feet to a moment before the buff's time (and its half second of grace) runs out.
        for (var t = 0f; t < shield.Buff_time; t += 0.5f)
        {
            hero.CheckHurt(100, 1f, attacker, Vector3.Zero, Plain(), true, false);
            Assert.Equal(full, hero.currHp);
            a.StepSeconds(0.5f);
        }
        // The loop ends once the buff's time has passed, and this second also clears the grace.
        // With a buff time of 3, hits fall at 0 to 2.5 s, the loop ends at 3 s and the last hit
        // comes at 4 s, past the 3.5 s limit.
        a.StepSeconds(1f);
        hero.CheckHurt(100, 1f, attacker, Vector3.Zero, Plain(), true, false);
        Assert.True(hero.currHp < full, "the shield outlasted its buff");
    }

    [Fact]
    public void A_monster_fighter_plays_its_death_greys_and_stops_a_room_object_disappears()
    {
        using var a = new ActorRig();
        var m = a.Monster(2001, 0, 0);
        var crate = a.Monster(4003, 3, 0);
        crate.SetReady();
        a.StepSeconds(2f);

        m.SetHurt(PlayerAction.InstantKill, false, null);
        crate.SetHurt(PlayerAction.InstantKill, false, null);

        Assert.Equal("death", m.currAnima);
        Assert.Equal("death", crate.currAnima);
        // The crate stops in the same call that kills it, while the fighter goes on until it turns
        // grey.
        Assert.True(crate.IsStop);
        a.StepSeconds(1.6f);
        Assert.False(crate.gameObject.activeSelf);
        // 1.5 s after death the body turns grey and stops; it is hidden after the tuning value's seconds.
        Assert.True(m.IsStop);
        var sprite = m.body!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(128f / 255f, sprite.color.r, 0.01f);
        // Brings the time since the kill to 2.1 s, by which the fighter must be hidden as well.
        a.StepSeconds(0.5f);
        Assert.False(m.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(GamePlayMode.Normal, "death", 0)]
    [InlineData(GamePlayMode.Angle, "die_angel", ConfigIds.AngelDeathEffect)]
    [InlineData(GamePlayMode.Devil, "die_devil", ConfigIds.DevilDeathEffect)]
    [InlineData((GamePlayMode)7, null, 0)]
    public void A_monster_dies_with_the_look_of_the_runs_mode_and_greys_in_any_mode(GamePlayMode mode, string? clip, int effectUid)
    {
        using var a = new ActorRig();
        a.Run.maindata.currGamePlayMode = mode;
        var m = a.Monster(2001, 0, 0);
        a.StepSeconds(2f);
        var before = m.currAnima;

        m.SetHurt(PlayerAction.InstantKill, false, null);

        Assert.Equal(clip ?? before, m.currAnima);
        var effects = m.GetComponentsInChildren<EffectPlay>().Select(e => e.effcfg?.Id ?? 0).ToList();
        // The id in the row is that of a tuning value, not of an effect, so the effect to look for
        // is read through GetConfigValue.
        if (effectUid != 0) Assert.Contains(Vessaro.Tables.Config.GetConfigValue(effectUid, 0), effects);
        else Assert.Empty(effects);
        a.StepSeconds(1.6f);
        Assert.True(m.IsStop);
        Assert.Equal(128f / 255f, m.body!.GetComponent<SpriteRenderer>()!.color.r, 0.01f);
    }

    [Theory]
    [InlineData("monster", 1, 1)]
    [InlineData("boss", 0, 0)]
    [InlineData("called boss", 0, 0)]
    public void Only_an_ordinary_monsters_kill_pays_the_run_experience_and_magic_and_every_kill_is_counted(string kind, int exp, int magicBalls)
    {
        using var a = new ActorRig();
        var m = a.Monster(kind == "monster" ? 2001 : 3001, 0, 0);
        // The run makes a depth's boss with SetIsBoss and a boss a skill calls into the room with CheckCallBoss.
        if (kind == "boss") m.SetIsBoss(true);
        if (kind == "called boss") m.CheckCallBoss();
        a.StepSeconds(2f);
        var run = a.Run;
        // The counters are read before the kill, so the check is on a difference of one and not on
        // their absolute values.
        var kills = (run.maindata.killMonsterTop, run.maindata.killBossTop);

        m.SetHurt(PlayerAction.InstantKill, false, null);

        Assert.Equal(exp, run.addExp);
        // For a boss magicBalls is 0, so the expected magic is 0 whatever its killMagicBall holds.
        Assert.Equal(magicBalls * m.killMagicBall, run.addMagic);
        var counted = m.IsBoss ? (kills.killMonsterTop, kills.killBossTop + 1) : (kills.killMonsterTop + 1, kills.killBossTop);
        Assert.Equal(counted, (run.maindata.killMonsterTop, run.maindata.killBossTop));
    }

    [Fact]
    public void A_monster_reused_from_the_pool_keeps_no_death_timer_mark_or_old_fire_ports()
    {
        using var a = new ActorRig();
        var m = a.Monster(2001, 0, 0);
        a.StepSeconds(2f);
        m.SetHurt(PlayerAction.InstantKill, false, null);
        a.StepSeconds(0.5f);
        // Returned to the pool half a second after death, while the 1.5 s greying timer is still
        // pending.
        m.ClearAll();

        var again = a.Monster(2001, 0, 0);
        // Long enough for a leftover timer to go off: if it had survived the reuse, the monster
        // would be grey and stopped by now.
        a.StepSeconds(2.5f);

        // Proves that the pool really handed back the same object; with a new one the checks below
        // would show nothing about clearing.
        Assert.Same(m, again);
        Assert.False(again.IsStop);
        Assert.False(again.IsDeath());
        Assert.Null(again.targetPanel);
        Assert.Equal(PlayerAction.PlayerState.Normal, again.currPlayerState);
        var tint = PlayerActor.ParseRoleColor(Vessaro.Tables.Config.Role_Info.GetData(2001)!.Role_color);
        Assert.Equal(tint.r, again.body!.GetComponent<SpriteRenderer>()!.color.r, 0.01f);
        Assert.Equal(1, again.Bullet!.Children.Count(c => c.name == PlayerAction.FirePortName && SceneObject.IsAlive(c)));
    }

    [Fact]
    public void The_attackers_zoom_out_power_shrinks_its_victim_with_the_attackers_own_chances()
    {
        using var a = new ActorRig();
        var hero = a.Hero();
        hero.skillPassiveMgr!.currSkillType = SkillEffectType2.hit_zoomout;
        // The parameters are set on the hero alone, so the shrinking of the monster has to be
        // decided from the attacker's side.
        hero.skillPassiveMgr.specialPowParm = new Dictionary<int, int> { [1019] = 100, [1020] = 0, [1021] = 50 };
        var m = a.Monster(2008, 2, 0);
        a.StepSeconds(2f);
        m.isAiRun = false;

        m.CheckHurt(1, 1f, hero, hero.transform.position, Plain(), true, false);
        // The hero holding the power is not shrunk by the hits it takes.
        hero.CheckHurt(1, 1f, m, m.transform.position, Plain(), true, false);

        Assert.Equal(PlayerAction.PlayerState.Reduce, m.currPlayerState);
        Assert.Equal(PlayerAction.PlayerState.Normal, hero.currPlayerState);
        a.StepSeconds(1.1f);
        Assert.Equal(0.5f, m.transform.localScale.Y, 0.01f);
    }

    [Fact]
    public void Crushing_a_shrunk_enemy_kills_it_at_once_and_heals_the_hero_by_its_power()
    {
        using var a = new ActorRig();
        var hero = a.Hero();
        hero.skillPassiveMgr!.currSkillType = SkillEffectType2.hit_zoomout;
        hero.skillPassiveMgr.specialPowParm = new Dictionary<int, int> { [1021] = 10 };
        var m = a.Monster(2008, 1.2f, 0);
        a.StepSeconds(2f);
        // The shrunk state is set by hand, which keeps this test independent of the hit and its
        // chances.
        m.currPlayerState = PlayerAction.PlayerState.Reduce;
        // Makes room below full health for the heal to show. The invulnerability that follows
        // keeps the monster from changing the health being compared.
        hero.SetHurt(200, false, null);
        hero.SetIsGod(1);
        var hp = hero.currHp;

        hero.ChangeSkill(ActorStateType.MOVE, string.Empty);
        hero.MovePos(new Vector3(1, 0, 0), 1f);
        // The hero walks at the monster until it dies; the limit of 45 steps, one second, makes a
        // missed crush fail the check below instead of looping forever.
        for (var i = 0; i < 45 && !m.IsDeath(); i++) a.Step();

        Assert.True(m.IsDeath());
        Assert.Equal("death", m.currAnima);
        // The value 10 under key 1021 is a percentage of maximum health, cut to a whole number: a
        // maximum of 655 would heal 65.
        Assert.Equal(hp + (int)(10 * 0.01f * hero.playerData!.MaxHp), hero.currHp);
        Assert.Equal(PlayerAction.PlayerState.Normal, hero.currPlayerState);
    }
}
