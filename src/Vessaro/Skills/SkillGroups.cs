namespace Vessaro.Skills;

/// <summary>
/// Rows that are one skill, joined as they are found (union by size, paths halved as they are walked), so a
/// chain of any length joins in time linear in its links: hanging each older root under the newer, as
/// before, walked the whole chain at every join.
/// </summary>
internal sealed class SkillGroups
{
    private readonly Dictionary<string, string> up = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> size = new(StringComparer.Ordinal);

    /// <summary>The links walked so far.</summary>
    public long Steps { get; private set; }

    public string Root(string node)
    {
        while (up.TryGetValue(node, out var parent))
        {
            Steps++;
            if (up.TryGetValue(parent, out var grand)) up[node] = grand;
            node = parent;
        }
        return node;
    }

    public void Join(string a, string b)
    {
        var (ra, rb) = (Root(a), Root(b));
        if (ra == rb) return;
        var (sa, sb) = (size.GetValueOrDefault(ra, 1), size.GetValueOrDefault(rb, 1));
        if (sa > sb) (ra, rb) = (rb, ra);
        up[ra] = rb;
        size[rb] = sa + sb;
    }
}
