namespace Vessaro.Engine.IO;

/// <summary>The steps after which a whole-file write is on disk, each of which can fail on its own.</summary>
public enum FlushStep
{
    /// <summary>The new file's data flushed to disk (fsync).</summary>
    FileSync,
    /// <summary>The new file closed; a delayed write error of the disk shows here.</summary>
    Close,
    /// <summary>The folder flushed, so the rename survives a power cut.</summary>
    FolderSync,
}
