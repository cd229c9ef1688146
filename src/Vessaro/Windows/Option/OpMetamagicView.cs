using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Run;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The passives tab: a slot per passive the hero holds in this run, in the order taken (a passive held
/// twice fills two slots), and the prestige class in a slot of its own. More slots are made as needed.
/// </summary>
public sealed class OpMetamagicView : UIViewBase
{
    public const int StartSlots = 14;
    public const string SlotFolder = "ui/prefab/MainFight", SlotTemplate = "MetaMagicObject";

    [NonSerialized] public MetaMagicItem? prestigeClass;
    [NonSerialized] public GameObject? container;
    [NonSerialized] public readonly List<MetaMagicItem> itemlsit = new();

    public override void OnShow()
    {
        prestigeClass = SwapView<MetaMagicItem>("PrestigeClass");
        container = SwapChild("MetamagicContainer/Viewport/Container");
        while (itemlsit.Count < StartSlots && AddItem() != null) { }
    }

    public MetaMagicItem? AddItem()
    {
        var template = CoreMgr.assetBundle.LoadGameObject(SlotFolder, SlotTemplate);
        if (template == null || container == null) return null;
        var slot = SceneObject.Instantiate(template, container.transform);
        slot.transform.localPosition = Vector3.Zero;
        slot.transform.localScale = Vector3.One;
        slot.transform.localRotationZ = 0f;
        var item = SwapView<MetaMagicItem>(slot);
        if (item != null) itemlsit.Add(item);
        return item;
    }

    /// <summary>Fills the slots from the hero's passives; slots are not emptied first.</summary>
    public void SetData()
    {
        var next = 0;
        foreach (var held in MainGameMgr.instance.GetPlayerPassiveSkillList())
        {
            var row = Config.skillpassive.GetData(held.id);
            if (row == null || row.Passive_show == 0) continue;
            if (row.Passive_type == (int)PassiveType.Advance)
            {
                prestigeClass?.SetData(row);
                continue;
            }
            if (next >= itemlsit.Count && AddItem() == null) return;
            itemlsit[next++].SetData(row);
        }
    }

    public void ClearItme()
    {
        foreach (var item in itemlsit) item.Clear();
        prestigeClass?.Clear();
    }

    public void SetActive(bool active) => gameObject.SetActive(active);

    public bool GetActiveSelf() => gameObject.activeSelf;
}
