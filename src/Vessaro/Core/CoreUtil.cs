namespace Vessaro.Core;

/// <summary>The two places a table file can come from: the packaged copy and the writable data folder's copy.</summary>
public class CoreUtil
{
    public static readonly CoreUtil util;

    static CoreUtil() => util = new CoreUtil();

    /// <summary>The packaged copy of a content file (<paramref name="isPlatform"/> is not used).</summary>
    public virtual string GetStreamingPath(string path, bool isPlatform) => MyUtil.GetRelativePath() + path;

    /// <summary>The writable data folder's copy of a content file.</summary>
    public virtual string GetTextPath(string path) => MyUtil.DataPath + path;
}
