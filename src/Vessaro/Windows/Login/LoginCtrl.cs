namespace Vessaro;

/// <summary>The title window's controller.</summary>
public sealed class LoginCtrl : WindowCtrl<LoginCtrl, UIBaseWindow>
{
    /// <summary>Whether the start button has been bound (after the start-up load completed).</summary>
    public bool isArmed { get; private set; }

    public override T_UIItem.UID WindowId => T_UIItem.UID.LOGIN;

    /// <summary>Binds the title window's start button; until then taps do nothing.</summary>
    public void Start() => isArmed = true;

    public override void ClearData()
    {
        base.ClearData();
        isArmed = false;
    }
}
