namespace Vessaro.SoundBuilder;

/// <summary>How loud a sound is: <see cref="Loudness.Measure"/>'s RMS over the active part and its sample peak,
/// both in dB relative to full scale (negative infinity for silence).</summary>
public readonly record struct SoundLevel(double RmsDb, double PeakDb);
