namespace Vessaro.Sweep;

/// <summary>One file a copy puts in the data folder: its path there (as the game looks it up) and its bytes.</summary>
public sealed record CopyFile(string RelativePath, byte[] Bytes);
