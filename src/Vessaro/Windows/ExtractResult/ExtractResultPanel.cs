/*
 * Runs a chest opening as a chain of steps. ShowResult resets the scene, fills one cell per gain
 * and starts the opening clip; Update waits for the clip to end and calls OpenBox, which starts
 * the flights; each landing reveals its cell, and ShowExit puts up the close control that ClickESC
 * answers. IsShowShake marks the wait for the clip, startFlyIndex the flight now due. Timers and
 * flying copies are listed so that StopFlights can drop them when the panel is shown again,
 * disabled or destroyed.
 */
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Animation;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// Plays the opening of a chest and shows what the draw gave: the closed chest shakes open, the gains
/// fly out one after another into the row of cells, then the close button shows. The panel only
/// shows; the caller grants the gains first. Embedded by the chest window and the shop.
/// </summary>
public sealed class ExtractResultPanel : UIViewBase
{
    /// <summary>The opening of the result-only mode and of the shop's chests.</summary>
    public const int DefaultOpening = 4;

    /// <summary>Reference units of one unit of the flight's rise above a cell.</summary>
    public const float FlightUnit = 20f;

    /// <summary>
    /// Row aniIndex - 1 gives the clip and the base name of the chest sprites: opening 1 plays
    /// OpenBox with baoxiang1, baoxiang1k and baoxiang1g. Update compares these state names with
    /// the player's current clip, so their spelling must stay that of the clips.
    /// </summary>
    private static readonly (string state, string box)[] Openings =
    [
        ("OpenBox", "baoxiang1"), ("OpneBox2", "baoxiang2"), ("OpenBox3", "baoxiang2"), ("OpenBoxDefault", "baoxiang2"),
    ];

    [NonSerialized] public readonly List<ExtractResultItem> items = new();
    [NonSerialized] public List<ExtractGainItem> listGainItems = new();
    [NonSerialized] public int startFlyIndex, descIndex;
    [NonSerialized] public bool IsShowShake, CanClickClose;
    [NonSerialized] public GameObject? DisactiveObject, ActiveObject, DisableButton, BoxOpen, GlowOrbYellow, TempItem, SmokeExplosionWhite, BG, container;
    [NonSerialized] public Image? BoxOpenBox, BoxOpenImage, BoxClose;
    [NonSerialized] public ClipPlayer? opening;

    private readonly List<long> timers = new();
    private readonly List<GameObject> clones = new();

    public override void OnShow()
    {
        container = SwapChild("ChestObject/Container");
        DisactiveObject = SwapChild("ChestObject/DisactiveObject");
        ActiveObject = SwapChild("ChestObject/ActiveObject");
        DisableButton = SwapChild("DisableButton");
        BoxOpen = SwapChild("ChestObject/ActiveObject/BoxOpen");
        BoxOpenBox = SwapImage("ChestObject/ActiveObject/BoxOpen/Box");
        BoxOpenImage = SwapImage("ChestObject/ActiveObject/BoxOpen/Image");
        BoxClose = SwapImage("ChestObject/ActiveObject/BoxClose");
        GlowOrbYellow = SwapChild("ChestObject/ActiveObject/BoxOpen/GlowOrbYellow");
        TempItem = SwapChild("ChestObject/ActiveObject/BoxOpen/TempItem");
        SmokeExplosionWhite = SwapChild("ChestObject/SmokeExplosionWhite");
        BG = SwapChild("BG");
        if (container != null)
            foreach (var child in container.transform.Children.ToArray()) AddCell(child.gameObject);
        foreach (var cell in items) cell.gameObject.SetActive(false);
        var close = SwapChild("ChestObject/DisactiveObject/ExtractResultBtn");
        AddBtnClickListener(close, ClickESC);
        var closeText = SwapText("ChestObject/DisactiveObject/ExtractResultBtn/Text");
        if (closeText != null) closeText.text = UIUtil.Tips(T_tips.UID.tips_game_close);
        if (ActiveObject != null)
        {
            opening = ActiveObject.GetComponent<ClipPlayer>() ?? ActiveObject.AddComponent<ClipPlayer>();
            opening.clips = EquipScreenArt.LoadClips(EquipTexts.CellFolder, nameof(ExtractResultPanel));
        }
    }

    private ExtractResultItem? AddCell(GameObject go)
    {
        var cell = SwapView<ExtractResultItem>(go);
        if (cell == null) return null;
        items.Add(cell);
        cell.SetData(items.Count);
        return cell;
    }

    public void SetData() { }

    /// <summary>Shows the gains with opening <paramref name="aniIndex"/> (1 to 3 the chest cells, 4 the default).</summary>
    public void ShowResult(List<ExtractGainItem> lItems, int aniIndex)
    {
        // A draw shown during an earlier one must drop the old timers first, or they would raise
        // startFlyIndex against the new list.
        StopFlights();
        UIUtil.PlayConfigSound(ConfigIds.SoundChestResult);
        descIndex = 0;
        EquipScreenArt.SetActive(DisactiveObject, false);
        EquipScreenArt.SetActive(ActiveObject, true);
        EquipScreenArt.SetActive(DisableButton, true);
        EquipScreenArt.SetActive(BoxOpen, false);
        EquipScreenArt.SetActive(BoxClose?.gameObject, true);
        EquipScreenArt.SetActive(GlowOrbYellow, false);
        EquipScreenArt.SetActive(TempItem, false);
        EquipScreenArt.SetActive(BG, false);
        // The caller's list is kept, not copied, and the flights read it later, so it must not
        // change until they end; null counts as an empty draw.
        listGainItems = lItems ?? new List<ExtractGainItem>();
        // As many cells as gains: a shop chest may give more than the template holds.
        while (items.Count < listGainItems.Count && items.Count > 0)
        {
            // The last cell serves as the template, and AddCell raises items.Count toward the
            // number of gains: with 3 cells and 5 gains this adds item4 and item5. Without a first
            // cell there is nothing to copy, so the loop is skipped.
            var copy = SceneObject.Instantiate(items[^1].gameObject, container!.transform);
            copy.name = "item" + (items.Count + 1);
            AddCell(copy);
        }
        for (var i = 0; i < items.Count; i++)
        {
            if (i < listGainItems.Count) items[i].ShowItem(listGainItems[i]);
            else items[i].gameObject.SetActive(false);
        }
        // The flights aim at the cells' positions, and OpenBox may run before this method returns,
        // so the row is laid out now.
        if (container != null) LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)container.transform);
        gameObject.SetActive(true);

        // An empty draw has nothing to open: the close comes at once instead of a chest that never opens.
        if (listGainItems.Count == 0)
        {
            IsShowShake = false;
            ShowExit();
            return;
        }
        IsShowShake = true;
        if (aniIndex is < 1 or > 4)
        {
            OpenBox();
            return;
        }
        var (state, box) = Openings[aniIndex - 1];
        UIUtil.SetSprite(BoxClose, UIUtil.SpriteFolder, box);
        UIUtil.SetSprite(BoxOpenBox, UIUtil.SpriteFolder, box + "k");
        UIUtil.SetSprite(BoxOpenImage, UIUtil.SpriteFolder, box + "g");
        // Without a player or the clip, Update would never see an end, so the chest opens at once.
        if (opening == null || !opening.Play(state)) OpenBox();
    }

    protected override void Update()
    {
        if (!IsShowShake || opening == null) return;
        var state = opening.currentClip;
        // A normalized time of 1 is the end of the clip; the name test keeps the end of some other
        // clip from opening the chest.
        if (opening.normalizedTime < 1f || !Openings.Any(o => o.state == state)) return;
        OpenBox();
    }

    private void OpenBox()
    {
        IsShowShake = false;
        EquipScreenArt.SetActive(BoxClose?.gameObject, false);
        EquipScreenArt.SetActive(BoxOpen, true);
        EquipScreenArt.SetActive(GlowOrbYellow, true);
        EquipScreenArt.SetActive(BG, true);
        startFlyIndex = 0;
        StartFlight();
    }

    private void StartFlight()
    {
        // The last timer raises the index to the count and calls once more; this test ends the
        // chain.
        if (startFlyIndex >= listGainItems.Count || startFlyIndex >= items.Count) return;
        UIUtil.PlayConfigSound(ConfigIds.SoundItemsFly);
        var cell = items[startFlyIndex];
        var clone = MakeClone(listGainItems[startFlyIndex], cell);
        if (clone == null) return;
        var world = gameObject.world!;
        var target = cell.transform.position;
        if (listGainItems.Count == 1)
        {
            // The rise is 8 * 20 = 160 reference units turned into world units, which makes 80 at
            // a scale of 0.5. The absolute value keeps the offset positive under a negative scale.
            var rise = target + new Vector3(0, 8 * FlightUnit * MathF.Abs(transform.lossyScale.Y), 0);
            clone.transform.localScale = new Vector3(0.2f, 0.2f, 0.2f);
            // Insert takes times from the start of the sequence, so move and scale run in pairs: a
            // wait of 0.3 s, a rise above the cell while growing to 0.9 until 0.6 s, then a drop
            // into it at full size by 0.72 s.
            var seq = Tweener.Of(world).Sequence().SetTarget(clone);
            seq.AppendInterval(0.3f);
            seq.Insert(0.3f, clone.transform.TweenScale(0.9f, 0.3f));
            seq.Insert(0.3f, clone.transform.TweenMove(rise, 0.3f).SetEase(Ease.OutCubic));
            seq.Insert(0.6f, clone.transform.TweenMove(target, 0.12f));
            seq.Insert(0.6f, clone.transform.TweenScale(1f, 0.12f));
            seq.OnComplete(() =>
            {
                Land(cell, clone);
                ShowExit();
            });
            return;
        }
        // The next flight starts 0.15 s after this one while each takes 0.3 s, so they overlap.
        // With three gains they start at 0, 0.15 and 0.3 s, the index reaches 3 at 0.45 s, and the
        // last copy lands at 0.6 s and finds it there, which brings the close button.
        Keep(TimerManager.runTimeOnce(0.15f, () =>
        {
            startFlyIndex++;
            StartFlight();
        }));
        clone.transform.TweenMove(target, 0.3f).SetEase(Ease.OutCubic).OnComplete(() =>
        {
            Land(cell, clone);
            if (startFlyIndex >= listGainItems.Count) ShowExit();
        });
    }

    private GameObject? MakeClone(ExtractGainItem gain, ExtractResultItem cell)
    {
        if (TempItem == null || BoxOpen == null) return null;
        var clone = SceneObject.Instantiate(TempItem, BoxOpen.transform);
        clone.layer = cell.gameObject.layer;
        clone.transform.localScale = Vector3.One;
        clone.transform.localPosition = Vector3.Zero;
        // It starts at the chest, then flies on the panel itself, so hiding the opened chest does not hide it.
        clone.transform.SetParent(transform, true);
        var view = clone.GetComponent<ExtractResultItem>() ?? clone.AddComponent<ExtractResultItem>();
        // Called by hand to bind the copy's own children before ShowItem writes to them; ShowItem
        // hides the content, which a copy in flight must show again.
        view.OnShow();
        view.ShowItem(gain);
        view.ShowItemContent();
        clones.Add(clone);
        return clone;
    }

    private void Land(ExtractResultItem cell, GameObject clone)
    {
        if (EquipScreenArt.Alive(cell)) cell.ShowItemContent();
        // Unlisted before it is destroyed, so StopFlights does not destroy it again.
        clones.Remove(clone);
        SceneObject.Destroy(clone);
    }

    private void Keep(long timer)
    {
        if (timer != 0) timers.Add(timer);
    }

    /// <summary>The end state: the close button and the smoke.</summary>
    public void ShowExit()
    {
        EquipScreenArt.SetActive(DisableButton, false);
        EquipScreenArt.SetActive(DisactiveObject, true);
        EquipScreenArt.SetActive(ActiveObject, false);
        if (SmokeExplosionWhite != null)
        {
            SmokeExplosionWhite.SetActive(true);
            SmokeExplosionWhite.GetComponent<UIBurst>()?.Play();
        }
    }

    public void ClickESC(object go)
    {
        UIUtil.PlayConfigSound(ConfigIds.SoundClick);
        foreach (var cell in items) cell.gameObject.SetActive(false);
        gameObject.SetActive(false);
        var ctrl = EquipmentExtractCtrl.Instance;
        // A non-zero id marks the result-only mode, where the controller is reset and removed
        // along with the panel; RunEscSel follows in both modes.
        if (ctrl.openOnlyResultId != 0)
        {
            ctrl.ResetOnlyResult();
            ctrl.Remove();
        }
        ctrl.RunEscSel();
    }

    /// <summary>
    /// Empties both lists, so a second call, as when OnDestroy follows OnDisable, has nothing left
    /// to drop.
    /// </summary>
    private void StopFlights()
    {
        foreach (var t in timers) TimerManager.RemoveTimer(t);
        timers.Clear();
        foreach (var clone in clones) SceneObject.Destroy(clone);
        clones.Clear();
    }

    protected override void OnDisable()
    {
        // If this stayed set, a panel enabled again without ShowResult would let Update open the
        // old draw.
        IsShowShake = false;
        StopFlights();
    }

    protected override void OnDestroy()
    {
        StopFlights();
        base.OnDestroy();
    }
}
