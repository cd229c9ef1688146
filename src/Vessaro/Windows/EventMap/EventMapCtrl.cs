using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The event window's controller. The opener fills the room's event row, the kind, the sub-view, the
/// prepared offers and the answer callback (and, for a devil or angel object, the video swap), then opens
/// the window; every way out answers the callback exactly once. What an opening set is forgotten when the
/// window goes, so a later window never answers an earlier opener.
/// </summary>
public sealed class EventMapCtrl : WindowCtrl<EventMapCtrl, EventMapView>
{
    public T_mapEvent? currMapEvent;
    /// <summary>The roulette's <c>T_event_circle</c> key; 0 for the set of the chapter and depth.</summary>
    public int luckKey;
    public int selEvnetType;
    /// <summary>1 or 5 ordinary offers, 2 vampire offer, 3 roulette, 4 character chain.</summary>
    public int selViewType;
    public Dictionary<int, LuckEventMapData>? luckEventMapData;
    /// <summary>The opener's answer: true taken, false refused.</summary>
    public Action<bool>? CallBack;
    /// <summary>The devil or angel object's video swap, when it offers one.</summary>
    public Action<bool>? ADCallBack;

    public override T_UIItem.UID WindowId => T_UIItem.UID.EVENTMAP_VIEW;

    /// <summary>Answers the opener once; later calls for the same opening do nothing.</summary>
    public void GetCallBack(bool isTrue)
    {
        var call = CallBack;
        CallBack = null;
        call?.Invoke(isTrue);
    }

    /// <summary>Closes the window, then answers the opener once.</summary>
    public void Finish(bool isTrue)
    {
        var call = CallBack;
        CallBack = null;
        Close();
        call?.Invoke(isTrue);
    }

    /// <summary>Gives the hero a passive (the run manager saves the run), closes, answers taken.</summary>
    public void SelPassSkill(int id)
    {
        MainGameMgr.instance.AddNewPassSkill(id);
        Finish(true);
    }

    /// <summary>Adds the items to the profile, closes, answers taken.</summary>
    public void AddItem(int id, int num)
    {
        PlayerSaveData.AddGoodsInfo(id, num);
        Finish(true);
    }

    /// <summary>Shows or hides the window's close control.</summary>
    public void ShowPause(bool isShow) => mainView?.ShowPause(isShow);

    /// <summary>The first spin's wheel: the row of <see cref="luckKey"/>, or the first row of the event row's chapter and depth.</summary>
    public T_event_circle? GetCircleEvent()
    {
        if (luckKey > 0)
        {
            var keyed = MainGameMgr.instance.GetCircleData(luckKey);
            if (keyed == null) Loger.Error("===找不到 T_event_circle====key:" + luckKey);
            return keyed;
        }
        var chapter = currMapEvent?.Chapter ?? 0;
        var depth = currMapEvent?.Depth ?? 0;
        var rows = Config.event_circle.itemData.GetValueOrDefault(chapter);
        var row = rows?.Find(r => r.Depth == depth);
        if (row == null) Loger.Error("===找不到 T_event_circle====" + chapter + "  currMapEvent.Depth:" + depth);
        return row;
    }

    /// <summary>The video spin's wheel: the first row of the group named by the event row's <c>Roulette_ad</c>.</summary>
    public T_event_circle? GetCircleEvent2()
    {
        var ad = currMapEvent?.Roulette_ad ?? 0;
        var rows = Config.event_circle.itemData.GetValueOrDefault(ad);
        var row = rows is { Count: > 0 } ? rows[0] : null;
        if (row == null) Loger.Error("===找不到 currMapEvent.Roulette_ad====" + ad + "  currMapEvent.Roulette_ad:" + ad);
        return row;
    }

    /// <summary>The developer name of the current kind.</summary>
    public string GetEventName() => (LuckMapEvent)selEvnetType switch
    {
        LuckMapEvent.Altar => "祭坛房",
        LuckMapEvent.Exp => "经验房",
        LuckMapEvent.Roulette => "轮盘房",
        LuckMapEvent.Devil => "恶魔房",
        LuckMapEvent.Angle => "天使房",
        LuckMapEvent.Challenge => "挑战房",
        LuckMapEvent.Rest => "休息室",
        LuckMapEvent.Vampire => "吸血鬼房",
        _ => string.Empty,
    };

    /// <summary>Up to <paramref name="backnum"/> distinct passives of that type and valid type that the hero may still take.</summary>
    public int[] GetRandon(int passtype, int vaildtype, int backnum)
    {
        var run = MainGameMgr.instance;
        var candidates = Config.skillpassive.itemData.Values
            .Where(p => p.Passive_type == passtype && p.Valid_type == vaildtype && run.CheckAllowAddPassive(p.Passive_type, p.PassiveID))
            .Select(p => p.PassiveID).ToList();
        return MyUtil.RandomNoRepeat(backnum, 0, candidates.Count).Select(i => candidates[i]).ToArray();
    }

    /// <summary>The window went: what this opening set is forgotten.</summary>
    internal void ClearOpening()
    {
        currMapEvent = null;
        selEvnetType = 0;
        selViewType = 0;
        luckEventMapData = null;
        CallBack = null;
        ADCallBack = null;
    }

    public override void ClearData()
    {
        base.ClearData();
        ClearOpening();
        luckKey = 0;
    }
}
