/*
 * Draws the player's state on the fight HUD from numbers passed in by MainFightCtrl. BindHearts
 * fills the two heart lists that resetPlayerHp draws by index; SetPlayerHp decides whether that
 * redraw happens at once or is handed to the gain display. Experience runs as one or two chained
 * tweens kept in expTween, which GoHome and ResetData stop before they reset the bar.
 */
using System.Globalization;
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;
using Vessaro.Run;
using Vessaro.Tables;

namespace Vessaro.Windows;

// Hearts, magic and experience, the angel and devil badges, the depth label and the home and run layouts.
// Hearts: each container stands for 2 hit points and each icon (half a heart) for 1; one layer shows up to
// 10 points and the multiplier counts the full layers beneath the one shown.
public sealed partial class MainFightView
{
    public const float ExpSeconds = 2f;
    public const float ExpOverflowSeconds = 1f;

    /// <summary>
    /// The hit points last drawn, cut to a whole number; a new value is compared with it to detect
    /// a gain.
    /// </summary>
    [NonSerialized] public int hp;
    /// <summary>
    /// Index of the first empty half-heart icon, where the next point would appear; -1 when the
    /// shown layer is full or nothing is drawn yet.
    /// </summary>
    [NonSerialized] public int NextCurHeartIndex = -1;

    [NonSerialized] private Tween? expTween;

    /// <summary>
    /// List order carries the meaning: container k stands for points 2k+1 and 2k+2, icon j for
    /// point j+1. Nodes are named from 1, and the icons of all groups are joined into one list. It
    /// only appends, so a second call would double the entries.
    /// </summary>
    private void BindHearts()
    {
        hpBG = SwapChild("FightAttPanel/HpPanel/hpBG");
        hpDoubText = SwapText("FightAttPanel/HpPanel/hpBG/hpDoubText");
        var max = SwapChild("FightAttPanel/HpPanel/maxHp");
        if (max != null)
            for (var k = 1; k <= max.transform.childCount; k++)
                if (SwapImage("FightAttPanel/HpPanel/maxHp/Image" + k) is { } container) hpMaxBgList.Add(container);
        var cur = SwapChild("FightAttPanel/HpPanel/curHp");
        if (cur == null) return;
        for (var g = 1; g <= cur.transform.childCount; g++)
        {
            var group = "FightAttPanel/HpPanel/curHp/Image" + g;
            var groupObject = SwapChild(group);
            if (groupObject == null) continue;
            for (var j = 1; j <= groupObject.transform.childCount; j++)
                if (SwapImage(group + "/Image" + j) is { } icon) hpCurIconList.Add(icon);
        }
    }

    // ----- hearts -----

    public void SetPlayerHp(float now, float top)
    {
        HpShowPanel?.Clear();
        // The first fill from zero, a loss and an unchanged value are drawn at once; only a gain
        // goes through HpShowPanel.
        if (hp == 0 || !(now > hp))
        {
            resetPlayerHp(now, top);
            return;
        }
        Loger.Log("SetPlayerHp:" + hp + ":" + now.ToString(CultureInfo.InvariantCulture));
        // With no empty icon the gain aims at the first one, since the next layer starts there.
        var index = NextCurHeartIndex == -1 ? 0 : NextCurHeartIndex;
        var goal = index < hpCurIconList.Count ? hpCurIconList[index].transform.parent : addHpPos?.transform;
        if (HpShowPanel == null || goal == null)
        {
            resetPlayerHp(now, top);
            return;
        }
        // The redraw is passed as a callback, so hp and the hearts keep their old values until it
        // runs.
        HpShowPanel.SetShow(() => resetPlayerHp(now, top), goal.position);
    }

    public void resetPlayerHp(float now, float top)
    {
        hp = (int)now;
        // Up to 9 points the containers follow the maximum: top 6 shows three. Above 10 they
        // follow the remainder: 13 leaves 3, one whole container and one half.
        var c = now > 10f ? hp % 10 : now == 10f ? 10 : (int)top;
        for (var k = 0; k < hpMaxBgList.Count; k++)
        {
            var container = hpMaxBgList[k];
            var shown = 2 * k < c;
            container.gameObject.SetActive(shown);
            if (shown) container.fillAmount = c < 2 * k + 2 ? 0.5f : 1f;
        }
        // An exact multiple of ten shows a full layer, so 20 fills ten icons, not none; 13 fills
        // three and sets NextCurHeartIndex to 3.
        var full = now > 0f && now % 10f == 0f ? 10 : hp % 10;
        NextCurHeartIndex = -1;
        for (var j = 0; j < hpCurIconList.Count; j++)
        {
            var filled = j < full;
            hpCurIconList[j].fillAmount = filled ? 1f : 0f;
            if (!filled && NextCurHeartIndex == -1) NextCurHeartIndex = j;
        }
        if (now > 10f)
        {
            // The layer on show is not counted: 25 gives x2, but 20 gives x1 because its second
            // ten is the one drawn.
            var layers = (int)MathF.Floor(now / 10f) - (now % 10f == 0f ? 1 : 0);
            hpBG?.SetActive(true);
            if (hpDoubText != null) hpDoubText.text = "x" + layers.ToString(CultureInfo.InvariantCulture);
        }
        else hpBG?.SetActive(false);
    }

    // ----- magic -----

    public void SetPlayerMagic(float now, float top)
    {
        if (magicFill != null) magicFill.fillAmount = top > 0f ? now / top : 0f;
        if (mgNow != null) mgNow.text = Number(now);
        if (mgMax != null) mgMax.text = Number(top);
        foreach (var button in skillbtnList) button.SkillMagicState();
    }

    /// <summary>A float as general decimal text of at most 7 significant digits without trailing zeros: 12 and 12.5.</summary>
    public static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    // ----- experience -----

    public void SetPlayerExp(float now, float top, float nextTop, int level, float lastTop)
    {
        if (levelFill == null) return;
        // With lastTop 100, top 200, nextTop 400 and now 230, the bar first fills to 1, then
        // empties and fills to 30 / 200 = 0.15. The text shows 200, as the value is capped at top.
        var overflow = now - top;
        var shown = MathF.Min(now, top);
        // Both stages share expTween, so this stops whichever is running before a new one starts.
        expTween?.Kill();
        var span = top - lastTop;
        expTween = levelFill.TweenFill(span > 0f ? (shown - lastTop) / span : 1f, ExpSeconds).OnComplete(() =>
        {
            expTween = null;
            // The tween can end after the view is destroyed.
            if (!SceneObject.IsAlive(this)) return;
            if (levelTxt != null) levelTxt.text = (level + 1).ToString(CultureInfo.InvariantCulture);
            // Reaching top exactly counts as a level gained, so the bar empties then too.
            if (overflow < 0f) return;
            levelFill.fillAmount = 0f;
            // At the level cap there is no next span to fill, so the bar stays empty.
            if (level + 1 >= (MainGameMgr.Current?.maxLevel ?? Config.GetConfigValue(ConfigIds.MaxRunLevel, 0))) return;
            var next = nextTop - top;
            expTween = levelFill.TweenFill(next > 0f ? (now - top) / next : 0f, ExpOverflowSeconds).OnComplete(() => expTween = null);
        });
        if (expModeTxt != null) expModeTxt.text = "经验：" + Number(shown);
    }

    // ----- badges, depth and layouts -----

    public void ShowAngelOrDeiveMode(int mode, int killmode, int resuemode)
    {
        // Any other mode hides both badges; a hidden badge keeps its old number.
        var angel = mode == (int)GamePlayMode.Angle;
        var devil = mode == (int)GamePlayMode.Devil;
        angelMode?.SetActive(angel);
        devilMode?.SetActive(devil);
        if (angel && angelText != null) angelText.text = resuemode.ToString(CultureInfo.InvariantCulture);
        if (devil && devilText != null) devilText.text = killmode.ToString(CultureInfo.InvariantCulture);
    }

    public void SetMapDepth(int index)
    {
        if (mapDepth == null) return;
        var chapter = GameMapCtrl.Instance.selChapterCfg?.Chapter ?? 0;
        mapDepth.text = chapter.ToString(CultureInfo.InvariantCulture) + "-" + index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>True: the home layout (currency bar, bag, decoration, help); false: the run layout (the pause button).</summary>
    public void SetGeneralMoneyPanelShow(bool IsShow)
    {
        generalMoneypanel?.gameObject.SetActive(IsShow);
        equipmentCheckButton?.SetActive(IsShow);
        showHome?.SetActive(IsShow);
        helpBtn?.SetActive(IsShow);
        optionBtn2?.SetActive(!IsShow);
    }

    public void GoHome()
    {
        // Stopped first, or the tween would keep filling the bar and its completion would
        // overwrite the level "1".
        StopExp();
        if (levelFill != null) levelFill.fillAmount = 0f;
        if (levelTxt != null) levelTxt.text = "1";
        angelMode?.SetActive(false);
        devilMode?.SetActive(false);
    }

    /// <summary>Leaving a run: its counters cleared, and the buttons back on the worn skills a run's passives may have upgraded.</summary>
    public void ResetData()
    {
        StopExp();
        SetSkill();
        if (levelTxt != null) levelTxt.text = "1";
        if (mapDepth != null) mapDepth.text = string.Empty;
        if (levelFill != null) levelFill.fillAmount = 0f;
        // The map stays hidden until a room change shows it again.
        smallMapView?.gameObject.SetActive(false);
    }

    private void StopExp()
    {
        expTween?.Kill();
        expTween = null;
    }

    public void SetBagRed(bool IsShow) => bagRed?.SetActive(IsShow);
}
