/*
 * Checks the numbers an actor's data yields once table values, buffs, passives and level bonuses
 * are combined. Most tests prepare a role row, create the actor from it, add a buff or a passive
 * and read the result from playerData, so the row has to be changed before the actor is made. Buff
 * and Subject do that setup. One test needs no world and works on a bare PlayerActionData.
 */
using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Actors;

[Collection(WorldCollection.Name)]
public sealed class StatisticsTests
{
    /// <summary>A lasting self-attribute buff of one attribute, put into the table under <paramref name="key"/>.</summary>
    private static int Buff(int key, int attribute, int value, int affectType = 0, float lowHp = 0f)
    {
        // Attr holds the attribute number and its value joined by a bar, so Buff(99201, 22, 50)
        // stores "22|50". The key is returned so that the call can stand directly inside AddBuff.
        Vessaro.Tables.Config.Buff.itemData[key] = new T_Buff
        {
            Key = key, Desc = "test", BuffType = 0, IsAdd = 1, Add_times = 5, Buff_affect_type = affectType,
            Buff_affect_hp = lowHp, Buff_lose_type = 0, Attr = [attribute + "|" + value],
        };
        return key;
    }

    private static Monster Subject(ActorRig a, System.Action<T_Role_Info>? row = null)
    {
        var r = Vessaro.Tables.Config.Role_Info.GetData(2008)!;
        row?.Invoke(r);
        return a.Puppet(2008, 0, 0);
    }

    [Fact]
    public void Two_dodge_chances_of_fifty_combine_to_seventy_five()
    {
        using var a = new ActorRig();
        var m = Subject(a, r => r.DodgeRate = 50f);

        m.buffMgr!.AddBuff(Buff(99201, 22, 50), null, 0);

        // The chances of being hit multiply: 0.5 times 0.5 leaves 0.25, hence 75. A plain sum
        // would give 100.
        Assert.Equal(75f, m.playerData!.DodgeRate, 0.01f);
    }

    [Fact]
    public void A_slow_subtracts_inside_the_speed_factor_that_buffs_add_to()
    {
        using var a = new ActorRig();
        var m = Subject(a, r => r.SPD = 2f);

        m.playerData!.SetMinsuSpeed(0.5f);
        m.buffMgr!.AddBuff(Buff(99202, 6, 20), null, 0);

        // The factor is 1 + 0.2 - 0.5 = 0.7, giving 1.4. Multiplying the buff and the slow
        // separately would give 1.2.
        Assert.Equal(2f * 0.7f, m.playerData.Speed, 0.001f);
    }

    [Fact]
    public void A_monsters_attack_ignores_attack_buffs_and_the_heros_equipment()
    {
        using var a = new ActorRig();
        var m = Subject(a, r => r.ATK = 12);

        m.buffMgr!.AddBuff(Buff(99203, 3, 50), null, 0);

        Assert.Equal(12, m.playerData!.ATK);
        Assert.Equal(0f, m.playerData.FixedMinusHp - Vessaro.Tables.Config.Role_Info.GetData(2008)!.FixedMinusHp);
    }

    [Fact]
    public void A_percentage_passive_too_small_to_add_one_adds_one()
    {
        using var a = new ActorRig();
        var m = Subject(a, r => r.HP = 50);

        // One percent of 50 is only 0.5, which is raised to a whole point.
        m.skillPassiveMgr!.passiveList.Add(new PassiveSkillItem { id = 1, parameter = { [39] = 1 } });

        Assert.Equal(51, m.playerData!.MaxHp);
    }

    [Fact]
    public void A_low_health_buff_on_the_maximum_health_is_read_without_recursing()
    {
        using var a = new ActorRig();
        var m = Subject(a, r => r.HP = 100);

        // The buff counts only at low health, while it also changes the maximum that health is
        // measured against. At 30 it applies, since 30 is below half of both 100 and 140; at 100
        // it is above half of either, and the maximum falls back to 100.
        m.buffMgr!.AddBuff(Buff(99204, 1, 40, affectType: 3, lowHp: 0.5f), null, 0);
        m.SetCurrHp(30);

        Assert.Equal(140, m.playerData!.MaxHp);
        m.SetCurrHp(100);
        Assert.Equal(100, m.playerData.MaxHp);
    }

    [Fact]
    public void Level_bonuses_and_one_shot_counters_keep_their_floors_and_reset_after_use()
    {
        var data = new PlayerActionData();

        // The 50 ends up as the floor of 100 and the -5 as 0.
        data.SetAddExpAtk(50);
        data.SetAddExpHp(-5);
        data.SetAddAtkNum(1);

        Assert.Equal(100, data._expAtk);
        Assert.Equal(0, data._expHp);
        // The extra hit is used up by the first query, 3 + 1 = 4, and the second gets its 3 back
        // unchanged. The double damage below is spent in the same way.
        Assert.Equal(4, data.CheckAtkNum(3));
        Assert.Equal(3, data.CheckAtkNum(3));
        data.SetTempDoubleHurt(2);
        Assert.Equal(20f, data.CheckDoumpAtk(10f));
        Assert.Equal(10f, data.CheckDoumpAtk(10f));
    }

    [Fact]
    public void Regeneration_adds_the_rate_clamps_to_the_maximum_and_rounds_up()
    {
        using var a = new ActorRig();
        var row = Vessaro.Tables.Config.Role_Info.GetData(1000)!;
        row.MagicReg = 1.5f;
        row.MagicRegTime = 1f;
        var hero = a.Hero();
        var max = hero.playerData!.MaxMagic;
        // The rate is read back from the hero's data rather than repeated as a number. At 1.5, a
        // start of 3.2 becomes 4.7 and is rounded up to 5.
        var reg = hero.playerData.MagicReg;

        hero.currMagic = 3.2f;
        a.StepSeconds(1.01f);
        Assert.Equal(MathF.Ceiling(3.2f + reg), hero.currMagic);
        // Half a point below the maximum, the next regeneration would pass it, so this covers the
        // clamp.
        hero.currMagic = max - 0.5f;
        a.StepSeconds(1f);
        Assert.Equal(max, hero.currMagic);
    }
}
