namespace Vessaro.Core;

/// <summary>
/// Remembers how to forget each singleton that was made, so a process reset drops them all and the next
/// use makes a fresh one.
/// </summary>
public static class SingletonRegistry
{
    private static readonly List<Action> forgetters = new();

    internal static void Track(Action forget) => forgetters.Add(forget);

    /// <summary>Drops every singleton made so far.</summary>
    internal static void ResetAll()
    {
        foreach (var forget in forgetters.ToArray()) forget();
        forgetters.Clear();
        ClearSingletonData.list.Clear();
    }
}
