using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.UI;

namespace Vessaro.Run;

// The run manager's factory of world-following overlays: each takes a pooled copy of its template from
// "Prefab/FightUI", puts it on its interface layer, re-arms its view and hands it to the caller.
public sealed partial class MainGameMgr
{
    public const string FightUIBundle = "Prefab/FightUI";

    /// <summary>A monster's health bar on the "HpTips" layer, following <paramref name="flow"/>.</summary>
    public FlowHpPanel? AddGameHpPanel(Transform? flow)
    {
        var panel = TakeOverlay<FlowHpPanel>("HpPanel", UIManager.Instance?.GetHpTips);
        panel?.SetFolowObj(flow);
        return panel;
    }

    /// <summary>A monster's warning mark on the "TipsLayer".</summary>
    public FlowWarnPanel? AddGameWarnPanel(Transform? flow)
    {
        var panel = TakeOverlay<FlowWarnPanel>("WarnPanel", UIManager.Instance?.GetTipsLayer);
        panel?.SetFolowObj(flow, 0f);
        return panel;
    }

    /// <summary>A target mark, 100 above where a warning mark would stand.</summary>
    public FlowWarnPanel? AddTargetPanel(Transform? flow)
    {
        var panel = TakeOverlay<FlowWarnPanel>("TargetPanel", UIManager.Instance?.GetTipsLayer);
        panel?.SetFolowObj(flow, 100f);
        return panel;
    }

    public MonsterBornPanel? AddGameMonsterBornPanel(Transform? flow)
    {
        var panel = TakeOverlay<MonsterBornPanel>("MonsterBornPanel", UIManager.Instance?.GetTipsLayer);
        panel?.SetFolowObj(flow);
        return panel;
    }

    public UpgradePanel? AddGameUpgradePanel()
    {
        var panel = TakeOverlay<UpgradePanel>("UpgradePanel", UIManager.Instance?.GetTipsLayer);
        panel?.SetFolowObj();
        return panel;
    }

    /// <summary>A floating number for a hit (types 1 to 4, the skill attribute) or a heal (type 5).</summary>
    public void AddPlayHurt(Transform? flow, int hurtVaule, int type, float ctr, bool toHero = false)
    {
        var panel = TakeOverlay<HurtMessPlay>("HurtPanel", UIManager.Instance?.GetTipsLayer);
        panel?.SetHurt(flow, hurtVaule, type, ctr, toHero);
    }

    private static T? TakeOverlay<T>(string template, Transform? layer) where T : UIViewBase, new()
    {
        if (layer == null || !SceneObject.IsAlive(layer))
        {
            Loger.Error("====overlay " + template + ": the interface layers do not exist yet====");
            return null;
        }
        var go = GameObjectPool.instance.CreateObject(GameObjectPool.RESTYPE.Prefab, template, urlName: FightUIBundle);
        if (go == null) return null;
        go.transform.SetParent(layer, false);
        go.transform.localScale = Vector3.One;
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotationZ = 0f;
        var view = go.GetComponent<T>() ?? go.AddComponent<T>();
        view.OnShow();
        return view;
    }
}
