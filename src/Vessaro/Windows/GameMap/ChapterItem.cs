/*
 * Builds one chapter page and matches its look to the player's progress. OnShow binds the page's
 * children once; SetData then takes the chapter row, hangs the chapter's icon template under Icon
 * and calls CheckShow, which compares the chapter with the highest unlocked one. The result goes
 * two ways: ResetIcon restyles the template, and OkClickTrue tells CallBack whether a tap may
 * enter the chapter. After an unlock CheckShow has to run again, since neither follows the save
 * data by itself.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>One page of the world map: the chapter's card, its boss and description, and whether it is done, current or next.</summary>
public sealed class ChapterItem : UIViewBase
{
    public enum typeIcon
    {
        DONE = 0,
        CURRENT = 1,
        NEXT = 2,
    }

    public const string IconFolder = "Prefab/MainMap";
    public const string SpriteFolder = "UI/UIAssets/ChapterSelect";

    [NonSerialized] public GameObject? btn;
    [NonSerialized] public Text? BossName;
    [NonSerialized] public Text? DescText;
    [NonSerialized] public Text? DescNotText;
    [NonSerialized] public GameObject? Done;
    [NonSerialized] public T_Chapter? chapCfg;
    [NonSerialized] public bool OkClickTrue;
    [NonSerialized] public Transform? Icon;
    [NonSerialized] public Image? Map_panel;
    [NonSerialized] public Image? Map_bg;
    [NonSerialized] public GameObject? map_icon;
    [NonSerialized] public GameObject? Map_icon_not;

    private bool bound;
    /// <summary>
    /// Id of the delayed shop opening; 0 when none has been started or the last one has run.
    /// </summary>
    private long shopTimer;

    public override void OnShow()
    {
        if (bound) return;
        bound = true;
        BossName = SwapText("BossName");
        DescText = SwapText("DescText");
        DescNotText = SwapText("DescNotText");
        Done = SwapChild("Done");
        Icon = SwapChild("Icon")?.transform;
    }

    public void SetData(T_Chapter row)
    {
        chapCfg = row;
        if (DescText != null) DescText.text = row.Desc;
        if (DescNotText != null) DescNotText.text = MainGameMgr.Tip(T_tips.UID.tips_chapter_select);
        // The icon comes first because CheckShow restyles the images that AddIcon finds in the
        // template.
        AddIcon();
        CheckShow();
    }

    /// <summary>The chapter's icon template, when the pool has one.</summary>
    public void AddIcon()
    {
        if (chapCfg == null || Icon == null) return;
        var go = GameObjectPool.instance.CreateObject(GameObjectPool.RESTYPE.Prefab, "map_ico_" + chapCfg.Ico, null, IconFolder);
        if (go == null) return;
        go.transform.SetParent(Icon, false);
        // A pooled object can come back with the placement of its last use, so scale, position and
        // rotation are reset under the new parent.
        go.transform.localScale = System.Numerics.Vector3.One;
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        go.transform.localRotationZ = 0;
        // A template may lack some of these children; a missing one leaves its field null and the
        // reset methods skip it.
        Map_bg = go.transform.Find("Map_bg")?.GetComponent<Image>();
        Map_panel = go.transform.Find("Map_panel")?.GetComponent<Image>();
        map_icon = go.transform.Find("Map_icon")?.gameObject;
        Map_icon_not = go.transform.Find("Map_icon_not")?.gameObject;
    }

    /// <summary>Locked (next), current or done, by the highest unlocked chapter.</summary>
    public void CheckShow()
    {
        if (chapCfg == null) return;
        var unlocked = PlayerSaveData.Instance.unlockChapter;
        if (unlocked < chapCfg.Chapter)
        {
            ResetIcon(typeIcon.NEXT);
            DescNotText?.gameObject.SetActive(true);
            DescText?.gameObject.SetActive(false);
            OkClickTrue = false;
            if (BossName != null) BossName.text = MainGameMgr.Tip(T_tips.UID.tips_chapter_challenge);
            return;
        }
        OkClickTrue = true;
        DescNotText?.gameObject.SetActive(false);
        DescText?.gameObject.SetActive(true);
        if (BossName != null) BossName.text = chapCfg.BossName;
        // Higher chapters have already returned as locked, so >= can only mean equal here: with 3
        // unlocked, chapter 2 is done, 3 is current and 4 took the branch above.
        ResetIcon(chapCfg.Chapter >= unlocked ? typeIcon.CURRENT : typeIcon.DONE);
    }

    public void ResetIcon(typeIcon state)
    {
        ResetMapBg(state);
        ResetMapPanel(state);
        ResetMapIcon(state);
        Done?.SetActive(state == typeIcon.DONE);
    }

    public void ResetMapBg(typeIcon state)
    {
        if (Map_bg == null) return;
        Map_bg.sprite = CoreMgr.assetBundle.LoadSprite(SpriteFolder, state switch { typeIcon.DONE => "di1", typeIcon.CURRENT => "di2", _ => "di3" });
    }

    public void ResetMapPanel(typeIcon state)
    {
        if (Map_panel == null) return;
        Map_panel.sprite = CoreMgr.assetBundle.LoadSprite(SpriteFolder, state == typeIcon.NEXT ? "kuang1" : "kuang");
    }

    public void ResetMapIcon(typeIcon state)
    {
        // One of the two icons is on at a time: Map_icon_not for a locked chapter, map_icon for a
        // current or done one.
        map_icon?.SetActive(state != typeIcon.NEXT);
        Map_icon_not?.SetActive(state == typeIcon.NEXT);
    }

    /// <summary>Enter: a locked chapter says so; an unlocked one costs the run's stamina, or sends the player to the stamina shop.</summary>
    public void CallBack()
    {
        if (chapCfg == null) return;
        if (!OkClickTrue)
        {
            TipsLogCtrl.instance.ShowMsg(MainGameMgr.Tip(T_tips.UID.tips_chapter_lock));
            return;
        }
        // Reached only past the lock test, so a tap on a locked chapter never touches the stamina.
        if (PlayerSaveData.Instance.GetExpendPow())
        {
            GameMapCtrl.Instance.SelChapter(chapCfg.Chapter);
            CoreMgr.Send(EventMsg.UPDATE_STAMINA);
            return;
        }
        TipsLogCtrl.instance.ShowMsg("No Energy");
        // Each further tap replaces the pending timer, so several quick taps open the shop once, 1
        // s after the last of them.
        TimerManager.RemoveTimer(shopTimer);
        shopTimer = TimerManager.runTimeOnce(1f, () =>
        {
            shopTimer = 0;
            ShopCtrl.Instance.SelectToggle(2, false);
        });
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The shop opens even if the map closed meanwhile; only a destroyed page forgets it.
        TimerManager.RemoveTimer(shopTimer);
    }
}
