using System.Globalization;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Animation;
using Vessaro.Engine.Rendering;

namespace Vessaro.Windows;

/// <summary>
/// Where the equipment screens find their pictures beyond the shared interface atlases, and the
/// colours they give rarities. Sprites that repeat a shared name (the hero's worn pieces are named
/// after the piece's icon) live in folders of their own.
/// </summary>
public static class EquipScreenArt
{
    /// <summary>The hero preview's pieces, named like the pieces' icons.</summary>
    public const string ModelFolder = "ui/bag_preview";
    /// <summary>The compose result's rarity plates "1" to "5".</summary>
    public const string ComposeRarityFolder = "ui/equipmentcompound2";
    /// <summary>The lit ground under a chest card's chest, named like the card's background.</summary>
    public const string ChestBottomFolder = "ui/equipmentextract/boxbottom";
    /// <summary>
    /// The bag's hero preview: the hero drawn on the interface from his base and the three worn pieces,
    /// with the model's paths ("Role/1000/Body/weapon/wuqi" and so on). The boss preview's camera rig has
    /// the role bundle's "RoleCamera".
    /// </summary>
    public const string PreviewFolder = "UI/Prefab/Equipment";
    public const string PreviewName = "EquipPreview";

    private static readonly string[] NameColours = ["#ffffff", "#1cff27", "#1c59ff", "#e11cff", "#ffec1c"];

    /// <summary>The name colour of a rarity 1 to 5; white for anything else.</summary>
    public static Color RarityColor(int rarity) => Parse(rarity is >= 1 and <= 5 ? NameColours[rarity - 1] : NameColours[0]);

    /// <summary>"#rrggbb" or "#rrggbbaa"; white when the text is not a colour.</summary>
    public static Color Parse(string html)
    {
        var hex = html.TrimStart('#');
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return Color.white;
        if (hex.Length == 6) v = (v << 8) | 0xff;
        return new Color(((v >> 24) & 0xff) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
    }

    /// <summary>Whether a component is still there to draw on.</summary>
    public static bool Alive(Component? c) => c != null && SceneObject.IsAlive(c);

    public static bool Alive(GameObject? go) => go != null && SceneObject.IsAlive(go);

    public static void SetActive(GameObject? go, bool on)
    {
        if (Alive(go) && go!.activeSelf != on) go.SetActive(on);
    }

    /// <summary>The clips of a model's clip file "&lt;model&gt;.clips.json" in a bundle folder, or null after a logged miss.</summary>
    public static ClipSet? LoadClips(string folder, string model)
    {
        var library = (CoreMgr.assetBundle.source as AssetLibrarySource)?.Library;
        var text = library?.LoadText(folder, model + ClipFile.Suffix);
        if (text == null)
        {
            Loger.Error("====no clip file " + folder + "/" + model + ClipFile.Suffix + "====");
            return null;
        }
        return ClipFile.Parse(text, folder + "/" + model + ClipFile.Suffix);
    }
}
