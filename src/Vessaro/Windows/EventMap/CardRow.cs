using System.Numerics;
using Vessaro.Engine;

namespace Vessaro.Windows;

/// <summary>
/// A row of offer cards whose places the template gives: the cards shown stand side by side at the
/// template's spacing, centred on the row, so two offers do not sit at one end beside an empty place.
/// </summary>
public sealed class CardRow
{
    private readonly List<(RectTransform rect, Vector2 place)> cards = new();

    /// <summary>Takes the card's place in the template as one of the row's places.</summary>
    public void Add(GameObject card)
    {
        if (card.transform is RectTransform rect) cards.Add((rect, rect.anchoredPosition));
    }

    /// <summary>Moves the shown cards, in their order, to the middle places of the row.</summary>
    public void Centre()
    {
        if (cards.Count == 0) return;
        var shown = cards.Where(c => c.rect.gameObject.activeSelf).Select(c => c.rect).ToList();
        var first = cards[0].place;
        var step = cards.Count > 1 ? (cards[^1].place - first) / (cards.Count - 1) : Vector2.Zero;
        var middle = (first + cards[^1].place) / 2;
        for (var i = 0; i < shown.Count; i++)
            shown[i].anchoredPosition = middle + step * (i - (shown.Count - 1) / 2f);
    }
}
