using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Run;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The passive pick at each level-up: game time stands still while up to three passives, one per reward
/// order of the <c>T_config</c> 73 event group, are offered; choosing one gives it to the hero and closes.
/// A pick with nothing left to offer closes at once, so time never stays stopped.
/// </summary>
[BackKey(BackKeyRule.OwnButtons)]
public sealed class MetamagicView : UIBaseWindow
{
    [NonSerialized] public Text? titletxt;
    [NonSerialized] public GameObject? pauseButton;
    [NonSerialized] public readonly List<MetamagicItem> items = new();
    [NonSerialized] public GameObject? mask;
    [NonSerialized] public readonly List<int> skillList = new();
    [NonSerialized] public readonly List<int> newskillPass = new();
    [NonSerialized] private bool closeNextFrame;

    public override void OnShow()
    {
        base.OnShow();
        titletxt = SwapText("Background/Title/Text");
        // The event rooms' offers are headed "Choose one" too; a level-up's pick says what brought it.
        if (titletxt != null) titletxt.text = UIUtil.Tips(T_tips.UID.tips_levelup_pick);
        pauseButton = SwapChild("Background/PauseButton");
        var container = SwapChild("Background/Metamagiccontainer");
        if (container != null && container.transform.childCount > 0)
        {
            var template = container.transform.GetChild(0).gameObject;
            // Copies get names of their own, so every card keeps a path of its own.
            for (var i = 1; i < MetamagicDraw.Orders; i++) Instantiate(template, container.transform).name = template.name + i;
            for (var i = 0; i < MetamagicDraw.Orders && i < container.transform.childCount; i++)
            {
                var card = SwapView<MetamagicItem>(container.transform.GetChild(i).gameObject);
                if (card == null) continue;
                card.CallBack = BackSel;
                items.Add(card);
            }
        }
        mask = SwapChild("Mask");
    }

    public override void Show()
    {
        var offered = SkillPass();
        mask?.SetActive(false);
        if (offered == 0)
        {
            // Every passive is held as often as it may be: nothing to choose, so the level-up goes on.
            Loger.Warn("====MetamagicView: no passive left to offer, the pick closes====");
            OptionCtrl.Instance.SetTiemScale(1f, false);
            closeNextFrame = true;
            return;
        }
        OptionCtrl.Instance.SetTiemScale(0f, false);
    }

    /// <summary>Draws the cards; returns how many are shown.</summary>
    public int SkillPass()
    {
        var run = MainGameMgr.instance;
        newskillPass.Clear();
        foreach (var p in Config.skillpassive.itemData.Values)
            if (p.Passive_type == (int)PassiveType.Magic && run.CheckAllowAddPassive(p.Passive_type, p.PassiveID)) newskillPass.Add(p.PassiveID);
        var group = Config.eventMap.GetData(Config.GetConfigValue(ConfigIds.LevelUpOfferGroup, 0));
        var ids = MetamagicDraw.Draw(group, skillList, (list, excluded) => run.GetEventSkillFromList(list, excluded));
        var shown = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (i < ids.Length && ids[i] > 0)
            {
                items[i].SetData(ids[i]);
                shown++;
            }
            else items[i].Hide();
        }
        return shown;
    }

    public bool CheckAddEvent(int id) => newskillPass.Contains(id);

    /// <summary>Opens the options window; no control of the pick is bound to it.</summary>
    public void ClickPause(object go) => OptionCtrl.Instance.OpenWindow();

    private void BackSel(int id) => MetamagicCtrl.Instance.SelPassSkill(id);

    protected override void Update()
    {
        if (!closeNextFrame) return;
        closeNextFrame = false;
        OnClose();
    }

    protected override void OnDisable()
    {
        closeNextFrame = false;
        OptionCtrl.Instance.SetTiemScale(1f, false);
    }

    public override void OnRelease()
    {
        if (MetamagicCtrl.Instance.mainView == this) MetamagicCtrl.Instance.mainView = null;
    }
}
