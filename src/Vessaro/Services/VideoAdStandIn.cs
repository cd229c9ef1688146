namespace Vessaro.Services;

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
