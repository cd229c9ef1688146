using Vessaro.Autoplay;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Tests.Run;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// A profile made by playing: a returning player with savings who took depth 1 of chapter 1 to its portal
/// with the autoplayer (gold, equipment, shop counts, settings and an open continue record at depth 2), made once per test
/// process, with the keys that a start-up over it changes when nothing is damaged.
/// </summary>
internal static class PlayedProfile
{
    private static readonly Lazy<(byte[] Bytes, Dictionary<string, string> Values, HashSet<string> Changed)> Made = new(Make);

    /// <summary>The settings file.</summary>
    public static byte[] Bytes => Made.Value.Bytes;

    /// <summary>The gold it holds.</summary>
    public static int GoldHeld => int.Parse(Values[PlayerSaveData.GoldKey][2..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Its values by key.</summary>
    public static Dictionary<string, string> Values => Made.Value.Values;

    /// <summary>Keys a start-up over it rewrites with nothing damaged (clocks and the like), so they are not progress it can lose.</summary>
    public static HashSet<string> ChangedByAStart => Made.Value.Changed;

    /// <summary>The keys of <see cref="Values"/> a start-up dropped or changed, beyond what a sound start-up changes.</summary>
    public static List<string> Lost(SettingsStore after)
    {
        var kept = WholeGameStart.Values(after);
        return Values.Where(p => !ChangedByAStart.Contains(p.Key) && (!kept.TryGetValue(p.Key, out var v) || v != p.Value))
            .Select(p => p.Key + " was " + p.Value + ", now " + (kept.TryGetValue(p.Key, out var v) ? v : "missing")).ToList();
    }

    private static (byte[], Dictionary<string, string>, HashSet<string>) Make()
    {
        byte[] bytes;
        using (var session = new AutoplaySession(packaged: RunRig.PackagedContent))
        {
            var pilot = Autoplayer.PlayRun(session, new AutoplayOptions { Depths = 1, RunTimeLimitMinutes = 10, Verbose = false }, 3);
            if (pilot.phase != Pilot.Phase.Finished) throw new InvalidOperationException("the autoplayer did not finish depth 1: " + pilot.LastDecision);
            // Savings of earlier runs.
            PlayerSaveData.AddGolds(321);
            PlayerSaveData.AddDiamonds(12);
            session.Shutdown();
            bytes = File.ReadAllBytes(Path.Combine(session.DataFolderPath, SettingsStore.FileName));
        }
        using var control = new WholeGameStart(bytes);
        Dictionary<string, string> before;
        using (var store = new SettingsStore(control.SettingsPath)) before = WholeGameStart.Values(store);
        if (!control.Start()) throw new InvalidOperationException("a sound start-up over the played profile did not reach the title and home");
        using var after = control.Reopen();
        var now = WholeGameStart.Values(after);
        var changed = before.Keys.Where(k => !now.TryGetValue(k, out var v) || v != before[k]).ToHashSet();
        return (bytes, before, changed);
    }
}
