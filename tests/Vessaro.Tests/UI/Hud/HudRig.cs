using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Profile;
using Vessaro.Windows;

namespace Vessaro.Tests.UI.Hud;

/// <summary>The fight HUD opened over the shipped content, with a profile whose first-run help is done (unless asked otherwise).</summary>
internal static class HudRig
{
    public static GameRig Open(out MainFightView hud, out SyntheticInputSource input, bool helpSeen = true, bool developer = false,
        int width = 1920, int height = 1080)
    {
        var rig = new GameRig().WithTables().WithProfile();
        AppConst.WorkMode = developer ? AppConst.WorkModeDef.Debug : AppConst.WorkModeDef.Develop;
        if (helpSeen) PlayerSaveData.Instance.SetIsnFirst();
        input = rig.WithWindows(width, height);
        MainFightCtrl.Instance.OpenWindow();
        hud = MainFightCtrl.Instance.mainView!;
        rig.Step();
        return rig;
    }
}
