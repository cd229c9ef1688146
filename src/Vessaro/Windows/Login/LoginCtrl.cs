using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The title window's controller. The start button is bound only by <see cref="Start"/>, which the
/// loading overlay runs once it has finished, so a tap during loading does nothing.
/// </summary>
public sealed class LoginCtrl : WindowCtrl<LoginCtrl, LoginView>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.LOGIN;

    /// <summary>Whether the start-up load has finished and armed the title.</summary>
    public bool isArmed { get; private set; }

    /// <summary>Binds the title window's start button to its start; nothing to bind when the title is not open.</summary>
    public void Start()
    {
        isArmed = true;
        mainView?.BindStart();
    }

    public override void ClearData()
    {
        base.ClearData();
        isArmed = false;
    }
}
