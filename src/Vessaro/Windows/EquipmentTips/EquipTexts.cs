using System.Globalization;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>Shared pieces of the equipment popups: the five attribute rows made from one row template, and the texts of a piece.</summary>
public static class EquipTexts
{
    public const int AttributeRows = 5;

    /// <summary>The folder of the pooled equipment and goods cells.</summary>
    public const string CellFolder = "UI/Prefab/Equipment";

    /// <summary>Makes <see cref="AttributeRows"/> shown copies of a row template under its parent (the template is hidden); returns the copies.</summary>
    public static List<GameObject> CloneRows(GameObject? template)
    {
        var rows = new List<GameObject>();
        if (template == null) return rows;
        var parent = template.transform.parent;
        for (var i = 0; i < AttributeRows; i++)
        {
            var copy = SceneObject.Instantiate(template, parent);
            copy.name = template.name + "_" + (i + 1).ToString(CultureInfo.InvariantCulture);
            copy.SetActive(true);
            rows.Add(copy);
        }
        template.SetActive(false);
        return rows;
    }

    /// <summary>A single pooled equipment cell under <paramref name="holder"/>, with no piece yet.</summary>
    public static EquipItem? NewEquipCell(GameObject? holder, UIViewBase owner) =>
        UIUtil.CreateObjectPool<EquipInfo?, EquipItem>((EquipInfo?)null, (EquipItem?)null, holder, "EquipItem", CellFolder, owner);

    public static Text? TextOf(GameObject row, string path) => row.transform.Find(path)?.gameObject.GetComponent<Text>();

    /// <summary>"lv." and the level.</summary>
    public static string Level(int level) => "lv." + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>"%" for a percentage attribute, else nothing.</summary>
    public static string Percent(int attributeId) => Config.Attribute.GetData(attributeId) is { Type: not 0 } ? "%" : string.Empty;

    public static string AttributeName(int attributeId) => Config.Attribute.GetData(attributeId)?.Name ?? string.Empty;

    /// <summary>Writes one (attribute, value) pair into a row, or clears the row.</summary>
    public static void SetRow(Text? name, Text? value, (int id, int value)? pair)
    {
        if (pair is { } p)
        {
            UIUtil.SetProerty(name, value, p);
            return;
        }
        if (EquipScreenArt.Alive(name)) name!.text = string.Empty;
        if (EquipScreenArt.Alive(value)) value!.text = string.Empty;
    }

    /// <summary>The piece's name in the colour of its rarity.</summary>
    public static void SetName(Text? text, EquipInfo item)
    {
        if (!EquipScreenArt.Alive(text)) return;
        text!.text = item.BasicConfig?.Equipment_name ?? string.Empty;
        text.color = EquipScreenArt.RarityColor(item.rarity);
    }
}
