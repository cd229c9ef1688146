/*
 * Builds the chest cells once and decides at each Show what the window displays. OnShow binds the
 * widgets and gives each cell its position; Show then either repaints the cells or, when the
 * controller holds a result-only group, draws that group straight away. Both routes end in
 * ShowExtractResult, which stores the gains and starts the panel's opening.
 */
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The chest window: one cell per chest position, the currency bar, and the result panel that plays
/// a draw's opening. In result-only mode (the run's reward chest) it shows only the panel and draws
/// the given group at once.
/// </summary>
[BackKey(BackKeyRule.Close)]
public sealed class EquipmentExtractView : UIBaseWindow
{
    /// <summary>
    /// Kept in child order; the controller's ModelRareClick relies on the second entry being the
    /// rare chest.
    /// </summary>
    [NonSerialized] public readonly List<EquipmentExtractItem> items = new();
    [NonSerialized] public ExtractResultPanel? ExtractResultPanel;
    [NonSerialized] public GameObject? GeneralMoneypanel, titleImage, title, containerObject;
    [NonSerialized] public GeneralMoneypanel? moneyPanel;

    public override void OnShow()
    {
        base.OnShow();
        titleImage = SwapChild("Image");
        title = SwapChild("title");
        var titleText = SwapText("title/Text");
        containerObject = SwapChild("ContainerObject");
        var content = SwapChild("ContainerObject/ContainerContent");
        GeneralMoneypanel = SwapChild("GeneralMoneypanel");
        if (content != null)
        {
            var i = 0;
            foreach (var child in content.transform.Children.ToArray())
            {
                var cell = SwapView<EquipmentExtractItem>(child.gameObject);
                if (cell == null) continue;
                items.Add(cell);
                // The position advances only for children that yield a cell, so a child without
                // one leaves no gap in the numbering.
                cell.SetData(i++);
            }
        }
        moneyPanel = SwapView<GeneralMoneypanel>(GeneralMoneypanel);
        ExtractResultPanel = SwapView<ExtractResultPanel>("ExtractResultPanel");
        EquipScreenArt.SetActive(ExtractResultPanel?.gameObject, false);
        if (titleText != null) titleText.text = UIUtil.Tips(T_tips.UID.tips_title_equipment_extract);
    }

    public override void Show()
    {
        base.Show();
        var ctrl = EquipmentExtractCtrl.Instance;
        var onlyResult = ctrl.openOnlyResultId != 0;
        EquipScreenArt.SetActive(GeneralMoneypanel, !onlyResult);
        EquipScreenArt.SetActive(title, !onlyResult);
        EquipScreenArt.SetActive(containerObject, !onlyResult);
        if (onlyResult)
        {
            // Draws without a rarity cap and grants at once, so each Show in this mode gives new
            // prizes. The group id is only read here and stays set until the controller changes
            // it.
            ShowExtractResult(ctrl.GetExtractGainList(ctrl.openOnlyResultId), ExtractResultPanel.DefaultOpening);
            return;
        }
        // Counters and diamonds may have changed while the window was hidden, and disabled cells
        // have stopped their countdowns.
        foreach (var cell in items) cell.ShowBtn();
    }

    /// <summary>The gains are the player's before the chest opens.</summary>
    public void ShowExtractResult(List<ExtractGainItem> gains, int aniIndex)
    {
        PlayerSaveData.SaveExtractToPlayer(gains);
        ExtractResultPanel?.ShowResult(gains, aniIndex);
    }

    public void Remove() => OnClose();

    public override void OnRelease()
    {
        // Clears the controller's reference only while it still points at this window, so a newer
        // one is not dropped.
        if (EquipmentExtractCtrl.IsMade && ReferenceEquals(EquipmentExtractCtrl.Instance.mainView, this)) EquipmentExtractCtrl.Instance.mainView = null;
    }
}
