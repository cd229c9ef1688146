/*
 * Binds its child objects once, then redraws from the profile record whose id it is given, laying
 * out worker icons from a pool it owns. A tap does not redraw the cell itself: it reserves a
 * worker in the global record, adds the grant to the post and sends the idle update event, which
 * IdleView answers by redrawing the window. The owning window must copy its state in, since that
 * decides whether a tap counts.
 */
using System.Globalization;
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>One idle post: its picture, its yield for the workers on it, and their icons; in the allot view a tap sends a worker.</summary>
public sealed class IdleItem : UIViewBase
{
    public const string PostIconFolder = UIUtil.SpriteFolder;
    public const string CellFolder = "UI/Prefab/Idle";
    public const float IconScale = 0.6f;
    public const int IconSpacing = 70;
    public const int SpreadWidth = 540;
    /// <summary>
    /// Up to this count the icons stand 70 apart, so eight end at 490; nine share the spread width
    /// in steps of 60 and end at 480.
    /// </summary>
    public const int SpacedIconsMax = 8;

    private static readonly Color Green = Color.FromBytes(0x42, 0xbd, 0x06);

    [NonSerialized] public Image? sp_icon;
    [NonSerialized] public Text? la_yield;
    [NonSerialized] public GameObject? go_list;
    [NonSerialized] public IdleItemInfo? idleItemInfo;
    [NonSerialized] public readonly List<IdelWorkerItem> idelWorkerItemList = new();
    /// <summary>The window's state, copied in: 0 rewards, 1 allot.</summary>
    [NonSerialized] public int state;

    private bool bound;

    public override void OnShow()
    {
        // Binding once keeps a second OnShow from adding another click listener, which would
        // reserve two workers per tap.
        if (bound) return;
        bound = true;
        sp_icon = SwapImage("sp_icon");
        la_yield = SwapText("la_yield");
        go_list = SwapChild("go_list");
        AddBtnClickListener(gameObject, OnClick);
    }

    public override void OnData(object?[] data)
    {
        if (data.Length == 0 || data[0] is not int post) return;
        IdleItemInfo? found = null;
        foreach (var p in PlayerSaveData.Instance.idleItemInfoList)
            if (p.confId == post) found = p;
        // Stored even when null, so a cell whose post is unknown ignores taps instead of using an
        // earlier post's record.
        idleItemInfo = found;
        if (found == null)
        {
            Loger.Error("idleItemInfo is null ");
            return;
        }
        var row = found.GetTIdleConf();
        if (row == null)
        {
            Loger.Error("idleItemInfo confing is null ");
            return;
        }
        UIUtil.SetSprite(sp_icon, PostIconFolder, row.Icon_id);
        if (la_yield != null)
        {
            // Placed and reserved workers both count: a Data_prefix of 150 with two placed and one
            // reserved gives 1.5 * 3, shown as 4.5.
            la_yield.text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", Yield(row.Data_prefix, found.workerCount1 + found.workerCount2), row.Data_suffix);
            la_yield.color = found.workerCount2 > 0 ? Green : Color.white;
        }
        var icons = new List<int>();
        for (var i = 0; i < found.workerCount1; i++) icons.Add(3);
        for (var i = 0; i < found.workerCount2; i++) icons.Add(2);
        UIUtil.CreateObjectPool(icons, idelWorkerItemList, go_list, "IdelWorkerItem", CellFolder, this);
        for (var i = 0; i < idelWorkerItemList.Count; i++)
        {
            var t = idelWorkerItemList[i].transform;
            t.localScale = new Vector3(IconScale, IconScale, 1f);
            t.localPosition = new Vector3(IconX(i, idelWorkerItemList.Count), 0f, 0f);
        }
    }

    /// <summary>Shown yield: hundredths per worker times the workers, at most seven significant digits, no trailing zeros.</summary>
    public static string Yield(int hundredthsPerWorker, int workers) =>
        (hundredthsPerWorker / 100f * workers).ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Icons stand 70 apart; more than eight share 540 units.</summary>
    public static float IconX(int i, int count) => count <= SpacedIconsMax ? IconSpacing * i : (float)i * SpreadWidth / count;

    private void OnClick(object go)
    {
        UIUtil.PlayConfigSound(ConfigIds.SoundClick);
        if (state == 0 || idleItemInfo == null) return;
        var reserved = PlayerSaveData.Instance.idleInfo2.AllotWorkerCount();
        // The global record grants 1 or 0, so a refusal adds nothing here and the post's
        // reservations keep in step with the global count.
        idleItemInfo.AllotWorkerCount(reserved);
        if (reserved == 1) CoreMgr.Send(EventMsg.UPDATA_IDLEINFO);
    }

    public override void OnRelease()
    {
        UIUtil.CollectObject(idelWorkerItemList);
        idleItemInfo = null;
    }
}
