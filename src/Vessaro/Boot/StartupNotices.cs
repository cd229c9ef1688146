using Vessaro.Core;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Boot;

/// <summary>
/// What the start-up screen says about damage found while starting: game data that could not be read
/// whole, a save that could not be read (parts of a readable one: <see cref="DamagedSave"/>), and a step
/// of the start-up that failed. The log already has each with its path and reason; the screen names the
/// files and steps, so the player knows what is wrong and where before playing. Once the screen has gone,
/// what is found later is said in a toast.
/// </summary>
public static class StartupNotices
{
    public const T_tips.UID StepTipId = T_tips.UID.tips_start_step_failed;

    public const T_tips.UID ClockTipId = T_tips.UID.tips_clock_past_end;

    private static readonly NoticeLine failedSteps = new(StepsText, text => TipsLogCtrl.instance.ShowMsg(text));
    private static readonly NoticeLine clockLine = new(_ => ClockText(), text => TipsLogCtrl.instance.ShowMsg(text));

    /// <summary>The steps of the start-up that failed, in the order they failed.</summary>
    public static IReadOnlyList<string> FailedSteps => failedSteps.Items;

    /// <summary>A step of the start-up threw: logged with what it threw and named to the player; the start goes on without it.</summary>
    public static void StepFailed(string step, Exception e)
    {
        Loger.Error("====start-up step failed: " + step + "; the start goes on without it: " + e);
        failedSteps.Add(step);
    }

    /// <summary>What the player is told of the failed <paramref name="steps"/>.</summary>
    public static string StepsText(IEnumerable<string> steps)
    {
        // The row may be what is damaged; the notice still says what is wrong.
        var text = Config.tips.GetData(StepTipId)?.Text is { Length: > 0 } t ? t : "A step of the start-up failed: {0}. The game goes on without it; the log has the details.";
        return text.Replace("{0}", string.Join(", ", steps), StringComparison.Ordinal);
    }

    /// <summary>The clock read past what the game can keep time for: logged, and the player told once.</summary>
    public static void ClockStandsAtTheEnd()
    {
        if (clockLine.Items.Count == 0)
            Loger.Warn("====the clock reads past " + LastKeptText + ", later than a profile stamp can hold; profile time stands there====");
        clockLine.Add("clock");
    }

    /// <summary>What the player is told of a clock past what the game can keep time for.</summary>
    public static string ClockText()
    {
        // The row may be what is damaged; the notice still says what is wrong.
        var text = Config.tips.GetData(ClockTipId)?.Text is { Length: > 0 } t ? t
            : "The clock reads past {0}, later than the game can keep time for: time in the game stands there, so daily offers do not renew and stamina does not refill until the clock is set right.";
        return text.Replace("{0}", LastKeptText, StringComparison.Ordinal);
    }

    private static string LastKeptText => TimeTool.LastKeptWallTime.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The start-up screen has gone (or there is none): from now on the notices of the save and of the
    /// start are toasts, whichever step of the game took the screen away.
    /// </summary>
    public static void StartScreenGone()
    {
        failedSteps.StartScreenGone();
        clockLine.StartScreenGone();
        SavingNotice.StartScreenGone();
        DamagedSave.StartScreenGone();
    }

    internal static void ResetForTests()
    {
        failedSteps.Clear();
        clockLine.Clear();
    }

    /// <summary>The notices, once the tables are in (the texts are tips rows).</summary>
    public static List<string> Texts()
    {
        var texts = new List<string>();
        if (SaveNotice(PlayerSaveData.Store) is { } save) texts.Add(save);
        if (DamagedTables.Notice(CoreMgr.assetBundle.refusedCopies) is { } tables) texts.Add(tables);
        return texts;
    }

    /// <summary>The boot: puts the notices on the start-up screen.</summary>
    public static void ShowOn(LoadingUI overlay)
    {
        foreach (var text in Texts()) overlay.ShowNotice(text);
        DamagedSave.ShowOn(overlay);
        failedSteps.ShowOn(overlay);
        clockLine.ShowOn(overlay);
    }

    /// <summary>The boot, with the clock base fixed: reads the whole save while the start-up screen is up, so what is damaged in it is named there.</summary>
    public static void ReadSave() => PlayerSaveData.Instance.ReadAllParts();

    /// <summary>What the player is told of a save that was damaged when the store opened; null when it was whole, new or merely missing.</summary>
    public static string? SaveNotice(SettingsStore store) => store.Source switch
    {
        SettingsSource.Previous when store.MainFileProblem != null =>
            Tip(T_tips.UID.tips_save_damaged, "The save {0} was damaged; the previous save was loaded and the damaged file is kept beside it.", store.FilePath),
        SettingsSource.Unreadable =>
            Tip(T_tips.UID.tips_save_unreadable, "The save {0} could not be read; the game starts anew and keeps the damaged file beside it.", store.FilePath),
        _ => null,
    };

    // The row may be what is damaged; the notice still says what is wrong.
    private static string Tip(T_tips.UID id, string fallback, string path) =>
        (Config.tips.GetData(id)?.Text is { Length: > 0 } t ? t : fallback).Replace("{0}", path, StringComparison.Ordinal);
}
