using System.Text;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.IO;

namespace Vessaro.Services;

/// <summary>
/// The crash reporter of this desktop: an unhandled exception is written to the log and appended to
/// "crash.log" in the writable data folder, tagged with the reporter's application id (a setting,
/// empty by default) and the scene tag.
/// </summary>
public sealed class CrashReportTool : Component
{
    public const string FileName = "crash.log";
    public const int SceneTag = 3450;

    [SurvivesReset("the unhandled-exception handler is added to the runtime once per process")]
    private static bool hooked;

    public string appId = string.Empty;
    public int sceneTag;

    protected override void Start()
    {
        EngineLog.Info("CrashReport: starting");
        appId = ServiceSettings.GetText(ServiceSettings.CrashReportIdKey);
        if (!hooked)
        {
            hooked = true;
            AppDomain.CurrentDomain.UnhandledException += (_, e) => Report(e.ExceptionObject as Exception, e.IsTerminating);
        }
        EngineLog.Info("CrashReport: capture of unhandled exceptions on");
        EngineLog.Warning("CrashReport: reports go to " + FileName);
        sceneTag = SceneTag;
    }

    /// <summary>Writes one report; never throws.</summary>
    public static void Report(Exception? error, bool terminating)
    {
        var text = "CrashReport: " + (terminating ? "fatal " : string.Empty) + (error?.ToString() ?? "unknown error");
        EngineLog.Error(text);
        try
        {
            var path = Path.Combine(DataFolder.Writable, FileName);
            var id = ServiceSettings.GetText(ServiceSettings.CrashReportIdKey);
            // Written beside the engine log, so cleaned as its lines are: the app id is a stored setting.
            var entry = Encoding.UTF8.GetBytes(LogTextCleaner.Clean(DateTime.UtcNow.ToString("u") + " app=" + id + " scene=" + SceneTag + Environment.NewLine + text) + Environment.NewLine);
            AtomicFile.Replace(path, [.. EarlierReports(path), .. entry]);
        }
        catch (Exception e)
        {
            EngineLog.Error("CrashReport: cannot write the report: " + e.Message);
        }
    }

    // The log grows by rewriting it whole, so a link planted at its name is replaced rather than written
    // through, and what a link points at is never read into the log either. It is read as a stored file
    // (a report must never wait on a pipe at the name): what is no regular file is replaced by a new log,
    // and a log past the limit, or one the system will not let it read, is kept beside, whole, as
    // "crash.log.old-<stamp>" while a new one begins.
    private static byte[] EarlierReports(string path)
    {
        var entry = new FileInfo(path);
        if (entry.LinkTarget != null)
        {
            EngineLog.Error("CrashReport: " + path + " is a link to " + entry.LinkTarget + "; replacing it with a log of its own");
            return [];
        }
        var earlier = StoredFile.Read(path);
        switch (earlier.State)
        {
            case StoredFileState.Read:
                return earlier.Bytes!;
            case StoredFileState.Missing:
                return [];
            case StoredFileState.TooLarge or StoredFileState.Unreadable:
                var aside = AsideFile.SetAside(path, "old");
                EngineLog.Error("CrashReport: " + path + " is not read (" + earlier.Problem + ")" + (aside != null ? "; kept as " + aside + ", a new log begins" : string.Empty));
                return [];
            default:
                EngineLog.Error("CrashReport: " + path + " is not read (" + earlier.Problem + "); replacing it with a log of its own");
                return [];
        }
    }
}
