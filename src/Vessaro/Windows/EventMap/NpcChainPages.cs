using System.Globalization;
using Vessaro.Core;
using Vessaro.Tables;

namespace Vessaro.Windows;

/// <summary>
/// The page rules of a character's conversation: each page is a <c>T_skillpassive</c> row whose first
/// <c>Parameter</c> entry names the next page. The first page names a next page only with more than two
/// characters, a later page with more than one. A conversation always starts from its own first page, and
/// a next page that is missing ends the conversation at the page on screen instead of showing nothing.
/// </summary>
public sealed class NpcChainPages
{
    /// <summary>What a tap did.</summary>
    public enum Step
    {
        /// <summary>The conversation is not open.</summary>
        Ignored,
        /// <summary>The next page is to be shown.</summary>
        Page,
        /// <summary>The last page was on screen: the conversation ends, taken.</summary>
        Finish,
    }

    private readonly Func<int, T_skillpassive?> lookup;

    public NpcChainPages(Func<int, T_skillpassive?> lookup) => this.lookup = lookup;

    /// <summary>The page the next tap shows, or none.</summary>
    public T_skillpassive? nextPassive { get; private set; }

    /// <summary>The conversation is open.</summary>
    public bool active { get; private set; }

    /// <summary>The last page is on screen; the next tap ends the conversation.</summary>
    public bool nextClose { get; private set; }

    /// <summary>Opens the conversation at page <paramref name="firstPage"/> and returns that page (none when it has no row).</summary>
    public T_skillpassive? Open(int firstPage)
    {
        active = true;
        nextClose = false;
        nextPassive = null;
        var first = lookup(firstPage);
        var param = FirstParameter(first);
        if (param.Length > 2) nextPassive = PageNamed(param);
        if (nextPassive == null) nextClose = true;
        return first;
    }

    /// <summary>Whether a page follows the one the next tap shows.</summary>
    public bool NextPassive() => nextPassive != null && FirstParameter(nextPassive).Length > 1;

    /// <summary>One tap: <see cref="Step.Page"/> with the page to show, <see cref="Step.Finish"/>, or <see cref="Step.Ignored"/>.</summary>
    public Step Tap(out T_skillpassive? page)
    {
        page = null;
        if (!active) return Step.Ignored;
        if (nextClose || nextPassive == null) return Step.Finish;
        var follows = NextPassive();
        page = nextPassive;
        nextPassive = follows ? PageNamed(FirstParameter(page)) : null;
        if (nextPassive == null) nextClose = true;
        return Step.Page;
    }

    /// <summary>Closes the conversation.</summary>
    public void Close()
    {
        active = false;
        nextClose = false;
        nextPassive = null;
    }

    private T_skillpassive? PageNamed(string param)
    {
        if (!int.TryParse(param, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            Loger.Error("====NpcEventMapView: the next page \"" + param + "\" is not a passive id====");
            return null;
        }
        return lookup(id);
    }

    private static string FirstParameter(T_skillpassive? row) =>
        row != null && row.Parameter.Length > 0 ? row.Parameter[0] ?? string.Empty : string.Empty;
}
