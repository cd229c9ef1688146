namespace Vessaro.Services;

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
