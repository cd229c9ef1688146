using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tests.UI;

namespace Vessaro.Tests.Windows;

/// <summary>The home screens headless: the shipped tables and bundles, a profile, the window manager and a synthetic pointer.</summary>
internal static class HomeRig
{
    public static GameRig Open(out SyntheticInputSource input, DateTime? start = null, double zoneHours = 0)
    {
        var rig = new GameRig(start, zoneHours).WithTables().WithProfile().Record(GameRig.ProfileEvents);
        input = rig.WithWindows();
        return rig;
    }

    public static Transform Node(Component view, string path)
    {
        var found = view.transform.Find(path);
        Assert.True(found != null, "no child " + path + " under " + view.name);
        return found!;
    }

    public static string Text(Component view, string path) => Node(view, path).GetComponent<Text>()!.text;

    public static bool Shown(Component view, string path) => Node(view, path).gameObject.activeInHierarchy;

    /// <summary>Taps a node with the pointer, as a player would.</summary>
    public static void Tap(GameRig rig, SyntheticInputSource input, Component view, string path) => rig.Tap(input, Node(view, path));

    /// <summary>Sets gold and diamonds as a stored profile would hold them.</summary>
    public static void Wallet(GameRig rig, int gold, int diamonds)
    {
        rig.Store.SetInt(PlayerSaveData.GoldKey, gold);
        rig.Store.SetInt(PlayerSaveData.DiamondKey, diamonds);
    }
}
