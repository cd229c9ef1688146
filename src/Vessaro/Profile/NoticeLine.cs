using Vessaro.Boot;
using Vessaro.Engine;

namespace Vessaro.Profile;

/// <summary>
/// One line of the start-up screen naming what was found while starting (damaged parts of the save,
/// steps that failed): it waits for the screen, grows on it while it is up, and once the screen has gone
/// says in a toast what the screen never showed and whatever is found later.
/// </summary>
public sealed class NoticeLine
{
    private readonly List<string> items = new();
    private readonly Func<IEnumerable<string>, string> text;
    private readonly Action<string> toast;
    private LoadingUI? startScreen;
    private bool playing;
    private string? shownLine;
    private int shown;
    private int toasted;

    /// <param name="text">What the player is told of some of the items.</param>
    /// <param name="toast">Shows a text as a toast.</param>
    public NoticeLine(Func<IEnumerable<string>, string> text, Action<string> toast)
    {
        this.text = text;
        this.toast = toast;
    }

    /// <summary>The items, in the order they were met.</summary>
    public IReadOnlyList<string> Items => items;

    /// <summary>Names <paramref name="item"/> (once) where the player is now told; false when it was named already.</summary>
    public bool Add(string item)
    {
        if (!Hold(item)) return false;
        Show();
        return true;
    }

    /// <summary>Keeps <paramref name="item"/> (once) for the next showing, without showing it now.</summary>
    public bool Hold(string item)
    {
        if (string.IsNullOrEmpty(item) || items.Contains(item)) return false;
        items.Add(item);
        return true;
    }

    /// <summary>The start-up screen is up: what was found so far goes on it.</summary>
    public void ShowOn(LoadingUI overlay)
    {
        startScreen = overlay;
        playing = false;
        Show();
    }

    /// <summary>The start-up screen has gone (or there was none): what it never showed is a toast now, and so is what is found later.</summary>
    public void StartScreenGone()
    {
        startScreen = null;
        playing = true;
        toasted = shown;
        Show();
    }

    private void Show()
    {
        if (items.Count == 0) return;
        if (startScreen is { } screen && SceneObject.IsAlive(screen))
        {
            var line = text(items);
            screen.ReplaceNotice(shownLine, line);
            shownLine = line;
            shown = items.Count;
            return;
        }
        // Before the start-up screen is up the items wait for it.
        if (!playing || toasted >= items.Count) return;
        var said = text(items.Skip(toasted));
        toasted = items.Count;
        toast(said);
    }

    public void Clear()
    {
        items.Clear();
        startScreen = null;
        playing = false;
        shownLine = null;
        shown = 0;
        toasted = 0;
    }
}
