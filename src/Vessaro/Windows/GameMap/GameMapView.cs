using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The world map: one page per chapter, paged sideways, with the enter button on the pages the player
/// may enter and arrows to the neighbouring pages as far as the next locked chapter.
/// </summary>
[BackKey(BackKeyRule.OwnButtons)]
public sealed class GameMapView : UIBaseWindow
{
    public const float PageStopDelay = 0.1f;

    [NonSerialized] public GameObject? largeMap;
    [NonSerialized] public GameObject? EnterBtn;
    [NonSerialized] public GameObject? ClickText;
    [NonSerialized] public GameObject? CloseBtn;
    [NonSerialized] public GameObject? ScrollView;
    [NonSerialized] public PageView? PageView;
    [NonSerialized] public Transform? scrollBody;
    [NonSerialized] public GameObject? copyItem;
    [NonSerialized] public GameObject? LeftIcon;
    [NonSerialized] public GameObject? RightIcon;
    [NonSerialized] public Text? ChapterName;
    [NonSerialized] public List<ChapterItem>? items;
    [NonSerialized] public bool isStart;
    [NonSerialized] public int index;

    private bool bound;
    private long stopsTimer;

    public override void OnShow()
    {
        base.OnShow();
        if (bound) return;
        bound = true;
        EnterBtn = SwapChild("Click");
        CloseBtn = SwapChild("ClosePanel/CloseBtn");
        ScrollView = SwapChild("ScrollView");
        scrollBody = SwapChild("ScrollView/Viewport/Content")?.transform;
        copyItem = SwapChild("ScrollView/Viewport/Item");
        copyItem?.SetActive(false);
        LeftIcon = SwapChild("LeftIcon");
        RightIcon = SwapChild("RightIcon");
        ChapterName = SwapText("ChapterName");
        if (EnterBtn?.transform.Find("Text")?.GetComponent<Text>() is { } caption) caption.text = MainGameMgr.Tip(T_tips.UID.tips_game_start);
        AddBtnClickListener(EnterBtn, ClickEnter);
        AddBtnClickListener(CloseBtn, ClickClose);
        AddBtnClickListener(LeftIcon, ClickLeft);
        AddBtnClickListener(RightIcon, ClickRight);
        if (ScrollView != null)
        {
            PageView = ScrollView.GetComponent<PageView>() ?? ScrollView.AddComponent<PageView>();
            PageView.OnPageChanged = pageChanged;
            PageView.CheckPageChanged = CheckPageChanged;
        }
    }

    private static int Unlocked => PlayerSaveData.Instance.unlockChapter;

    private static int ChapterCount => Config.Chapter.itemData.Count;

    /// <summary>The page the map opens on: the highest unlocked chapter, or the last page.</summary>
    private static int OpeningPage => Math.Max(0, Math.Min(Unlocked - 1, ChapterCount - 1));

    /// <summary>Pages up to this one (excluded) may be shown: the unlocked chapters and the next locked one.</summary>
    private static int Limit => Math.Min(Unlocked + 1, ChapterCount);

    /// <summary>Every showing: the first builds the pages, later ones re-check them and jump, never rebuild.</summary>
    public override void Show()
    {
        base.Show();
        if (items == null)
        {
            SetList();
            return;
        }
        foreach (var item in items) item.CheckShow();
        var p = OpeningPage;
        PageView?.pageTo(p);
        SetChapterContent(p);
    }

    /// <summary>One page per chapter, in table order; the pager learns its stops a moment later.</summary>
    public void SetList()
    {
        items = new List<ChapterItem>();
        if (copyItem != null && scrollBody != null)
            foreach (var row in Config.Chapter.itemData.Values.OrderBy(r => r.Chapter))
            {
                var go = Instantiate(copyItem, scrollBody);
                go.name = "Chapter" + row.Chapter;
                go.SetActive(true);
                var item = SwapView<ChapterItem>(go);
                if (item == null) continue;
                item.SetData(row);
                items.Add(item);
            }
        LeftIcon?.SetActive(false);
        RightIcon?.SetActive(items.Count > 1);
        TimerManager.RemoveTimer(stopsTimer);
        stopsTimer = TimerManager.runTimeOnce(PageStopDelay, () =>
        {
            stopsTimer = 0;
            if (!SceneObject.IsAlive(this)) return;
            PageView?.ResetContent();
            var p = OpeningPage;
            PageView?.pageTo(p);
            SetChapterContent(p);
        });
    }

    public void pageChanged(int page) => SetChapterContent(page);

    /// <summary>The title, the enter button and the arrows for the page shown.</summary>
    public void SetChapterContent(int page)
    {
        index = page;
        if (ChapterName != null) ChapterName.text = Config.Chapter.GetData(page + 1)?.ChapterName ?? string.Empty;
        EnterBtn?.SetActive(page < Unlocked);
        LeftIcon?.SetActive(false);
        RightIcon?.SetActive(false);
        if (page == 0) RightIcon?.SetActive(Limit > 1);
        else
        {
            LeftIcon?.SetActive(true);
            RightIcon?.SetActive(page + 1 != Limit);
        }
    }

    public void ClickEnter(object go)
    {
        if (items != null && index >= 0 && index < items.Count) items[index].CallBack();
    }

    public void ClickClose(object go) => OnClose();

    public void ClickRight(object go)
    {
        if (index + 1 < Limit) PageView?.pageTo(index + 1);
        else Loger.Warn("下标超出预期：" + (index + 1));
    }

    public void ClickLeft(object go)
    {
        if (index - 1 >= 0) PageView?.pageTo(index - 1);
        else Loger.Warn("下标超出预期：" + (index - 1));
    }

    /// <summary>A dragged page is taken up to the next locked chapter; farther ones are refused with the lock toast.</summary>
    public int CheckPageChanged(int page)
    {
        if (page <= Unlocked) return page;
        TipsLogCtrl.instance.ShowMsg(MainGameMgr.Tip(T_tips.UID.tips_chapter_lock));
        return index;
    }

    public void Remove() => Destroy();

    protected override void OnDestroy()
    {
        TimerManager.RemoveTimer(stopsTimer);
        base.OnDestroy();
        if (GameMapCtrl.Instance.mainView == this) GameMapCtrl.Instance.mainView = null;
    }
}
