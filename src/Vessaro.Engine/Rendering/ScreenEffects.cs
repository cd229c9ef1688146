
namespace Vessaro.Engine.Rendering;

/// <summary>
/// The full-screen looks of a world that the game switches on and off by key ("blur", "dark", ...).
/// An effect without a screen order is drawn between the world and the interface pass; with one it is
/// drawn among the screen drawables, before the first whose sorting order is at least that value
/// (so a blur can sit behind a window but over the fight screen). Effects draw in the order they were
/// first switched on.
/// </summary>
public sealed class ScreenEffects
{
    public static ScreenEffects Of(World world) => world.Service(_ => new ScreenEffects());

    /// <summary>The effects of the current world.</summary>
    public static ScreenEffects Current => Of(World.Current);

    public readonly record struct Slot(string Key, ScreenEffect Effect, int? ScreenOrder);

    private readonly List<Slot> slots = new();

    public IReadOnlyList<Slot> Active => slots;

    /// <summary>Switches an effect on or replaces it in place (keeping its turn in the drawing order).</summary>
    public void Set(string key, ScreenEffect effect, int? screenOrder = null)
    {
        var i = slots.FindIndex(s => s.Key == key);
        var slot = new Slot(key, effect, screenOrder);
        if (i >= 0) slots[i] = slot;
        else slots.Add(slot);
    }

    /// <summary>Switches an effect off; false when it was not on.</summary>
    public bool Remove(string key)
    {
        var i = slots.FindIndex(s => s.Key == key);
        if (i < 0) return false;
        slots.RemoveAt(i);
        return true;
    }

    public ScreenEffect? Get(string key)
    {
        foreach (var s in slots)
            if (s.Key == key) return s.Effect;
        return null;
    }

    public bool IsOn(string key) => Get(key) != null;

    public void Clear() => slots.Clear();
}
