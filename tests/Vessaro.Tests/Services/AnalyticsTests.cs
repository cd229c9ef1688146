/*
 * Exercises the analytics events, the service settings and the crash report on a rig made for a
 * given work mode. Analytics are checked through the log: a sent event appears as a line with
 * AnalyticsTool.LinePrefix, an unsent one as an "AFOtherEvent:" line. Tools read their stored
 * settings as they start, so a test writes the store first, then creates the component and steps
 * the rig. The crash tests plant something at the log path before calling Report, then inspect the
 * data folder and the logged errors.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.IO;
using Vessaro.Services;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Engine.Storage;

namespace Vessaro.Tests.Services;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others that use the same
/// static state, such as CoreMgr.af and the log.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class AnalyticsTests
{
    [Theory]
    [InlineData(AppConst.WorkModeDef.Editor)]
    [InlineData(AppConst.WorkModeDef.Debug)]
    [InlineData(AppConst.WorkModeDef.Develop)]
    [InlineData(AppConst.WorkModeDef.Release)]
    public void Analytics_events_are_sent_in_Release_only_and_only_logged_elsewhere(AppConst.WorkModeDef mode)
    {
        using var rig = GameRig.ForServices(mode);
        // Release needs the tool because its uid is part of each expected line. The other modes
        // are expected to stop at the log, so they get none.
        if (mode == AppConst.WorkModeDef.Release) CoreMgr.af = new GameObject("AnalyticsTool").AddComponent<AnalyticsTool>();
        rig.Step();
        foreach (var name in new[] { "AD-revive", "AD-floor2-3", "new2-3", "AD-rarechest" }) CoreMgr.AFOtherEvent(name);

        // Both lists are filtered by prefix and keep log order, so the comparisons below check the
        // order of events as well as their text.
        var sent = rig.Log.Entries.Select(e => e.Text).Where(t => t.StartsWith(AnalyticsTool.LinePrefix, StringComparison.Ordinal)).ToList();
        var logged = rig.Log.Entries.Select(e => e.Text).Where(t => t.StartsWith("AFOtherEvent:", StringComparison.Ordinal)).ToList();
        if (mode == AppConst.WorkModeDef.Release)
        {
            var uid = CoreMgr.af!.uid;
            Assert.NotEmpty(uid);
            Assert.Equal(new[] { "AD-revive", "AD-floor2-3", "new2-3", "AD-rarechest" }.Select(n => AnalyticsTool.LinePrefix + n + " {content_id=" + uid + "}"), sent);
            // Sending and logging exclude each other: an event found in both lists would be
            // counted twice by anyone reading the log.
            Assert.Empty(logged);
        }
        else
        {
            Assert.Empty(sent);
            Assert.Equal(new[] { "AFOtherEvent:AD-revive", "AFOtherEvent:AD-floor2-3", "AFOtherEvent:new2-3", "AFOtherEvent:AD-rarechest" }, logged);
        }
    }

    /// <summary>
    /// Position 2 alone gives the rare chest; 1 and 3 on either side give the normal one. The chest
    /// rows pass 0 for b, which the chest name does not use.
    /// </summary>
    [Theory]
    [InlineData("floor", 2, 3, "AD-floor2-3")]
    [InlineData("floor", 1, 10, "AD-floor1-10")]
    [InlineData("new", 2, 3, "new2-3")]
    [InlineData("new", 12, 1, "new12-1")]
    [InlineData("chest", 2, 0, "AD-rarechest")]
    [InlineData("chest", 1, 0, "AD-normalchest")]
    [InlineData("chest", 3, 0, "AD-normalchest")]
    public void Event_names_put_chapter_and_depth_in_plain_decimal_and_pick_the_chest_by_position(string kind, int a, int b, string expected)
    {
        // Any kind other than "floor" and "new" falls through to the chest, so a misspelt kind in
        // a row would test the wrong method.
        var name = kind switch
        {
            "floor" => AnalyticsEvents.Floor(a, b),
            "new" => AnalyticsEvents.NewDepth(a, b),
            _ => AnalyticsEvents.Chest(a),
        };
        Assert.Equal(expected, name);
    }

    [Fact]
    public void The_installation_id_is_kept_between_starts_and_leads_the_fields()
    {
        using var rig = GameRig.ForServices(AppConst.WorkModeDef.Release);
        var first = new GameObject("AnalyticsTool").AddComponent<AnalyticsTool>();
        rig.Step();
        // A second component on the same rig plays the part of the next start: it shares the store
        // with the first, which is where an id that survives has to come from.
        var second = new GameObject("AnalyticsTool").AddComponent<AnalyticsTool>();
        rig.Step();
        Assert.Equal(first.uid, second.uid);
        second.OtherEvent("AD-freediamond", [new("chapter", "2"), new("depth", "3")]);
        // The id comes before the caller's own fields, which keep the order in which they were
        // passed.
        Assert.True(rig.Log.Has(AnalyticsTool.LinePrefix + "AD-freediamond {content_id=" + first.uid + ", chapter=2, depth=3}"));
    }

    [Fact]
    public void The_service_identifiers_are_settings_with_empty_defaults()
    {
        using var rig = GameRig.ForServices(AppConst.WorkModeDef.Release);
        var ad = new GameObject("VideoAdTool").AddComponent<VideoAdTool>();
        var fb = new GameObject("SecondVideoAdTool").AddComponent<SecondVideoAdTool>();
        rig.Step();
        Assert.All(ad.videoIDList.Concat(fb.videoIDList).Append(ad.appID), id => Assert.Equal(string.Empty, id));

        // Written before the second pair of components is created. One key is set for each
        // service, to show that a setting lands in its own slot: key 2 fills index 1 and leaves
        // its neighbours alone.
        rig.Store.SetString(ServiceSettings.VideoUnitKey2, "unit-b");
        rig.Store.SetString(ServiceSettings.SecondPlacementKey1, "placement-a");
        var ad2 = new GameObject("VideoAdTool").AddComponent<VideoAdTool>();
        var fb2 = new GameObject("SecondVideoAdTool").AddComponent<SecondVideoAdTool>();
        rig.Step();
        Assert.Equal(new[] { "", "unit-b", "" }, ad2.videoIDList);
        Assert.Equal("placement-a", fb2.videoIDList[0]);
    }

    [Fact]
    public void A_crash_report_goes_to_the_log_and_to_the_data_folder()
    {
        using var rig = GameRig.ForServices(AppConst.WorkModeDef.Release);
        rig.Store.SetString(ServiceSettings.CrashReportIdKey, "0a1b2c3d4e");
        var reporter = new GameObject("CrashReportTool").AddComponent<CrashReportTool>();
        rig.Step();
        // The app id comes from the store, while the scene tag is 3450 without any setting made
        // here.
        Assert.Equal(("0a1b2c3d4e", 3450), (reporter.appId, reporter.sceneTag));
        CrashReportTool.Report(new InvalidOperationException("boom"), terminating: true);
        // The word "fatal" comes from terminating being true. The log line is matched by its
        // start, so whatever follows the message is left open.
        Assert.Contains(rig.Log.Errors, e => e.StartsWith("CrashReport: fatal System.InvalidOperationException: boom", StringComparison.Ordinal));
        var text = File.ReadAllText(Path.Combine(rig.Data, CrashReportTool.FileName));
        Assert.Contains("app=0a1b2c3d4e scene=3450", text);
        Assert.Contains("boom", text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_link_planted_at_the_crash_log_is_replaced_and_what_it_points_at_is_neither_written_nor_read_while_reports_still_add_up(bool targetExists)
    {
        using var rig = GameRig.ForServices(AppConst.WorkModeDef.Release);
        var outside = Directory.CreateDirectory(Path.Combine(rig.Root, "outside")).FullName;
        var victim = Path.Combine(outside, "victim.txt");
        // Without this file the link dangles. Writing through it would then create the victim,
        // which the File.Exists check below would notice.
        if (targetExists) File.WriteAllText(victim, "not the game's");
        var log = Path.Combine(rig.Data, CrashReportTool.FileName);
        File.CreateSymbolicLink(log, victim);

        CrashReportTool.Report(new InvalidOperationException("first"), terminating: false);
        // The second report meets the regular file left by the first, so it has to append rather
        // than replace again.
        CrashReportTool.Report(new InvalidOperationException("second"), terminating: true);

        Assert.Equal(targetExists, File.Exists(victim));
        if (targetExists) Assert.Equal("not the game's", File.ReadAllText(victim));
        // LinkTarget is null for an ordinary file, so the link itself is gone and not merely
        // bypassed.
        Assert.Null(new FileInfo(log).LinkTarget);
        var text = File.ReadAllText(log);
        Assert.DoesNotContain("not the game's", text);
        // The pattern names the position of the first report, and the second must be found after
        // it. The file text is the failure message.
        Assert.True(text.IndexOf("first", StringComparison.Ordinal) is var at && at >= 0 && text.IndexOf("fatal System.InvalidOperationException: second", StringComparison.Ordinal) > at, text);
        // Two reports but a single message: after the first replacement there is no link left to
        // complain about.
        Assert.Single(rig.Log.Errors, e => e.Contains(log + " is a link to " + victim, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(NotAFile.NamedPipe)]
    [InlineData(NotAFile.Socket)]
    public void A_crash_log_that_is_no_file_is_never_waited_on_and_is_replaced_by_a_log_holding_the_report(NotAFile kind)
    {
        using var rig = GameRig.ForServices(AppConst.WorkModeDef.Release);
        var log = Path.Combine(rig.Data, CrashReportTool.FileName);
        // Held until the test ends, so that whatever Plant returns outlives the report.
        using var listener = SpecialFiles.Plant(log, kind);
        // Opening a named pipe can block until the other end is opened, so the pipe case gets a
        // watcher. For a socket it is null, and the HeldOpen pattern below then simply does not
        // match.
        using var watch = kind == NotAFile.NamedPipe ? new PipeWatch(log, TimeSpan.FromSeconds(2)) : null;

        CrashReportTool.Report(new InvalidOperationException("boom"), terminating: true);

        Assert.False(watch is { HeldOpen: true }, "the report waited on the pipe");
        Assert.Equal("regular file", SpecialFiles.KindAt(log));
        Assert.Contains("fatal System.InvalidOperationException: boom", File.ReadAllText(log));
        // The special file is announced once, with its path, as something that was not read.
        Assert.Single(rig.Log.Errors, e => e.Contains(log + " is not read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_crash_log_past_the_limit_is_kept_beside_whole_and_a_new_log_holds_the_report()
    {
        using var rig = GameRig.ForServices(AppConst.WorkModeDef.Release);
        var log = Path.Combine(rig.Data, CrashReportTool.FileName);
        // One byte over the limit is the smallest size that must be set aside.
        var earlier = new byte[StoredFile.MaxBytes + 1];
        earlier.AsSpan().Fill((byte)'e');
        File.WriteAllBytes(log, earlier);

        CrashReportTool.Report(new InvalidOperationException("boom"), terminating: false);

        // Exactly one kept file may match, and its length must equal the earlier log's, so nothing
        // was cut off when it was moved aside.
        var kept = Assert.Single(Directory.GetFiles(rig.Data, CrashReportTool.FileName + ".old-*"));
        Assert.Equal(earlier.Length, new FileInfo(kept).Length);
        var text = File.ReadAllText(log);
        Assert.Contains("System.InvalidOperationException: boom", text);
        // The old log is nothing but the letter e, and the report for "boom" has no three in a
        // row, so finding "eee" would mean old content was carried over.
        Assert.DoesNotContain("eee", text);
        // The one message must name both paths, so that a reader of the log can find the kept
        // file.
        Assert.Single(rig.Log.Errors, e => e.Contains(log, StringComparison.Ordinal) && e.Contains(kept, StringComparison.Ordinal));
    }
}
