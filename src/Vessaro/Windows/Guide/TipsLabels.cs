using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Tables;

namespace Vessaro.Windows;

/// <summary>Fills every text under a node that is named after a <c>T_tips</c> message with that message.</summary>
public static class TipsLabels
{
    public static void Fill(GameObject? root)
    {
        if (root == null || !SceneObject.IsAlive(root)) return;
        foreach (var text in root.GetComponentsInChildren<Text>(true))
            if (IsTipName(text.gameObject.name, out var id) && Config.tips.HasData(id))
                text.text = Config.tips.GetData(id)!.Text;
    }

    private static bool IsTipName(string name, out T_tips.UID id)
    {
        id = T_tips.UID.NONE;
        return name.Length > 0 && !char.IsDigit(name[0]) && Enum.TryParse(name, out id) && id != T_tips.UID.NONE;
    }
}
