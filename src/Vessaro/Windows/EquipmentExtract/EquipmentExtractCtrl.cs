namespace Vessaro;

/// <summary>
/// The chest window's controller, and the owner of the one prize routine that the chest window,
/// the run result, the shop's chests and the idle rewards draw with.
/// </summary>
public sealed partial class EquipmentExtractCtrl : Singleton<EquipmentExtractCtrl>
{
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
}
