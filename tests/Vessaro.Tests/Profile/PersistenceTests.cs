/*
 * Checks that the profile survives a restart unchanged, and that a process stopped during a save
 * leaves the last complete profile behind. PlayALittle fills the profile with varied progress, and
 * Snapshot turns it into one text, so two states can be compared as strings. The kill test pairs
 * each fault point of the store with each entry of Operations and throws from the store's fault
 * hook to imitate the stop. A new SettingsStore over the same file then plays the part of the next
 * process.
 */
using Vessaro.Engine;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.Windows;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Profile;

[Collection(WorldCollection.Name)]
public sealed class PersistenceTests
{
    /// <summary>
    /// A type of its own lets Assert.Throws tell the planned stop from a real failure, since it
    /// accepts only the exact type.
    /// </summary>
    private sealed class SimulatedKill : Exception;

    /// <summary>
    /// Runs an action from within a frame, where saving is put off until the frame ends.
    /// </summary>
    private sealed class RunInFrame : Component
    {
        public Action? act;

        protected internal override void Update()
        {
            var a = act;
            // Cleared before the call, so the action runs once even if it throws or further frames
            // follow.
            act = null;
            a?.Invoke();
        }
    }

    private static void PlayALittle(GameRig f)
    {
        var p = f.Profile;
        PlayerSaveData.AddGolds(1234);
        PlayerSaveData.SubDiamonds(7);
        Assert.True(p.GetExpendPow());
        p.SetIsnFirst();
        p.AddGuideIndex();
        p.unlockChapter = 2;
        p.SetLastChapterDeth(2, 3, false);
        PlayerSaveData.SaveExtractToPlayer(
        [
            new(T_chest.CHEST_TYPE.EQUIP, 10203, 2, 2, 3),
            new(T_chest.CHEST_TYPE.ITEM, 201, 4, 1, 0),
            new(T_chest.CHEST_TYPE.ITEM, 202, 2, 1, 0),
        ]);
        // Won equipment is added at the end of the bag, so the last entry is one of the two pieces
        // just granted.
        var vest = PlayerSaveData.GetEquipInfoList()[^1];
        EquipWearing.Replace(EquipWearing.WornInSlotOf(vest), vest);
        // The save call below takes no argument, so the new values reach the store only because
        // the returned object is the one the profile holds. The chest times that follow rely on
        // the same.
        var offer = PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(2002));
        (offer.LastBuyNum, offer.LastBuyTime) = (offer.LastBuyNum - 1, f.Now);
        PlayerSaveData.SaveShopBuyTimes();
        var chest = PlayerSaveData.GetEquipMentExtractTimes(GameRig.ChestRow(11));
        (chest.LastExtractNum, chest.LastExtractTime) = (chest.LastExtractNum - 2, f.Now);
        PlayerSaveData.SaveEquipmentExtractTimes();
        GameMapCtrl.Instance.mapStruct =
        [
            new() { type = MapType.born, pos = 5, posType = 1 },
            new() { type = MapType.end, pos = 7, posType = 3, isTruePath = true, isWin = true, selRoomId = 2, selRoomSize = 2 },
        ];
        p.AutoSetContinueDepth([new PassiveSkillItem { id = 4 }], 12, 3, 2, 55, 2, 321);
        p.SaveKill(0, 17);
        p.idleInfo2.workerCount1 = 2;
        p.idleInfo2.timer = f.Now - 90;
        p.SavedleInfo2();
        p.idleItemInfoList[0].workerCount1 = 2;
        p.SaveIdleItemInfo();
        PlayerSaveData.AddIdleAward([new(T_chest.CHEST_TYPE.ITEM, 203, 2, 1, 0)]);
        PlayerSaveData.SaveIdleAwardInfo();
    }

    /// <summary>Everything a player could see of the profile, read through its operations.</summary>
    private static string Snapshot(GameRig f)
    {
        // A field that is left out here can be lost by a restart without any of these tests
        // noticing, so new profile state belongs in this list.
        var p = f.Profile;
        var equips = PlayerSaveData.GetEquipInfoList().Select(e => e.equipBaseInfo).ToList();
        return string.Join("\n",
            PlayerSaveData.GetGolds(), PlayerSaveData.GetDiamonds(), p.pow, PlayerSaveData.GetLastStaminaTime(),
            p.unlockChapter, p.unlockChapterDepth, p.guideIndex, p.isFirst,
            ProfileJson.Write(equips),
            string.Join(",", PlayerSaveData.myWearEquips.Select(e => e?.uid ?? 0)),
            ProfileJson.Write(PlayerSaveData.GetGoodsInfoList().Select(g => g.goodsBaseInfo).ToList()),
            ProfileJson.Write(PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(2002))),
            ProfileJson.Write(PlayerSaveData.GetEquipMentExtractTimes(GameRig.ChestRow(11))),
            ProfileJson.Write(p.continueInfo),
            ProfileJson.Write(p.idleInfo2),
            ProfileJson.Write(p.idleItemInfoList),
            ProfileJson.Write(PlayerSaveData.GetIdleAwardList()));
    }

    [Fact]
    public void The_profile_reads_back_identically_from_a_new_store_over_the_same_file()
    {
        using var f = GameRig.ForProfile();
        PlayALittle(f);
        var before = Snapshot(f);

        f.Restart();

        // The profile must have come from the main file; equal snapshots alone would not show
        // which source was read.
        Assert.Equal(SettingsSource.Main, f.Store.Source);
        Assert.Equal(before, Snapshot(f));
        // Both sides are sorted, so the order of keys does not matter, but a key added or dropped
        // by the profile fails the test.
        Assert.Equal(
            new[]
            {
                "isFirst", "guideIndex", "chapter", "ChapterDepth", "continue", "player_pow", "LastStaminaTime", "TotalCoins",
                "TotalDiamonds", "EquipmentExtractTimes", "ShopBuyTimes", "EquipInfo", "GoodsInfo", "IdleInfo2", "idleItemInfoList", "idleAward", "LatestSeenTime",
                "ClockOffset",
            }.Order(StringComparer.Ordinal),
            f.Store.Keys.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Cases carry the operation's name rather than its delegate, so test output shows which one
    /// failed. Being a method, this runs after the static field Operations below has been filled.
    /// </summary>
    public static TheoryData<SettingsFaultPoint, string> Kills()
    {
        var data = new TheoryData<SettingsFaultPoint, string>();
        foreach (var point in Enum.GetValues<SettingsFaultPoint>())
            foreach (var operation in Operations.Keys)
                data.Add(point, operation);
        return data;
    }

    /// <summary>
    /// Entries rely on what PlayALittle leaves behind, such as item 201 to pay with, a waiting
    /// award and a run to end. Each must alter something Snapshot shows, or the NotEqual check of
    /// the kill test fails.
    /// </summary>
    private static readonly Dictionary<string, Action<PlayerSaveData>> Operations = new()
    {
        ["gold"] = _ => PlayerSaveData.AddGolds(99),
        ["stamina"] = p => p.GetExpendPow(),
        ["a draw of several prizes"] = _ => PlayerSaveData.SaveExtractToPlayer(
        [
            new(T_chest.CHEST_TYPE.ITEM, 102, 30, 1, 0),
            new(T_chest.CHEST_TYPE.EQUIP, 10305, 1, 5, 1),
            new(T_chest.CHEST_TYPE.ITEM, 201, 1, 1, 0),
            new(T_chest.CHEST_TYPE.ITEM, 203, 5, 1, 0),
        ]),
        ["paying an upgrade"] = _ =>
        {
            // Currency, goods and equipment are saved by separate calls. Outside a frame a stop at
            // the first one means the later lines never run.
            PlayerSaveData.SubGolds(100);
            PlayerSaveData.SubGoodsInfo([new GoodsBaseInfo(201, 1)]);
            PlayerSaveData.GetEquipInfoList()[0].level++;
            PlayerSaveData.SaveEqupInfo();
        },
        ["collecting idle awards"] = p =>
        {
            p.idleInfo2.timer = 0;
            p.SavedleInfo2();
            PlayerSaveData.GetAllIdleAwardInfo();
        },
        ["the run ending"] = p => p.EndSetContinueGame(),
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public void A_process_stopped_during_a_save_leaves_the_last_complete_profile(SettingsFaultPoint point, string operation)
    {
        using var f = GameRig.ForProfile();
        // One start time serves every simulated process, so a clock difference cannot alter
        // time-based values such as stamina between snapshots.
        var start = f.Utc.UtcNow;
        f.StartProcess(start, new SettingsStore(f.SettingsPath));
        PlayALittle(f);
        var complete = Snapshot(f);

        // Stopped at its first save, outside a frame (each change is written at once).
        f.Store.FaultHook = at => { if (at == point) throw new SimulatedKill(); };
        Assert.Throws<SimulatedKill>(() => Operations[operation](f.Profile));
        // Starting over with a new store drops what the interrupted operation left in memory, so
        // the snapshot shows only what the file holds.
        f.StartProcess(start, new SettingsStore(f.SettingsPath));
        Assert.Equal(complete, Snapshot(f));

        // Stopped inside a frame, where every change of the operation goes out in one write at its end.
        var store = new SettingsStore(f.SettingsPath, World.Current);
        f.StartProcess(start, store);
        store.AttachTo(World.Current);
        store.FaultHook = at => { if (at == point) throw new SimulatedKill(); };
        new GameObject("frame").AddComponent<RunInFrame>().act = () => Operations[operation](f.Profile);
        // The operation runs in Update and the write follows at the end of the frame. The stop
        // does not come out of Step as an exception, so the pending changes checked next are the
        // proof that the write was not completed.
        World.Current.Step();
        Assert.True(store.HasPendingChanges);
        f.StartProcess(start, new SettingsStore(f.SettingsPath));
        Assert.Equal(complete, Snapshot(f));

        // Not stopped: the whole operation is there after a restart.
        f.Store.FaultHook = null;
        Operations[operation](f.Profile);
        var after = Snapshot(f);
        // Guards the two checks above: an operation that changed nothing would pass them whatever
        // the store did.
        Assert.NotEqual(complete, after);
        f.StartProcess(start, new SettingsStore(f.SettingsPath));
        Assert.Equal(after, Snapshot(f));
    }
}
