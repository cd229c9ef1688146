using Vessaro.Engine;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The options window's controller. It also owns two things the rest of the game uses without the
/// window: the one switch of the game's time scale, and the joystick's touch mode kept in the
/// settings under "touchType" (1 lock, 2 touch, 3 free).
/// </summary>
public sealed class OptionCtrl : WindowCtrl<OptionCtrl, OptionView>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.OPTION_VIEW;

    public const string TouchTypeKey = "touchType";
    public const int DefaultTouchType = 2;

    /// <summary>The time scale closing the window restores.</summary>
    public float currTimeScale = 1f;

    /// <summary>The touch mode last read or written.</summary>
    public int touchType = DefaultTouchType;

    /// <summary>The stored touch mode (2 when none is stored); a value of 4 or more wraps round to 1.</summary>
    public int getTouchType
    {
        get
        {
            var store = ServiceSettings.Store;
            touchType = store.HasKey(TouchTypeKey) ? store.GetInt(TouchTypeKey, DefaultTouchType) : DefaultTouchType;
            return touchType;
        }
        set
        {
            touchType = value >= 4 ? 1 : value;
            var store = ServiceSettings.Store;
            store.SetInt(TouchTypeKey, touchType);
            store.Save();
        }
    }

    /// <summary>Sets the game's time scale; with <paramref name="isSave"/> and a running scale, the current one is kept for closing.</summary>
    public void SetTiemScale(float t, bool isSave)
    {
        var time = World.Current.Time;
        if (t > 0f && isSave) currTimeScale = time.timeScale;
        time.timeScale = t;
    }

    public void BackTimeScale() => World.Current.Time.timeScale = currTimeScale;

    /// <summary>Closes the window and lets time run again at the kept scale.</summary>
    public override void Close()
    {
        mainView?.OnClose();
        BackTimeScale();
    }

    /// <summary>Closes the window only; time stays as it is.</summary>
    public override void Remove() => mainView?.OnClose();

    /// <summary>Shows one held passive's name and description in the open window's detail panel.</summary>
    public void ShowMetaMagicDtl(int id) => mainView?.ShowMetaMagicDtl(id);

    /// <summary>Empties the window's passive slots when a run ends.</summary>
    public void ResSetDefalut() => mainView?.ResSet();
}
