namespace Vessaro.SoundBuilder;

/// <summary>One line of the mix: the loudness (<see cref="Loudness.Measure"/>, dBFS) every sound of the role is
/// rendered at, and what the role covers.</summary>
public sealed record MixRole(string Name, double LoudnessDb, string What);
