namespace Vessaro.Engine.Rendering;

/// <summary>
/// The named sorting layers in draw order (earlier names draw behind later ones). "Default" always
/// exists; content can insert more before or after it. A drawable stores the layer's id, which stays
/// the same when layers are reordered; its place in the order is <see cref="ValueOf(int)"/>.
/// </summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";
    public const int DefaultId = 0;

    private static readonly object Gate = new();
    private static readonly List<(int id, string name)> Order = new();
    private static int nextId;

    static SortingLayers() => ResetToDefaults();

    /// <summary>"Background", "Default", "Foreground", "Effect", in that order.</summary>
    public static void ResetToDefaults()
    {
        lock (Gate)
        {
            Order.Clear();
            Order.Add((1, "Background"));
            Order.Add((DefaultId, DefaultName));
            Order.Add((2, "Foreground"));
            Order.Add((3, "Effect"));
            nextId = 4;
        }
    }

    /// <summary>
    /// Adds a layer drawn over all layers so far (<paramref name="inFront"/>) or behind them all; returns
    /// its id, or the existing id for a known name.
    /// </summary>
    public static int Define(string name, bool inFront = true)
    {
        if (string.IsNullOrEmpty(name))
        {
            Diagnostics.EngineLog.Error("a sorting layer needs a name");
            return DefaultId;
        }
        lock (Gate)
        {
            var known = Order.FindIndex(l => l.name == name);
            if (known >= 0) return Order[known].id;
            var id = nextId++;
            if (inFront) Order.Add((id, name));
            else Order.Insert(0, (id, name));
            return id;
        }
    }

    /// <summary>The id of a layer name; unknown names are logged and give the default layer.</summary>
    public static int NameToId(string? name)
    {
        if (string.IsNullOrEmpty(name)) return DefaultId;
        lock (Gate)
        {
            foreach (var (id, n) in Order)
                if (n == name) return id;
        }
        Diagnostics.EngineLog.Warning($"unknown sorting layer '{name}', using {DefaultName}");
        return DefaultId;
    }

    public static string IdToName(int id)
    {
        lock (Gate)
        {
            foreach (var (i, n) in Order)
                if (i == id) return n;
        }
        return string.Empty;
    }

    /// <summary>The draw position of a layer id: lower draws first; unknown ids sort with the default layer.</summary>
    public static int ValueOf(int id)
    {
        lock (Gate)
        {
            for (var i = 0; i < Order.Count; i++)
                if (Order[i].id == id) return i;
            for (var i = 0; i < Order.Count; i++)
                if (Order[i].id == DefaultId) return i;
        }
        return 0;
    }

    public static IReadOnlyList<string> Names
    {
        get { lock (Gate) return Order.Select(l => l.name).ToArray(); }
    }
}
