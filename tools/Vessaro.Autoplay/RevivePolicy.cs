namespace Vessaro.Autoplay;

/// <summary>What the synthetic player answers at the revive offer.</summary>
public enum RevivePolicy
{
    /// <summary>Give up: the run result follows.</summary>
    Decline,
    /// <summary>Watch the rewarded video.</summary>
    Video,
    /// <summary>Pay the diamonds.</summary>
    Diamonds,
}
