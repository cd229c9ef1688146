using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.UI;

namespace Vessaro.Tests.Equipment;

/// <summary>Small reads and taps on the equipment windows in tests.</summary>
internal static class EquipUi
{
    /// <summary>Delivers a click to the object's listener, as a tap on it would.</summary>
    public static void Click(GameObject? target)
    {
        Assert.NotNull(target);
        var listener = target!.GetComponent<EventTriggerListener>();
        Assert.True(listener?.onClick != null, "nothing listens to clicks on " + target.name);
        listener!.onClick!(target);
    }

    public static GameObject Child(Component view, string path)
    {
        var found = view.transform.Find(path);
        Assert.True(found != null, "no child " + path);
        return found!.gameObject;
    }

    public static string Text(Component view, string path) => Child(view, path).GetComponent<Text>()!.text;

    public static bool Shown(Component view, string path) => Child(view, path).activeInHierarchy;

    /// <summary>Owned pieces: <paramref name="count"/> of each equipment row, at rising levels.</summary>
    public static void FillBag(int perRow)
    {
        foreach (var row in Vessaro.Tables.Config.equipmentBasic.itemData.Values.ToList())
            for (var i = 0; i < perRow; i++) PlayerSaveData.AddOneEquipInfo(row.Equipment_id, 1 + i % Math.Max(1, row.Equipment_levellimit - 1));
    }
}
