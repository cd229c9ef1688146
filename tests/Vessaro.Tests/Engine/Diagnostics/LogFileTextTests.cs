using Vessaro.Core;
using Vessaro.Engine.Diagnostics;
using Vessaro.Services;
using Vessaro.Tests.Engine.Assets;

namespace Vessaro.Tests.Engine.Diagnostics;

/// <summary>
/// What a log file holds is text, whatever a message carried: control characters, separators and halves of
/// surrogate pairs are written as escapes, while a message's own line feeds (a stack trace's) stay lines, indented so that none passes for an entry of its own.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class LogFileTextTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    public static TheoryData<string, string> Messages => new()
    {
        { "decoder: " + new string('\0', 25), "decoder: " + string.Concat(Enumerable.Repeat("\\u0000", 25)) },
        { "bell\a escape\u001b[31mred", "bell\\u0007 escape\\u001B[31mred" },
        { "delete\u007f next-line\u0085 c1\u009f", "delete\\u007F next-line\\u0085 c1\\u009F" },
        { "line\u2028para\u2029end", "line\\u2028para\\u2029end" },
        { "half \ud800 pair, low \udc00 first", "half \\uD800 pair, low \\uDC00 first" },
        { "lone\rreturn", "lone\\u000Dreturn" },
        { "windows\r\nline two", "windows\n  line two" },
        { "own\n[2026-01-01 00:00:00.000] ERROR forged", "own\n  [2026-01-01 00:00:00.000] ERROR forged" },
        { "kept: tab\there, pair \ud83d\ude00, accent é, 清除", "kept: tab\there, pair \ud83d\ude00, accent é, 清除" },
    };

    [Theory]
    [MemberData(nameof(Messages), DisableDiscoveryEnumeration = true)] // halves of pairs do not survive being serialized
    public void A_logged_message_reaches_the_log_file_as_text_with_its_controls_escaped(string message, string written)
    {
        var path = temp.Sub("logs/vessaro.log");
        var marker = "marker-" + Guid.NewGuid().ToString("N") + " ";
        using (var sink = new FileLogSink(path))
        {
            EngineLog.AddSink(sink.Write);
            try { EngineLog.Error(marker + message); }
            finally { EngineLog.RemoveSink(sink.Write); }
        }

        var text = File.ReadAllText(path);
        Assert.Contains(ConsoleLogSink.Prefix(LogLevel.Error) + " " + marker + written + "\n", text);
        AssertPlainText(text);
    }

    [Fact]
    public void A_crash_report_of_a_message_with_controls_is_plain_text_and_keeps_its_stack_trace_lines()
    {
        using var rig = GameRig.ForServices(AppConst.WorkModeDef.Release);
        rig.Store.SetString(ServiceSettings.CrashReportIdKey, "id\u0001");
        Exception thrown;
        try { throw new InvalidOperationException("bad\0image\u001b"); }
        catch (InvalidOperationException e) { thrown = e; }

        CrashReportTool.Report(thrown, terminating: true);

        var text = File.ReadAllText(Path.Combine(rig.Data, CrashReportTool.FileName));
        AssertPlainText(text);
        Assert.Contains(" app=id\\u0001 scene=3450\n", text);
        Assert.Contains("CrashReport: fatal System.InvalidOperationException: bad\\u0000image\\u001B\n   at ", text);
        Assert.Contains(rig.Log.Errors, e => e.StartsWith("CrashReport: fatal System.InvalidOperationException: bad\\u0000image\\u001B", StringComparison.Ordinal));
    }

    /// <summary>No control character but the line feed and the tab, no separator, and no half of a pair (read back as U+FFFD).</summary>
    internal static void AssertPlainText(string text)
    {
        var odd = text.IndexOfAny([.. Enumerable.Range(0, 0xA0).Select(c => (char)c).Where(c => char.IsControl(c) && c is not ('\n' or '\t')), '\u2028', '\u2029', '\uFFFD']);
        Assert.True(odd < 0, odd < 0 ? "" : $"U+{(int)text[odd]:X4} at {odd} in: {text}");
    }
}
