using Vessaro.Engine.Diagnostics;

namespace Vessaro.Core;

/// <summary>
/// The game's log switch over the engine log: errors are always written, the other
/// levels only while <see cref="EnableLog"/> is set (cleared in Release).
/// </summary>
public static class Logger
{
    public static readonly List<string> mLines = new();
    public static string outpath = string.Empty;
    public static bool EnableLog = true;
    public static bool bWriteLogFile = true;

    public static void Log(string text)
    {
        if (EnableLog) EngineLog.Info(text);
    }

    public static void Warning(string text)
    {
        if (EnableLog) EngineLog.Warning(text);
    }

    public static void Error(string text) => EngineLog.Error(text);

    internal static void ResetForTests()
    {
        mLines.Clear();
        outpath = string.Empty;
        EnableLog = true;
        bWriteLogFile = true;
    }
}
