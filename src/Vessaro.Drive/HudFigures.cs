using System.Globalization;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Drive;

/// <summary>
/// What the fight HUD draws of the hero, read from its text and image components as a player reads them:
/// the hearts (the full icons and the multiplier badge), the magic text, and each skill button's icon and
/// badge. <see cref="Problem"/> names the first figure past its range in <see cref="NumberRanges"/> (a health,
/// a magic amount, a number a badge shows), hearts that do not add up to the health they stand for, a figure
/// written other than in whole digits, and a skill button without its icon while its slot's worn piece
/// gives a skill.
/// </summary>
public static class HudFigures
{
    public const string Hearts = "FightAttPanel/HpPanel/curHp";
    public const string HeartBadge = "FightAttPanel/HpPanel/hpBG";
    public const string HeartText = HeartBadge + "/hpDoubText";
    public const string MagicNow = "FightAttPanel/magicPanel/mgTxt/mg_now";
    public const string MagicMost = "FightAttPanel/magicPanel/mgTxt/mg_max";

    /// <summary>Null when every figure is sound; else what is wrong, as a player would see it.</summary>
    public static string? Problem(MainFightView hud, int mostHealth)
    {
        if (!NumberRanges.Holds(NumberRanges.Health, mostHealth)) return $"the hero's most health {mostHealth} is not {NumberRanges.Of(NumberRanges.Health)}";
        return HeartsProblem(hud) ?? MagicProblem(hud) ?? ButtonsProblem(hud);
    }

    /// <summary>Each layer of hearts is 10 points under the badge's "x" count, each full icon 1: together the health last drawn.</summary>
    private static string? HeartsProblem(MainFightView hud)
    {
        var layers = 0L;
        if (hud.transform.Find(HeartBadge) is { } badge && badge.gameObject.activeInHierarchy)
        {
            var text = TextAt(hud, HeartText);
            if (text.Length < 2 || text[0] != 'x' || Whole(text[1..]) is not { } count) return $"the hearts' badge reads \"{text}\"";
            layers = count;
        }
        var full = hud.transform.Find(Hearts) is { } hearts
            ? hearts.GetComponentsInChildren<Image>().Count(i => i.isActiveAndEnabled && i.fillAmount >= 1f)
            : 0;
        var shown = layers * 10 + full;
        return shown == hud.hp ? null : $"the hearts show {shown} ({layers} layer(s) of 10 and {full} full), the health drawn is {hud.hp}";
    }

    private static string? MagicProblem(MainFightView hud)
    {
        var nowText = TextAt(hud, MagicNow);
        var mostText = TextAt(hud, MagicMost);
        var read = $"the magic reads \"{nowText} / {mostText}\"";
        if (Decimal(nowText) is not { } now || Decimal(mostText) is not { } most) return read;
        if (!NumberRanges.Holds(NumberRanges.Mana, most)) return $"{read}: its most is not {NumberRanges.Of(NumberRanges.Mana)}";
        return now >= 0 && now <= most ? null : $"{read}: not from 0 to its most";
    }

    private static string? ButtonsProblem(MainFightView hud)
    {
        PlayerSaveData.GetEquipInfoList();
        for (var i = 0; i < MainFightView.SkillButtonPaths.Length; i++)
        {
            var path = MainFightView.SkillButtonPaths[i];
            if (hud.transform.Find(path) is not { } node || !node.gameObject.activeInHierarchy) continue;
            var button = node.GetComponent<SkillBtnView>();
            var given = i < PlayerSaveData.myWearEquips.Length ? PlayerSaveData.myWearEquips[i]?.BasicConfig?.Skill_id ?? 0 : 0;
            if ((given != 0 || button?.skill != null) && !Drawn(node.Find("Skillicon")?.GetComponent<Image>()))
                return $"the skill button {path} shows no icon (its slot's piece gives skill {given}, the button holds {button?.skill?.Id.ToString(CultureInfo.InvariantCulture) ?? "none"})";
            if (node.Find("ClipsBg") is not { } badge || !badge.gameObject.activeInHierarchy) continue;
            var text = TextAt(node, "ClipsBg/Clips");
            if (Whole(text) is not { } n || !NumberRanges.Holds(NumberRanges.Badge, n))
                return $"the badge of the skill button {path} reads \"{text}\", not {NumberRanges.Of(NumberRanges.Badge)}";
        }
        return null;
    }

    private static bool Drawn(Image? image) =>
        image != null && image.isActiveAndEnabled && image.activeSprite != null && image.color.a > 0.01f
        && image.rectTransform.rectSize is var size && float.IsFinite(size.X) && float.IsFinite(size.Y) && size.X > 1e-4f && size.Y > 1e-4f;

    private static string TextAt(Component root, string path) => root.transform.Find(path)?.GetComponent<Text>() is { } t ? t.text : string.Empty;

    /// <summary>A figure written in whole digits, as the HUD writes a count; null for anything else (a sign, an exponent, a text).</summary>
    private static long? Whole(string text) =>
        text.Length is > 0 and <= 18 && text.All(char.IsAsciiDigit) ? long.Parse(text, CultureInfo.InvariantCulture) : null;

    /// <summary>A figure in digits with at most one decimal point and a leading minus; null for an exponent or a text.</summary>
    private static double? Decimal(string text) =>
        double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) ? v : null;
}
