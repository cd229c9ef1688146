namespace Vessaro.UI;

/// <summary>What the back key does to a window shown on top (<see cref="BackKeyAttribute"/>).</summary>
public enum BackKeyRule
{
    /// <summary>Nothing: the window is left to its own buttons (the fight HUD, the title, the run screens); the key goes on to the run manager.</summary>
    OwnButtons,
    /// <summary>Closes it as its own close button would.</summary>
    Close,
    /// <summary>Answers the question as its plain "no" would (a "no" that is an act of its own waits for the player).</summary>
    AnswerNo,
    /// <summary>Looks through it to the window below: it only shows something and holds no input.</summary>
    LookThrough,
}
