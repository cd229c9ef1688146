using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The chest window's controller, and the owner of the one prize routine that the chest window,
/// the run result, the shop's chests and the idle rewards draw with.
/// </summary>
public sealed partial class EquipmentExtractCtrl : WindowCtrl<EquipmentExtractCtrl, EquipmentExtractView>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.EQUIPMENTEXTRACT_VIEW;

    /// <summary>Runs once when the result panel is closed, then is cleared; set by the run result.</summary>
    public delegate void ESCSel();

    public ESCSel? ESCSelFun;

    /// <summary>A free chest's video is pending: chest taps and the currency bar's buttons are ignored meanwhile.</summary>
    public bool isShowVideo;

    /// <summary>False: both draw buttons of every chest are ignored.</summary>
    public bool CanClickExtract = true;

    /// <summary>0, or the chest group the result-only mode draws when the window is shown.</summary>
    public int openOnlyResultId;

    public void SetOpenOnlyResult(int goupId) => openOnlyResultId = goupId;

    public void ResetOnlyResult() => openOnlyResultId = 0;

    public void SetCanClickExtract(bool b) => CanClickExtract = b;

    /// <summary>Has no effect; kept for the callers that name it.</summary>
    public void SelEquipment(int index) { }

    /// <summary>Grants the gains, then plays the opening <paramref name="aniIndex"/> and shows them in the window's result panel.</summary>
    public void ShowExtractResult(List<ExtractGainItem> listGainItems, int aniIndex) => mainView?.ShowExtractResult(listGainItems, aniIndex);

    /// <summary>A tap on the rare chest (the second cell), for the chest tutorial.</summary>
    public void ModelRareClick(Action? guideCB)
    {
        var items = mainView?.items;
        if (items == null || items.Count < 2)
        {
            Loger.Error("====ModelRareClick: the chest window has no second chest====");
            return;
        }
        items[1].ModelClick(guideCB);
    }

    /// <summary>Hides the window (it stays for the next opening).</summary>
    public override void Close() => mainView?.SetShow(false);

    public override void Remove() => mainView?.OnClose();

    /// <summary>Runs the one-shot callback of the result panel's close, once.</summary>
    public void RunEscSel()
    {
        var callback = ESCSelFun;
        ESCSelFun = null;
        callback?.Invoke();
    }
}
