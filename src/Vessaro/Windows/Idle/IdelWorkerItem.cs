/*
 * Switches on at most one of three child objects, which OnShow looks up once and OnData then
 * selects by number.
 */
using Vessaro.Engine;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>One worker icon: 1 shows "go_state1", 2 "go_state2", 3 "go_saste3", anything else none.</summary>
public sealed class IdelWorkerItem : UIViewBase
{
    [NonSerialized] public GameObject? go_state1, go_state2, go_saste3;
    [NonSerialized] public int state;

    private bool bound;

    public override void OnShow()
    {
        if (bound) return;
        bound = true;
        go_state1 = SwapChild("go_state1");
        go_state2 = SwapChild("go_state2");
        go_saste3 = SwapChild("go_saste3");
    }

    public override void OnData(object?[] data)
    {
        // Only an int in the first slot counts; an empty array or another type leaves the previous
        // state and icon as they were.
        if (data.Length == 0 || data[0] is not int value) return;
        state = value;
        go_state1?.SetActive(value == 1);
        go_state2?.SetActive(value == 2);
        go_saste3?.SetActive(value == 3);
    }
}
