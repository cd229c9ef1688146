using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tables;

namespace Vessaro.Profile;

/// <summary>
/// Tells the player that progress is not being saved, naming the folder that cannot be written. While
/// the game starts the start-up screen says it (a report that comes before the tables waits for them);
/// once the start-up overlay has gone, a report becomes a toast.
/// </summary>
public static class SavingNotice
{
    public const T_tips.UID TipId = T_tips.UID.tips_progress_not_saved;

    private enum Phase { Loading, StartScreen, Playing }

    private static Phase phase;
    private static LoadingUI? startScreen;
    private static string? held;

    /// <summary>Shows a notice text as a toast; assigned by the composition root.</summary>
    public static Action<string>? toast;

    /// <summary>The notice text of the tips table, naming <paramref name="folder"/> where it says "{0}".</summary>
    public static string Text(string folder)
    {
        var row = Config.tips.GetData(TipId);
        // The row is checked at build time; an override table that lost it still says what is wrong.
        var text = row?.Text is { Length: > 0 } t ? t : "Progress is not being saved: {0} cannot be written.";
        return text.Replace("{0}", folder, StringComparison.Ordinal);
    }

    /// <summary>Progress cannot be saved in <paramref name="folder"/>: the player is told where the game stands.</summary>
    public static void Report(string folder)
    {
        switch (phase)
        {
            case Phase.Loading:
                held ??= folder;
                break;
            case Phase.StartScreen when startScreen is { } screen && SceneObject.IsAlive(screen):
                screen.ShowNotice(Text(folder));
                break;
            default:
                if (toast != null) toast(Text(folder));
                else Loger.Error("====no toast for: " + Text(folder));
                break;
        }
    }

    /// <summary>The boot: the tables are in and the start-up screen is up; what was reported so far goes on it.</summary>
    public static void ShowOn(LoadingUI overlay) => Enter(Phase.StartScreen, overlay);

    /// <summary>The boot: the start-up screen has gone; later reports are toasts.</summary>
    public static void StartScreenGone() => Enter(Phase.Playing, null);

    private static void Enter(Phase next, LoadingUI? overlay)
    {
        phase = next;
        startScreen = overlay;
        if (held == null) return;
        var folder = held;
        held = null;
        Report(folder);
    }

    internal static void ResetForTests()
    {
        phase = Phase.Loading;
        startScreen = null;
        held = null;
        toast = null;
    }
}
