/*
 * Lets the pilot play until the current depth becomes 2, then checks the continue record held in
 * the settings store in that frame. An end-of-frame callback takes the snapshot during a step, and
 * the assertions read it afterwards. The same session is then shut down and booted again to check
 * that the game offers the record.
 */
using Vessaro.Autoplay;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Tests.Run;

/// <summary>The continue record moves on with the hero through the portal, in the very frame the game does.</summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class PortalRecordTests
{
    [Fact]
    public void Leaving_a_depth_through_its_portal_writes_the_next_depth_as_the_record_in_the_same_frame()
    {
        using var session = new AutoplaySession(packaged: RunRig.PackagedContent);
        Autoplayer.SeedProfile(session);
        session.Boot();
        MyUtil.SeedRandom(3);
        var pilot = new Pilot(session, 1, 3);
        // Just before the frame's write: what the store is about to write when the depth moves on.
        (bool pending, string record)? atMove = null;
        session.World.EndOfFrame.Add(() =>
        {
            // Only the first frame at depth 2 is kept: once set, the snapshot is not overwritten,
            // so a record written a frame late fails the test.
            if (atMove == null && MainGameMgr.Current is { currDepth: 2 })
                atMove = (SettingsStore.Shared.HasPendingChanges, SettingsStore.Shared.GetString("continue"));
        }, FrameOrder.SettingsFlush - 1);

        // At most 27000 frames are stepped, so a pilot that gets stuck ends in the assertion below
        // instead of looping forever.
        for (var frame = 0; frame < 10 * 60 * 45 && atMove == null; frame++)
        {
            pilot.Act();
            session.Step();
        }
        Assert.True(atMove != null, $"depth 1 was not left: {pilot.phase}, {pilot.LastDecision}");

        Assert.True(atMove!.Value.pending, "nothing is written in the frame the depth is left");
        var record = System.Text.Json.JsonDocument.Parse(atMove.Value.record).RootElement;
        Assert.Equal((1, 1, 2), (record.GetProperty("IsContinue").GetInt32(), record.GetProperty("Chapter").GetInt32(), record.GetProperty("Depth").GetInt32()));
        Assert.NotEmpty(record.GetProperty("MapStruct").EnumerateArray());

        // A restart now takes up depth 2.
        session.Shutdown();
        session.Boot();
        Assert.True(session.StepUntil(() => MessageBoxCtrl.Instance.msg == MainGameMgr.Tip(T_tips.UID.tips_continue_game), 60), "no continue prompt");
        Assert.Equal((1, 2), (PlayerSaveData.Instance.continueInfo.Chapter, PlayerSaveData.Instance.continueInfo.Depth));
        Assert.Equal(0, session.Exceptions);
    }
}
