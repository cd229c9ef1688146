using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tables;

namespace Vessaro.Profile;

/// <summary>
/// Tells the player that progress is not being saved, naming the folder that cannot be written (or
/// whose save has grown past what the game reads back, where the disk itself is fine). While
/// the game starts the start-up screen says it (a report that comes before the tables waits for them);
/// once the start-up overlay has gone, a report becomes a toast.
/// </summary>
public static class SavingNotice
{
    public const T_tips.UID TipId = T_tips.UID.tips_progress_not_saved;
    public const T_tips.UID TooLargeTipId = T_tips.UID.tips_save_too_large;

    private enum Phase { Loading, StartScreen, Playing }

    private static Phase phase;
    private static LoadingUI? startScreen;
    private static string? held;
    private static bool heldTooLarge;

    /// <summary>Shows a notice text as a toast; assigned by the composition root.</summary>
    public static Action<string>? toast;

    /// <summary>
    /// The notice text of the tips table, naming <paramref name="folder"/> where it says "{0}": the folder
    /// cannot be written, or (<paramref name="tooLarge"/>) the save there has grown too large to keep.
    /// </summary>
    public static string Text(string folder, bool tooLarge = false)
    {
        var row = Config.tips.GetData(tooLarge ? TooLargeTipId : TipId);
        // The rows are checked at build time; an override table that lost one still says what is wrong.
        var text = row?.Text is { Length: > 0 } t ? t
            : tooLarge ? "Progress is not being saved: the save in {0} has grown larger than the game can read back, so the last save is kept."
            : "Progress is not being saved: {0} cannot be written.";
        return text.Replace("{0}", folder, StringComparison.Ordinal);
    }

    /// <summary>Progress cannot be saved in <paramref name="folder"/> (or its save is <paramref name="tooLarge"/>): the player is told where the game stands.</summary>
    public static void Report(string folder, bool tooLarge = false)
    {
        switch (phase)
        {
            case Phase.Loading:
                if (held == null)
                {
                    held = folder;
                    heldTooLarge = tooLarge;
                }
                break;
            case Phase.StartScreen when startScreen is { } screen && SceneObject.IsAlive(screen):
                screen.ShowNotice(Text(folder, tooLarge));
                break;
            default:
                if (toast != null) toast(Text(folder, tooLarge));
                else Loger.Error("====no toast for: " + Text(folder, tooLarge));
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
        Report(folder, heldTooLarge);
    }

    internal static void ResetForTests()
    {
        phase = Phase.Loading;
        startScreen = null;
        held = null;
        heldTooLarge = false;
        toast = null;
    }
}
