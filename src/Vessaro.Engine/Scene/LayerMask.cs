namespace Vessaro.Engine;

/// <summary>
/// Named layers (up to 32) and masks built from their names. The game's layers are known from the
/// start; content may add more with <see cref="Define"/>.
/// </summary>
public static class LayerMask
{
    private static readonly string?[] Names = new string?[32];

    public static readonly IReadOnlyList<string> GameLayers =
        ["player", "enemy", "wall", "Wall2", "door", "Pitfall", "Box", "Water2", "effect", "Bulleteff1", "Bulleteff2"];

    static LayerMask() => ResetToDefaults();

    /// <summary>Default 0, UI 5, then the game's layers from 8.</summary>
    public static void ResetToDefaults()
    {
        Array.Clear(Names);
        Names[0] = "Default";
        Names[5] = "UI";
        for (var i = 0; i < GameLayers.Count; i++) Names[8 + i] = GameLayers[i];
    }

    /// <summary>Gives a layer index a name; returns false (and logs) when the index is taken by another name or out of range.</summary>
    public static bool Define(int index, string name)
    {
        if (index < 0 || index >= 32 || string.IsNullOrEmpty(name))
        {
            Diagnostics.EngineLog.Error($"layer {index} '{name}' is out of range");
            return false;
        }
        if (Names[index] != null && Names[index] != name)
        {
            Diagnostics.EngineLog.Error($"layer {index} is already '{Names[index]}', not '{name}'");
            return false;
        }
        Names[index] = name;
        return true;
    }

    /// <summary>The index of a layer name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < 32; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? string.Empty : string.Empty;

    /// <summary>A mask with the bits of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public static IEnumerable<(int index, string name)> All()
    {
        for (var i = 0; i < 32; i++)
            if (Names[i] != null) yield return (i, Names[i]!);
    }
}
