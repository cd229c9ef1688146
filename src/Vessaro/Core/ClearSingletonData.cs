namespace Vessaro.Core;

/// <summary>The data singletons, in the order they were made, for one sweeping clear.</summary>
public static class ClearSingletonData
{
    public static readonly List<IClearData> list = new();

    public static void Clear()
    {
        foreach (var item in list.ToArray()) item.ClearData();
    }
}
