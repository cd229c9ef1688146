namespace Vessaro.Services;

/// <summary>What the desktop's stand-in advertising answers to one attempt.</summary>
public enum VideoAdStepKind
{
    /// <summary>No video ready for another reason than no fill: the attempt fails and is retried.</summary>
    NotReady,
    /// <summary>Both networks answered no fill: nothing to show.</summary>
    NoFill,
    /// <summary>A video is shown and watched to its end.</summary>
    Completed,
    /// <summary>A video is shown and closed before its end.</summary>
    ClosedEarly,
    /// <summary>A video is shown and its close is never reported.</summary>
    NeverCloses,
    /// <summary>No network at all: the reward is granted as a simulation.</summary>
    Simulated,
}
