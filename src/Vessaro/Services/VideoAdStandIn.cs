namespace Vessaro.Services;

/// <summary>Which advertising network shows a video.</summary>
public enum VideoAdNetwork
{
    First,
    Second,
}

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

/// <summary>One scripted answer; <see cref="Delay"/> is how long the shown video runs, in game seconds.</summary>
public sealed record VideoAdStep(VideoAdStepKind Kind, VideoAdNetwork Network = VideoAdNetwork.First, float Delay = 0f)
{
    public static VideoAdStep ImmediateSuccess(VideoAdNetwork network = VideoAdNetwork.First) => new(VideoAdStepKind.Completed, network);
    public static VideoAdStep DelayedSuccess(float seconds, VideoAdNetwork network = VideoAdNetwork.First) => new(VideoAdStepKind.Completed, network, seconds);
    /// <summary>The answer that ends with "ADMOD_VIDEO_FAIL" false: no fill on either network.</summary>
    public static VideoAdStep FailureFalse() => new(VideoAdStepKind.NoFill);
    /// <summary>A failed attempt; three of them end with "ADMOD_VIDEO_FAIL" true.</summary>
    public static VideoAdStep FailureTrue() => new(VideoAdStepKind.NotReady);
    public static VideoAdStep ClosedEarly(VideoAdNetwork network, float seconds = 0f) => new(VideoAdStepKind.ClosedEarly, network, seconds);
    public static VideoAdStep NeverCloses(VideoAdNetwork network) => new(VideoAdStepKind.NeverCloses, network);
}

/// <summary>
/// The advertising networks of this desktop: there are none, so each attempt is answered here. By
/// default the answer is the simulation the game uses without networks (two failed attempts, one
/// second apart, then the reward); tests queue their own answers, one per attempt.
/// </summary>
public static class VideoAdStandIn
{
    private static readonly Queue<VideoAdStep> script = new();

    /// <summary>The answer once the queue is empty; null: the simulation.</summary>
    public static VideoAdStep? Fallback;

    public static int Pending => script.Count;

    public static void Enqueue(params VideoAdStep[] steps)
    {
        foreach (var s in steps) script.Enqueue(s);
    }

    public static void Reset()
    {
        script.Clear();
        Fallback = null;
    }

    /// <summary>The answer to an attempt of a request that has already failed <paramref name="failedAttempts"/> times.</summary>
    internal static VideoAdStep Next(int failedAttempts)
    {
        if (script.Count > 0) return script.Dequeue();
        if (Fallback != null) return Fallback;
        return failedAttempts + 1 < VideoAdService.MaxAttempts ? VideoAdStep.FailureTrue() : new VideoAdStep(VideoAdStepKind.Simulated);
    }
}
