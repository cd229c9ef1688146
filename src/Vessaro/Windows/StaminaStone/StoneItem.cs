using Vessaro.Engine;
using Vessaro.Engine.Animation;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// A stamina stone: lit or dark, by the caller's count of whole five stamina points. It only switches its
/// animation between "RunStone" (lit) and "RunIdle" (dark).
/// </summary>
[TemplateComponent]
public sealed class StoneItem : UIViewBase
{
    public const string Lit = "RunStone", Dark = "RunIdle";

    [NonSerialized] public ClipPlayer? stoneAni;
    [NonSerialized] public string curPlay = Dark;
    [NonSerialized] public int pow;
    [NonSerialized] public bool isPause;

    private bool started;

    public override void OnShow() => stoneAni ??= GetComponent<ClipPlayer>();

    /// <summary>Lights the stone; its glow starts again when the stamina rose since the last call.</summary>
    public void ShowStone()
    {
        var stamina = PlayerSaveData.Instance.pow;
        var restart = (pow == 0 || pow < stamina) && pow < Config.GetConfigValue(ConfigIds.StaminaCap, 0);
        pow = stamina;
        if (!restart && curPlay == Lit) return;
        curPlay = Lit;
        Play();
    }

    public void HideStone()
    {
        if (curPlay == Dark) return;
        curPlay = Dark;
        Play();
    }

    private void Play()
    {
        stoneAni ??= GetComponent<ClipPlayer>();
        if (stoneAni != null && gameObject.activeInHierarchy && started) stoneAni.Play(curPlay);
    }

    protected override void Start()
    {
        started = true;
        stoneAni ??= GetComponent<ClipPlayer>();
        stoneAni?.Play(curPlay);
    }

    protected override void OnDisable() => curPlay = string.Empty;
}
