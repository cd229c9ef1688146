/*
 * Turns clicks on the settings buttons into changes of volume, touch mode or a switch's look.
 * OnShow finds the controls and gives the buttons one shared handler, ClickBack; SetData redraws
 * the switches whenever the options window shows. No field here holds an on or off state: the
 * active object of a switch is the state, and the next click reads it back. The touch mode lives
 * in OptionCtrl, and CheckTouch turns it into a label.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Services;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The settings tab: music and sound on or off (stored at once), the joystick's touch mode, a shake
/// switch that changes nothing else, and a language button with nothing to switch between yet.
/// </summary>
public sealed class OptionViewDtl : UIViewBase
{
    public const string LockMode = "Lock Mode", TouchMode = "Touck Mode", FreeMode = "Free Mode";
    public const float MusicOn = 1f, SoundOn = 0.5f;

    [NonSerialized] public GameObject? musicButton, soundButton, joystickButton, shakeButton, iNGButton, metamagicBtn;
    [NonSerialized] public GameObject? musicActive, musicDisactive, soundActive, soundDisactive, shakeActive, shakeDisactive;
    [NonSerialized] public Text? touckTxt;

    public override void OnShow()
    {
        musicButton = SwapChild("Background/MusicButton");
        soundButton = SwapChild("Background/SoundButton");
        joystickButton = SwapChild("Background/JoystickButton");
        shakeButton = SwapChild("Background/ShakeButton");
        iNGButton = SwapChild("Background/LNGButton");
        touckTxt = SwapText("Background/JoystickButton/ActiveObj/Text");
        musicActive = SwapChild("Background/MusicButton/ActiveObj");
        musicDisactive = SwapChild("Background/MusicButton/disactiveObj");
        soundActive = SwapChild("Background/SoundButton/ActiveObj");
        soundDisactive = SwapChild("Background/SoundButton/disactiveObj");
        shakeActive = SwapChild("Background/ShakeButton/ActiveObj");
        shakeDisactive = SwapChild("Background/ShakeButton/disactiveObj");
        foreach (var b in new[] { musicButton, soundButton, joystickButton, shakeButton, iNGButton }) AddBtnClickListener(b, ClickBack);
        // Needs touckTxt from above; with lock mode stored, this first call already sends the
        // joystick reset.
        CheckTouch();
    }

    /// <summary>Draws the switches from the volumes in force; the shake switch always starts off.</summary>
    public void SetData()
    {
        var audio = AudioManager.instance;
        // A missing or destroyed audio manager counts as volume 0, so both switches are drawn off.
        var music = audio != null && SceneObject.IsAlive(audio) ? audio.MusicVolume : 0f;
        var sound = audio != null && SceneObject.IsAlive(audio) ? audio.SoundVolume : 0f;
        Switch(musicActive, musicDisactive, music > 0f);
        Switch(soundActive, soundDisactive, sound > 0f);
        Switch(shakeActive, shakeDisactive, false);
    }

    /// <summary>
    /// Keeps the pair opposite, so testing the first object alone is enough to know the state.
    /// </summary>
    private static void Switch(GameObject? on, GameObject? off, bool value)
    {
        EquipScreenArt.SetActive(on, value);
        EquipScreenArt.SetActive(off, !value);
    }

    /// <summary>The touch mode's label; back to the lock mode the joystick is reset.</summary>
    public void CheckTouch()
    {
        var mode = OptionCtrl.Instance.getTouchType;
        var label = mode switch { 1 => LockMode, 2 => TouchMode, 3 => FreeMode, _ => null };
        // A stored mode outside 1 to 3 keeps the old label and sends no reset.
        if (label == null) return;
        if (touckTxt != null) touckTxt.text = label;
        if (mode == 1) CoreMgr.Send(EventMsg.RESET_TOUCH, null);
    }

    public void ClickBack(object go)
    {
        var audio = AudioManager.instance;
        var hasAudio = audio != null && SceneObject.IsAlive(audio);
        var button = EventTriggerListener.ObjectOf(go);
        if (button == musicButton)
        {
            // The new state is the reverse of what is shown: an active object gives false, an
            // inactive or missing one gives true.
            var on = musicActive is not { activeSelf: true };
            Switch(musicActive, musicDisactive, on);
            if (hasAudio) audio!.ChangeMusicVolume(on ? MusicOn : 0f, true);
        }
        else if (button == soundButton)
        {
            var on = soundActive is not { activeSelf: true };
            Switch(soundActive, soundDisactive, on);
            // Sound comes back at 0.5 rather than at its earlier volume, and SetData draws 0.5 as
            // on because it is above 0.
            if (hasAudio) audio!.ChangeSoundVolum(on ? SoundOn : 0f, true);
        }
        else if (button == joystickButton)
        {
            var ctrl = OptionCtrl.Instance;
            // The getter reads the store and the setter wraps and saves: 1 gives 2, 2 gives 3, and
            // 3 gives 4, which is stored as 1, so CheckTouch then resets the joystick.
            ctrl.getTouchType = ctrl.getTouchType + 1;
            CheckTouch();
        }
        else if (button == shakeButton)
            Switch(shakeActive, shakeDisactive, shakeActive is not { activeSelf: true });
    }

    public void SetActive(bool active) => gameObject.SetActive(active);

    public bool GetActiveSelf() => gameObject.activeSelf;
}
