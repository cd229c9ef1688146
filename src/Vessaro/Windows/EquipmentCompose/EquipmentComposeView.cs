/*
 * Runs the compose window from choosing three pieces to showing what they became. Two redraws
 * carry the choosing state: LiftUpdate reads the controller's slots and sets selectId and
 * newEquipInfo, then ShowUpdate uses selectId to decide which list to fill, so they run in that
 * order. A press of compose goes to EquipCompose.Compose, and on success the outcome is copied
 * into the fields before ShowNewEquipInfo plays a timed sequence that ends in ShowResult.
 * ComposeClick2 returns everything to the empty state, and OnDisable stops sounds and tweens when
 * the window goes away midway.
 */
using System.Globalization;
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The compose window. The right side lists the pieces that can be composed; once a slot holds a
/// piece only pieces of that id are listed. The left side shows the three slots bobbing and the
/// piece they will make, with its price. A compose merges the three slots into the result, which
/// rises and shows its attributes (new ones marked) until the again button resets the window.
/// </summary>
[BackKey(BackKeyRule.Close)]
public sealed class EquipmentComposeView : UIBaseWindow
{
    private const string Left = "content/LeftView/";
    /// <summary>
    /// An empty slot's cell is moved here instead of being switched off or destroyed, so the cached
    /// cell can be placed again as soon as the slot is filled.
    /// </summary>
    private static readonly Vector3 OutOfSight = new(99999, 99999, 99999);
    /// <summary>
    /// Indexed by slot minus 1, while the controller's dictionary is keyed 1 to 3. Both indexings
    /// meet in LiftUpdate, where index 0 reads slot 1.
    /// </summary>
    private static readonly Vector3[] SlotPositions = [new(-244, -43, 0), new(0, 0, 0), new(244, -43, 0)];
    private static readonly Vector3 TargetRest = new(-389, -251, 0), TargetRaised = new(-389, 269, 0);
    /// <summary>
    /// Indexed by rarity minus 1, with the rarity clamped to 1 to 5 first; adding a colour here has
    /// no effect until that clamp is widened too.
    /// </summary>
    private static readonly string[] EffectColours = ["#ffffff", "#1cff27", "#62AAFF", "#F93EFF", "#ffec1c"];
    /// <summary>
    /// Argument 0 is the value text and argument 1 the attribute name, so the marked line reads
    /// value first.
    /// </summary>
    public const string NewAttributeFormat = "<color=#ffc000>{0} {1}  NEW!</color>";

    /// <summary>
    /// A selectId of 0 means no piece is chosen and all three type lists are shown; any other value
    /// limits the list to that item id.
    /// </summary>
    [NonSerialized] public int selectId, attribute_groupId;
    [NonSerialized] public EquipItem?[] selectEquipItems = new EquipItem?[3];
    [NonSerialized] public EquipInfo? newEquipInfo;
    [NonSerialized] public int[] resLevel = new int[2];
    /// <summary>
    /// Used as a set of the attribute ids the inputs had: the keys are looked up, and the value 1
    /// stored with each carries no meaning.
    /// </summary>
    [NonSerialized] public Dictionary<int, int> oldAttributeDC = new();
    [NonSerialized] public readonly List<ComposeEquipItem> itemList1 = new(), itemList2 = new(), itemList3 = new(), itemList5 = new();
    [NonSerialized] public Text?[] proertyName = new Text?[EquipTexts.AttributeRows], proertyValue = new Text?[EquipTexts.AttributeRows];
    [NonSerialized] public bool succeedStatus;
    [NonSerialized] public Sequence? se;

    [NonSerialized] public Text? la_title, la_comEquipName, la_needGold, la_title1, la_title2, la_title3, la_title22;
    [NonSerialized] public GameObject? go_GeneralMoneypanel, go_comBefore, go_select1, go_select2, go_select3, go_effects2_1, go_comEnd, go_grid, go_property;
    [NonSerialized] public GameObject? go_ScrollView, go_ScrollView2, go_equip1, go_equip2, go_equip3, go_equip12, go_tip, go_composeBtn, go_composeBtn2, sp_gold, go_effects;
    [NonSerialized] public Image? sp_targetTips, sp_target, sp_target2;
    [NonSerialized] public RectTransform? rt_grould1, rt_grould2;
    [NonSerialized] public GeneralMoneypanel? moneyPanel;

    private ComposeOutcome? lastOutcome;
    private RectTransform? viewport1, viewport2;
    private ScrollRect? scroll1, scroll2;
    private Action<System.Numerics.Vector2>? onScrolled;
    // The slots' stands and the arrow to the result: they step aside while a result is on show.
    private GameObject? decor, arrow;

    private GameObject?[] Holders => [go_select1, go_select2, go_select3];

    public override void OnShow()
    {
        base.OnShow();
        la_title = SwapText("title/la_title");
        go_GeneralMoneypanel = SwapChild("go_GeneralMoneypanel");
        go_comBefore = SwapChild(Left + "go_comBefore");
        go_select1 = SwapChild(Left + "go_comBefore/select/go_select1");
        go_select2 = SwapChild(Left + "go_comBefore/select/go_select2");
        go_select3 = SwapChild(Left + "go_comBefore/select/go_select3");
        sp_targetTips = SwapImage(Left + "go_comBefore/sp_targetTips");
        sp_target = SwapImage(Left + "go_comBefore/sp_target");
        go_effects2_1 = SwapChild(Left + "go_comBefore/sp_target/go_effects2_1");
        go_comEnd = SwapChild(Left + "go_comEnd");
        sp_target2 = SwapImage(Left + "go_comEnd/sp_target2");
        go_grid = SwapChild(Left + "go_comEnd/property/go_grid");
        go_property = SwapChild(Left + "go_comEnd/property/go_grid/go_property");
        la_comEquipName = SwapText(Left + "la_comEquipName");
        go_ScrollView = SwapChild("content/go_ScrollView");
        rt_grould1 = SwapRectTransform("content/go_ScrollView/rt_grould1");
        go_equip1 = SwapChild("content/go_ScrollView/rt_grould1/go_equip1");
        go_equip2 = SwapChild("content/go_ScrollView/rt_grould1/go_equip2");
        go_equip3 = SwapChild("content/go_ScrollView/rt_grould1/go_equip3");
        la_title1 = SwapText("content/go_ScrollView/rt_grould1/go_equip1/title1/la_title1");
        la_title2 = SwapText("content/go_ScrollView/rt_grould1/go_equip2/title2/la_title2");
        la_title3 = SwapText("content/go_ScrollView/rt_grould1/go_equip3/title3/la_title3");
        go_ScrollView2 = SwapChild("content/go_ScrollView2");
        rt_grould2 = SwapRectTransform("content/go_ScrollView2/rt_grould2");
        go_equip12 = SwapChild("content/go_ScrollView2/rt_grould2/go_equip12");
        la_title22 = SwapText("content/go_ScrollView2/rt_grould2/go_equip12/title2/la_title22");
        viewport1 = SwapRectTransform("content/go_ScrollView");
        viewport2 = SwapRectTransform("content/go_ScrollView2");
        scroll1 = viewport1?.gameObject.GetComponent<ScrollRect>();
        scroll2 = viewport2?.gameObject.GetComponent<ScrollRect>();
        // The delegate is kept in a field because RemoveListener has to be given the same instance
        // that was added; a fresh lambda in OnRelease would not match it.
        onScrolled = _ => Cull();
        scroll1?.onValueChanged.AddListener(onScrolled);
        scroll2?.onValueChanged.AddListener(onScrolled);
        go_tip = SwapChild("content/go_tip");
        go_composeBtn = SwapChild("content/go_composeBtn");
        go_composeBtn2 = SwapChild("content/go_composeBtn2");
        sp_gold = SwapChild("content/sp_gold");
        la_needGold = SwapText("content/sp_gold/la_needGold");
        go_effects = SwapChild("content/go_effects");
        // These two children are optional in the layout, so each is looked for first and its field
        // stays null when absent.
        decor = HasChild(Left + "go_comBefore/pedestals") ? SwapChild(Left + "go_comBefore/pedestals") : null;
        arrow = HasChild(Left + "go_comBefore/arrow") ? SwapChild(Left + "go_comBefore/arrow") : null;
        if (la_title != null) la_title.text = UIUtil.Tips(T_tips.UID.tips_title_equipment_compose);
        moneyPanel = SwapView<GeneralMoneypanel>(go_GeneralMoneypanel);
        AddBtnClickListener(go_composeBtn, ComposeClick);
        AddBtnClickListener(go_composeBtn2, ComposeClick2);
        // Both text arrays hold EquipTexts.AttributeRows entries, so CloneRows must not return
        // more rows than that or the index runs past their end.
        var rows = EquipTexts.CloneRows(go_property);
        for (var i = 0; i < rows.Count; i++)
        {
            proertyName[i] = EquipTexts.TextOf(rows[i], "la_propertyName");
            proertyValue[i] = EquipTexts.TextOf(rows[i], "la_propertyValue");
        }
        if (la_title1 != null) la_title1.text = UIUtil.Tips(T_tips.UID.hint_equipment_main);
        if (la_title2 != null) la_title2.text = UIUtil.Tips(T_tips.UID.hint_equipment_sup);
        if (la_title3 != null) la_title3.text = UIUtil.Tips(T_tips.UID.hint_equipment_supp);
    }

    public override void Show()
    {
        base.Show();
        ComposeClick2(gameObject);
    }

    // ----- the slots and the preview -----

    public void LiftUpdate()
    {
        // Rebuilds the left side from the slots alone. The selectId is cleared first and taken
        // from the filled slots, the last one winning; since the slots are meant to hold equal
        // pieces, it makes no difference which one sets it.
        var slots = EquipmentComposeCtrl.Instance.GetCurrSelectEquip();
        var holders = Holders;
        selectId = 0;
        for (var i = 0; i < EquipCompose.SlotCount; i++)
        {
            var holder = holders[i];
            if (holder == null) continue;
            // A cell is made once per slot and reused on later passes, which only give it new data
            // or move it away.
            if (selectEquipItems[i] == null)
            {
                holder.transform.parent?.KillTweens();
                selectEquipItems[i] = EquipTexts.NewEquipCell(holder, this);
                selectEquipItems[i]?.SetShowRule(EquipItemRule.ShowMagic);
                PlaceHolder(holder, i);
            }
            var cell = selectEquipItems[i];
            var item = slots.GetValueOrDefault(i + 1);
            // The running bob has to end before the holder is put back. Otherwise each redraw
            // would add another bob to the same transform, starting from wherever the last one had
            // got to.
            holder.transform.KillTweens();
            PlaceHolder(holder, i);
            if (item?.equipBaseInfo != null && cell != null)
            {
                cell.transform.localPosition = Vector3.Zero;
                cell.SetData(item);
                selectId = item.itemId;
                // The bob runs 30 units up from the resting height: slots 1 and 3 move between -43
                // and -13, slot 2 between 0 and 30.
                MyPingPong(holder.transform, SlotPositions[i].Y, SlotPositions[i].Y + 30f);
            }
            else if (cell != null) cell.transform.localPosition = OutOfSight;
        }

        // The preview takes the next id and the highest level among the filled slots, so one piece
        // is enough to show a result and a price. Levels 2, 7 and 4 give a preview at level 7.
        var preview = EquipCompose.Preview(slots);
        if (preview?.BasicConfig != null)
        {
            newEquipInfo = preview;
            EquipScreenArt.SetActive(sp_targetTips?.gameObject, true);
            EquipScreenArt.SetActive(sp_target?.gameObject, true);
            if (la_needGold != null) la_needGold.text = ComposeRule.Price(preview.BasicConfig).ToString(CultureInfo.InvariantCulture);
            UIUtil.SetEquipIcon(sp_target, preview.BasicConfig.Equipment_icon);
            UIUtil.SetSprite(sp_targetTips, EquipScreenArt.ComposeRarityFolder, preview.rarity.ToString(CultureInfo.InvariantCulture));
            EquipScreenArt.SetActive(sp_gold, true);
        }
        else
        {
            // Also reached with a slot filled when the next id has no table row. Clearing selectId
            // then sends ShowUpdate back to the three full lists instead of narrowing them to a
            // piece with no result.
            newEquipInfo = null;
            selectId = 0;
            if (la_needGold != null) la_needGold.text = "0";
            EquipScreenArt.SetActive(sp_target?.gameObject, false);
            EquipScreenArt.SetActive(sp_gold, false);
            EquipScreenArt.SetActive(sp_targetTips?.gameObject, false);
        }
        ResetTarget(false);
    }

    private static void PlaceHolder(GameObject holder, int slot)
    {
        holder.transform.localPosition = SlotPositions[slot];
        holder.transform.localScale = Vector3.One;
    }

    /// <summary>
    /// The raised target keeps bobbing through tweens that MyPingPong starts outside the sequence,
    /// so killing se does not end them. They are killed here before scale and position are
    /// restored, or they would move the target off its rest again.
    /// </summary>
    private void ResetTarget(bool hide)
    {
        if (sp_target == null) return;
        sp_target.transform.KillTweens();
        if (hide) sp_target.gameObject.SetActive(false);
        sp_target.transform.localScale = Vector3.One;
        sp_target.transform.localPosition = TargetRest;
    }

    // ----- the candidate lists -----

    public void ShowUpdate()
    {
        // Depends on selectId being current, so LiftUpdate must have run after the last change to
        // the slots.
        var all = UIUtil.GetEquipInfoList();
        if (selectId == 0)
        {
            EquipScreenArt.SetActive(go_ScrollView, true);
            EquipScreenArt.SetActive(go_ScrollView2, false);
            UIUtil.EquipInfoListsSort(all);
            var a = new List<EquipInfo>();
            var b = new List<EquipInfo>();
            var c = new List<EquipInfo>();
            foreach (var item in all)
            {
                // Worn pieces and pieces with no next item are dropped here, before the type is
                // read from BasicConfig.
                if (!EquipCompose.IsListed(item)) continue;
                switch (item.BasicConfig!.Equipment_type)
                {
                    case 1: a.Add(item); break;
                    case 2: b.Add(item); break;
                    // Takes every type other than 1 and 2, so an unexpected type still shows up in
                    // the third list.
                    default: c.Add(item); break;
                }
            }
            UIUtil.Supplement(a);
            UIUtil.Supplement(b);
            UIUtil.Supplement(c);
            UIUtil.CreateObjectPool(a, itemList1, go_equip1, "ComposeEquipItem", EquipTexts.CellFolder, this);
            UIUtil.CreateObjectPool(b, itemList2, go_equip2, "ComposeEquipItem", EquipTexts.CellFolder, this);
            UIUtil.CreateObjectPool(c, itemList3, go_equip3, "ComposeEquipItem", EquipTexts.CellFolder, this);
            // The layout is rebuilt at once so that the culling just below works from the cells'
            // new positions and not from those before the redraw.
            if (rt_grould1 != null) LayoutRebuilder.ForceRebuildLayoutImmediate(rt_grould1);
            Cull();
            return;
        }
        EquipScreenArt.SetActive(go_ScrollView, false);
        EquipScreenArt.SetActive(go_ScrollView2, true);
        // Pieces already placed in a slot stay in this list, because IsListed looks at wear and
        // composability and not at the slots.
        var same = all.Where(e => EquipCompose.IsListed(e) && e.itemId == selectId).ToList();
        // With no piece left, as after composing the last three of an id, the heading keeps its
        // previous text.
        if (same.Count > 0 && la_title22 != null)
        {
            la_title22.text = same[^1].BasicConfig!.Equipment_type switch
            {
                1 => UIUtil.Tips(T_tips.UID.hint_equipment_main),
                2 => UIUtil.Tips(T_tips.UID.hint_equipment_sup),
                _ => UIUtil.Tips(T_tips.UID.hint_equipment_supp),
            };
        }
        UIUtil.Supplement(same);
        UIUtil.CreateObjectPool(same, itemList5, go_equip12, "ComposeEquipItem", EquipTexts.CellFolder, this);
        if (rt_grould2 != null) LayoutRebuilder.ForceRebuildLayoutImmediate(rt_grould2);
        Cull();
    }

    // The lists move with their scroll views and their redraws; a pass over the cells each frame keeps up with both.
    protected override void LateUpdate() => Cull();

    private void Cull()
    {
        // The three type lists scroll together inside the first view, so they share its viewport;
        // the list of equal pieces has its own.
        ListCulling.Apply(viewport1, itemList1);
        ListCulling.Apply(viewport1, itemList2);
        ListCulling.Apply(viewport1, itemList3);
        ListCulling.Apply(viewport2, itemList5);
    }

    // ----- composing -----

    public void ComposeClick(object go)
    {
        // Stays closed from a successful compose until the reset. The slots are already empty by
        // then, so a further press would only raise the toast for nothing selected.
        if (succeedStatus) return;
        var ctrl = EquipmentComposeCtrl.Instance;
        var outcome = EquipCompose.Compose(ctrl.GetCurrSelectEquip());
        // The toast follows the order of checks in Compose, where gold is tested before empty
        // slots. With one slot filled, a price of 500 and 300 gold, the player is told about the
        // gold and not about the two missing pieces.
        switch (outcome.result)
        {
            case ComposeResult.NothingSelected: TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_equipment_3)); return;
            case ComposeResult.NotEnoughGold: TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_equipment_4)); return;
            case ComposeResult.SlotsMissing: TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_equipment_7)); return;
            case ComposeResult.NotComposable: TipsLogCtrl.instance.ShowMsg(UIUtil.Tips(T_tips.UID.tips_equipment_1)); return;
            case ComposeResult.PriceBroken: return;
        }
        lastOutcome = outcome;
        attribute_groupId = outcome.attribute_groupId;
        resLevel = (int[])outcome.resLevel.Clone();
        oldAttributeDC = outcome.oldAttributeDC.ToDictionary(id => id, _ => 1);
        // The chosen pieces have left the profile, so the slots must let go of them. LiftUpdate is
        // deliberately not run here: it would find empty slots and clear newEquipInfo, which the
        // result display still needs.
        ctrl.RestoreSelectData();
        ShowNewEquipInfo();
    }

    /// <summary>The result: the slots fly together and vanish, the new piece rises and shows what it is.</summary>
    public void ShowNewEquipInfo()
    {
        // This is the preview from the last LiftUpdate; Compose adds the real piece with the same
        // id and level rule.
        var preview = newEquipInfo;
        EquipScreenArt.SetActive(go_tip, false);
        EquipScreenArt.SetActive(sp_gold, false);
        EquipScreenArt.SetActive(go_composeBtn, false);
        EquipScreenArt.SetActive(decor, false);
        EquipScreenArt.SetActive(arrow, false);
        // Set before the list is redrawn, so anything asking the controller's GetStatus during
        // that redraw already sees the compose as done.
        succeedStatus = true;
        PlaySound(ConfigIds.SoundComposeLoop, true);
        ShowUpdate();
        var pairs = preview?.AttributeList ?? new List<(int id, int value)>();
        for (var i = 0; i < EquipTexts.AttributeRows; i++)
        {
            // Emptied before it is filled, so a name from an earlier result cannot end up in the
            // marked line below.
            if (proertyName[i] != null) proertyName[i]!.text = string.Empty;
            if (i >= pairs.Count)
            {
                EquipTexts.SetRow(proertyName[i], proertyValue[i], null);
                continue;
            }
            UIUtil.SetProerty(proertyName[i], proertyValue[i], pairs[i]);
            // An attribute is new when none of the three inputs had its id: inputs with ids 1 and
            // 2 and a result with 1, 2 and 5 mark only 5. SetProerty must run first, since the
            // value text it wrote is wrapped here.
            if (!oldAttributeDC.ContainsKey(pairs[i].id) && proertyValue[i] is { } value)
                value.text = string.Format(CultureInfo.InvariantCulture, NewAttributeFormat, value.text, proertyName[i]?.text ?? string.Empty);
        }

        se?.Kill();
        var seq = Tweener.Of(gameObject.world!).Sequence().SetTarget(this);
        foreach (var holder in Holders)
        {
            if (holder == null) continue;
            // Ends the slot's bob, which would otherwise go on changing the height while the
            // holder flies to the centre.
            holder.transform.KillTweens();
            seq.Insert(0.1f, holder.transform.TweenLocalMove(new Vector3(0, -350, 0), 1f).SetEase(Ease.InBack)
                .OnComplete(() => EquipScreenArt.SetActive(go_effects, true)));
            seq.Insert(0.3f, holder.transform.TweenScale(0f, 1f).SetEase(Ease.InBack));
        }
        if (sp_target != null)
        {
            var target = sp_target.transform;
            // By 3 s the slots are gone: their moves end at 1.1 s, switching the effect on, and
            // their shrinking ends at 1.3 s. The rise then takes 2 s, so ShowResult comes at 5 s.
            seq.InsertCallback(3f, () =>
            {
                StopSound(ConfigIds.SoundComposeLoop);
                EquipScreenArt.SetActive(go_effects, false);
            });
            seq.Insert(3f, target.TweenLocalMove(TargetRaised, 2f));
            seq.Insert(3f, target.TweenScale(2f, 2f).OnComplete(ShowResult));
            seq.InsertCallback(4f, () => MyPingPong(target, TargetRaised.Y, 300f));
        }
        se = seq;
    }

    private void ShowResult()
    {
        // OnDisable clears newEquipInfo, so a completion arriving after the window closed stops
        // here.
        if (!EquipScreenArt.Alive(this) || newEquipInfo == null) return;
        PlaySound(ConfigIds.SoundComposeResult, false);
        EquipScreenArt.SetActive(go_comEnd, true);
        EquipScreenArt.SetActive(go_composeBtn2, true);
        var rarity = newEquipInfo.rarity;
        // Rarity 4 picks index 3; anything below 1 uses the first colour and anything above 5 the
        // last. The colour is set before the burst object is switched on.
        if (go_effects2_1?.GetComponent<UIBurst>() is { } burst)
            burst.startColor = EquipScreenArt.Parse(EffectColours[Math.Clamp(rarity, 1, 5) - 1]);
        EquipScreenArt.SetActive(go_effects2_1, true);
        EquipScreenArt.SetActive(go_grid, true);
        EquipTexts.SetName(la_comEquipName, newEquipInfo);
        ShowResGoodsInfo();
    }

    /// <summary>One toast per refund the compose granted (gold and materials), after a large enough merge.</summary>
    public void ShowResGoodsInfo()
    {
        // The goods were already added to the profile by Compose; this only announces them. Inputs
        // at levels 5, 1 and 1 refund nothing, since the two lower ones never paid for an upgrade,
        // and so show no toast.
        var outcome = lastOutcome;
        if (outcome == null || !outcome.ToastRefunds) return;
        foreach (var refund in outcome.granted)
        {
            if (refund.count <= 0) continue;
            var icon = Config.Item.GetData(refund.itemId)?.ItemIcon ?? string.Empty;
            TipsLogCtrl.instance.ShowMsg(refund.count.ToString(CultureInfo.InvariantCulture), icon, "1");
        }
    }

    /// <summary>Back to choosing: the again button, and every showing of the window.</summary>
    public void ComposeClick2(object go)
    {
        // The sequence goes first, so that none of its later callbacks can bring the effect or the
        // result panel back after the reset.
        se?.Kill();
        se = null;
        ResetTarget(true);
        EquipScreenArt.SetActive(go_tip, true);
        EquipScreenArt.SetActive(go_grid, false);
        EquipScreenArt.SetActive(go_comEnd, false);
        EquipScreenArt.SetActive(go_effects2_1, false);
        EquipScreenArt.SetActive(go_effects, false);
        EquipScreenArt.SetActive(go_composeBtn, true);
        EquipScreenArt.SetActive(go_composeBtn2, false);
        EquipScreenArt.SetActive(decor, true);
        EquipScreenArt.SetActive(arrow, true);
        succeedStatus = false;
        selectId = 0;
        lastOutcome = null;
        EquipmentComposeCtrl.Instance.RestoreSelectData();
        if (la_comEquipName != null) la_comEquipName.text = string.Empty;
        // Runs after the slots are dropped, so it finds them empty, hides target and price, and
        // restores the holders that the merge shrank to zero. ShowUpdate then fills the three full
        // lists.
        LiftUpdate();
        ShowUpdate();
    }

    /// <summary>Bobs a transform's local Y, first to <paramref name="to"/>, 2 s each way, for ever.</summary>
    public void MyPingPong(Transform t, float from, float to) =>
        t.TweenLocalMoveY(to, 2f).OnComplete(() => { if (EquipScreenArt.Alive(t)) MyPingPong(t, to, from); });

    private static void PlaySound(int configId, bool loop)
    {
        // A configured id of 0 means no sound. The manager is also checked for being alive,
        // because StopSound is called from OnDisable, when the scene may be coming down.
        var id = Config.GetConfigValue(configId, 0);
        var audio = AudioManager.instance;
        if (id != 0 && audio != null && SceneObject.IsAlive(audio)) audio.PlaySound(id, loop);
    }

    private static void StopSound(int configId)
    {
        var id = Config.GetConfigValue(configId, 0);
        var audio = AudioManager.instance;
        if (id != 0 && audio != null && SceneObject.IsAlive(audio)) audio.StopSound(id);
    }

    public void Remove() => OnClose();

    protected override void OnDisable()
    {
        UIUtil.CollectObject(itemList1);
        UIUtil.CollectObject(itemList2);
        UIUtil.CollectObject(itemList3);
        UIUtil.CollectObject(itemList5);
        newEquipInfo = null;
        // Closing within the first 3 s kills the sequence along with the callback that ends this
        // looping sound, so it is stopped here as well.
        StopSound(ConfigIds.SoundComposeLoop);
        ResetTarget(true);
        EquipScreenArt.SetActive(go_tip, true);
        EquipScreenArt.SetActive(go_composeBtn, true);
        EquipScreenArt.SetActive(go_composeBtn2, false);
        succeedStatus = false;
        selectId = 0;
        EquipmentComposeCtrl.Instance.RestoreSelectData();
        se?.Kill();
        se = null;
        for (var i = 0; i < EquipCompose.SlotCount; i++)
        {
            var holder = Holders[i];
            // A slot closed in mid-merge would keep its shrunken scale. Its position is left
            // alone, as the next LiftUpdate places the holder again.
            if (selectEquipItems[i] == null || holder == null) continue;
            holder.transform.KillTweens();
            holder.transform.localScale = Vector3.One;
        }
        UIUtil.SetEquipNotNew();
    }

    public override void OnRelease()
    {
        if (onScrolled != null)
        {
            scroll1?.onValueChanged.RemoveListener(onScrolled);
            scroll2?.onValueChanged.RemoveListener(onScrolled);
        }
        newEquipInfo = null;
        selectId = 0;
        se?.Kill();
        // The controller's reference is cleared only while it still points to this view, so
        // releasing an old window cannot detach a newer one.
        if (EquipmentComposeCtrl.IsMade && ReferenceEquals(EquipmentComposeCtrl.Instance.mainView, this)) EquipmentComposeCtrl.Instance.mainView = null;
    }
}
