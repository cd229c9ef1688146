/*
 * Sets up and tears down the static services that a service test runs against. The constructor
 * starts the world, resets the services, points them at a store in a temporary folder and only
 * then creates the components and the bundle source. A test then moves time with Step or
 * StepSeconds and reads Events, Log and Device. Dispose has to run afterwards, because the
 * services are static and would otherwise keep pointing at this rig's store and device.
 */
using Vessaro.Engine;
using Vessaro.Engine.Audio;
using Vessaro.Engine.Hosting;
using Vessaro.Engine.Storage;
using Vessaro.Tests.Core;

namespace Vessaro.Tests.Services;

/// <summary>
/// A headless world with the process services reset, a settings store of its own, the event bus and
/// the timer service, bundles held in memory and a sound device that remembers what it was asked to play.
/// </summary>
internal sealed class ServiceRig : IDisposable
{
    /// <summary>
    /// The random suffix gives each rig its own folder, so settings saved by one test cannot turn
    /// up in another.
    /// </summary>
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "vessaro-services-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost Host;
    public readonly SettingsStore Store;
    public readonly FakeBundles Bundles = new();
    public readonly RecordingBackend Device = new();
    public readonly List<(string name, object? data)> Events = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture already exists when the
    /// host starts.
    /// </summary>
    public readonly LogCapture Log = new();

    public ServiceRig(AppConst.WorkModeDef mode = AppConst.WorkModeDef.Debug)
    {
        Directory.CreateDirectory(Folder);
        Host = HeadlessHost.Start();
        // Comes before the event bus and the bundle source are assigned to CoreMgr below, so the
        // reset cannot discard them.
        CoreMgr.ResetForTests();
        // The mode is held in two places, and both are set so that they agree whichever one is
        // read.
        StartLogic.WorkMode = mode;
        AppConst.WorkMode = mode;
        Store = new SettingsStore(Path.Combine(Folder, "settings.json"));
        ServiceSettings.UseForTests(Store);
        PlayerSaveData.ResetForTests(Store);
        AudioDevice.Install(Device);
        CoreMgr.events = new GameObject("EventMgr").AddComponent<EventMgr>();
        new GameObject("TimerManager").AddComponent<TimerManager>();
        // The source has to be in place before Initialize is called.
        CoreMgr.assetBundle.source = Bundles;
        CoreMgr.assetBundle.Initialize();
        // Only the two video ad outcomes are recorded, with their data and in the order they were
        // raised.
        foreach (var name in new[] { EventMsg.ADMOD_VIDEO_SUCESS, EventMsg.ADMOD_VIDEO_FAIL })
            CoreMgr.events.AddEventListener(name, (e, d) => Events.Add((e, d)));
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public float timeScale
    {
        set => Host.World.Time.timeScale = value;
    }

    /// <summary>
    /// The static services let go of the store before it is disposed, and the folder is deleted
    /// last, once the store is closed. An IOException during the delete is ignored, so a leftover
    /// temporary folder does not fail a test, but other exceptions still surface.
    /// </summary>
    public void Dispose()
    {
        Log.Dispose();
        AudioDevice.Install(null);
        ServiceSettings.UseForTests(null);
        PlayerSaveData.ResetForTests();
        VideoAdStandIn.Reset();
        CoreMgr.ResetForTests();
        Store.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>A silent device that keeps every voice it started, with its clip and its latest volume.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    public readonly List<Voice> Voices = new();

    public string Name => "recording";
    public bool IsAudible => false;

    public IEnumerable<Voice> Playing => Voices.Where(v => v.IsPlaying);

    public IAudioVoice? Play(AudioClip clip, VoiceSettings settings)
    {
        var v = new Voice(clip, settings);
        Voices.Add(v);
        return v;
    }

    public void Update(float realDeltaTime)
    {
        foreach (var v in Voices) v.Advance(realDeltaTime);
    }

    public void Dispose() { }

    internal sealed class Voice(AudioClip clip, VoiceSettings settings) : IAudioVoice
    {
        public readonly AudioClip Clip = clip;
        public readonly bool Loop = settings.Loop;
        /// <summary>
        /// An empty clip never counts as playing, and Advance returns before its length could be
        /// used as a divisor.
        /// </summary>
        private bool stopped = clip.length <= 0f;
        private float time;

        public float CurrentVolume { get; private set; } = settings.Volume;
        public bool IsPlaying => !stopped;
        public bool IsPaused { get; private set; }
        public float Time => time;
        public float Volume { set => CurrentVolume = value; }
        public float Pitch { set { } }
        public void Pause() => IsPaused = true;
        public void Resume() => IsPaused = false;
        public void Stop() => stopped = true;

        public void Advance(float dt)
        {
            if (stopped || IsPaused) return;
            time += dt;
            if (time < Clip.length) return;
            // Looping carries the surplus into the next round, so a 2 s clip advanced to 4.5 s
            // stands at 0.5 s.
            if (Loop) time %= Clip.length;
            else stopped = true;
        }
    }
}
