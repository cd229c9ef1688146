namespace Vessaro.Engine.Assets;

/// <summary>
/// Whether a data folder copy of a template keeps the shape of the packaged template it stands for. The game
/// finds a template's nodes by their paths and takes them as the packaged template has them, so the copy must
/// hold every node of the packaged one at the same path, once, with at least its components of each type, as
/// active and scaled to something where it is. A copy may add nodes of other names and components, and
/// change any value besides.
/// </summary>
internal static class TemplateShape
{
    /// <summary>What the copy lost of the packaged template's shape (the first thing found); null when it kept it.</summary>
    public static string? Lost(GameObject packaged, GameObject copy) => Compare(packaged.transform, copy.transform, "");

    private static string? Compare(Transform packaged, Transform copy, string path)
    {
        var at = path.Length == 0 ? "the root" : "node " + path.TrimStart('/');
        foreach (var kind in packaged.gameObject.components.GroupBy(c => c.GetType()))
            if (copy.gameObject.components.Count(c => c.GetType() == kind.Key) < kind.Count()) return $"{at} lacks its {kind.Key.Name}";
        if (packaged.gameObject.activeSelf && !copy.gameObject.activeSelf) return $"{at} is inactive";
        if (Flat(copy) && !Flat(packaged)) return $"{at} is scaled to nothing";
        var copies = Children(copy).ToLookup(c => c.name, StringComparer.Ordinal);
        foreach (var named in Children(packaged).GroupBy(c => c.name, StringComparer.Ordinal))
        {
            var own = named.ToList();
            var theirs = copies[named.Key].ToList();
            var childPath = path + "/" + named.Key;
            if (theirs.Count < own.Count) return $"node {childPath.TrimStart('/')} is missing";
            if (theirs.Count > own.Count) return $"node {childPath.TrimStart('/')} is there {theirs.Count} times, not {own.Count}";
            for (var i = 0; i < own.Count; i++)
                if (Compare(own[i], theirs[i], childPath) is { } lost) return lost;
        }
        return null;
    }

    private static bool Flat(Transform t) => t.localScale.X == 0f || t.localScale.Y == 0f;

    private static IEnumerable<Transform> Children(Transform t)
    {
        for (var i = 0; i < t.childCount; i++) yield return t.GetChild(i);
    }
}
