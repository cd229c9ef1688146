using Vessaro.Actors;
using Vessaro.Engine.Rendering;
using Vessaro.Run;
using Vessaro.Skills;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Core;

public static partial class GameWiring
{
    internal static partial void WireActors()
    {
        // The boot scene makes the camera; the run camera's looks, backdrops and follow step go onto it.
        var cam = Camera.main;
        if (cam != null) CameraRig.Attach(cam.gameObject);
        // Windows that ask for the blurred background switch it on the run camera.
        UIManager.showBlueEffect = on => CameraController.Current?.SetShowBlueEffect(on);
        WireFight();
    }

    /// <summary>
    /// The fight's two ways out: actors show their bars and read the joystick through the HUD's controller,
    /// projectiles and area effects find the hero and the room's monsters in the current run. Also used by
    /// the test rigs that bring up a fight without the boot.
    /// </summary>
    internal static void WireFight()
    {
        FightHud.hud = () => MainFightCtrl.Instance;
        FightTargets.source = () => MainGameMgr.Current;
    }
}
