/*
 * Holds the enabled toggles of a group and switches the others off when one comes on; Toggle calls
 * in when it registers, changes or is enabled.
 */
namespace Vessaro.Engine.UI;

/// <summary>At most one of its toggles is on; unless switching off is allowed, exactly one stays on.</summary>
[TemplateComponent]
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;

    [NonSerialized] private readonly List<Toggle> toggles = new();

    internal void RegisterToggle(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => toggles.Remove(t);

    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Iterates over a copy, because callbacks may add or remove toggles during the loop.
        foreach (var t in toggles.ToArray())
        {
            if (t == toggle) continue;
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => toggles.Exists(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var old = allowSwitchOff;
        // Lifted for the loop, as otherwise the last toggle to go off would turn itself back on.
        allowSwitchOff = true;
        foreach (var t in toggles.ToArray())
        {
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = old;
    }

    internal void EnsureValidState()
    {
        // Picks the earliest registered toggle, and its listeners are notified.
        if (!allowSwitchOff && !AnyTogglesOn() && toggles.Count > 0 && isActiveAndEnabled) toggles[0].isOn = true;
    }
}
