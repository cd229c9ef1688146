/*
 * Drives audio sources, the source pool and the music player on a world stepped by hand, so play
 * times come out in exact frames without a sound card. Most tests build a Rig, which resets the
 * world, installs a backend and puts null in its place when disposed. Two of them swap in a
 * backend that throws, to show that device failures end in the log and not in the caller. The last
 * tests write small WAV and Ogg files to a temporary directory and check what AudioClip.FromFile
 * reads from them.
 */
using System.Buffers.Binary;
using System.Text;
using Vessaro.Engine;
using Vessaro.Engine.Audio;
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Tests.Engine.Audio;

/// <summary>
/// World.Reset and AudioDevice.Install are static calls. xUnit does not run the tests of one
/// collection in parallel, so they cannot replace each other's world or device midway.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class AudioTests
{
    /// <summary>
    /// One frame in seconds. Clip lengths are written as multiples of it, so the tests hold
    /// whatever the step is.
    /// </summary>
    private const float Frame = World.FixedStep;

    private sealed class Rig : IDisposable
    {
        public readonly ManualRealClock Clock = new();
        public readonly World World;
        /// <summary>
        /// Stays uninstalled when the test passes its own backend, so its voice count means
        /// something only in a rig built without one.
        /// </summary>
        public readonly SilentAudioBackend Backend = new();

        /// <summary>
        /// A null backend means the silent one here, not a missing device.
        /// </summary>
        public Rig(IAudioBackend? backend = null)
        {
            World = World.Reset(Clock);
            AudioDevice.Install(backend ?? Backend);
        }

        /// <summary>Frames of real time too: sound runs on the real clock.</summary>
        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                // The clock moves before the step, so the step finds a frame of real time gone by.
                // Without it a sound would stand still.
                Clock.Advance(Frame);
                World.Step();
            }
        }

        /// <summary>
        /// Runs inside the test through using, so an exception escaping from the swap would fail
        /// the test, also when the backend is one that throws.
        /// </summary>
        public void Dispose() => AudioDevice.Install(null);
    }

    /// <summary>
    /// No file of that name is written; for these tests the given length is enough.
    /// </summary>
    private static AudioClip Clip(float length, string name = "beep") => new(name, name + ".wav", length);

    [Fact]
    public void A_source_plays_for_the_clip_length_in_real_time_even_while_the_game_is_paused()
    {
        using var r = new Rig();
        var src = new GameObject("speaker").AddComponent<AudioSource>();
        // Ten and a half frames: ten steps leave half a frame to play and the eleventh passes the
        // end, so float rounding cannot decide either check.
        src.clip = Clip(10 * Frame + Frame / 2);
        // Game time stands still from here on, so whatever moves the source comes from the real
        // clock.
        r.World.Time.timeScale = 0f;
        src.Play();
        r.Step(10);
        Assert.True(src.isPlaying);
        Assert.Equal(10 * Frame, src.time, 4);
        r.Step();
        Assert.False(src.isPlaying);

        src.loop = true;
        src.Play();
        // Thirty frames are almost three rounds of the clip, so the source can still be playing
        // only because it loops.
        r.Step(30);
        Assert.True(src.isPlaying);
        src.Pause();
        var held = src.time;
        r.Step(5);
        // Compared without tolerance: a paused position must not move at all. The single step
        // after UnPause is shorter than the clip, so it cannot wrap back to the held value.
        Assert.Equal(held, src.time);
        Assert.True(src.isPaused);
        src.UnPause();
        r.Step();
        Assert.NotEqual(held, src.time);
    }

    [Fact]
    public void Disabling_the_object_stops_its_sound()
    {
        using var r = new Rig();
        var go = new GameObject("speaker");
        var src = go.AddComponent<AudioSource>();
        src.clip = Clip(5f);
        // A looping clip does not end by itself, so only the deactivation can stop it.
        src.loop = true;
        src.Play();
        Assert.True(src.isPlaying);
        go.SetActive(false);
        // Checked before any step: the source must stop at once, while the backend gets one step
        // before its voices are counted.
        Assert.False(src.isPlaying);
        r.Step();
        Assert.Equal(0, r.Backend.LiveVoices);
    }

    [Fact]
    public void Pool_reuses_finished_sources_and_keeps_at_most_its_idle_limit()
    {
        using var r = new Rig();
        var host = new GameObject("AudioManager");
        var pool = host.AddComponent<SoundSourcePool>();
        pool.defaultVolume = 0.4f;
        var shortClip = Clip(3 * Frame + Frame / 2);

        var first = new List<AudioSource>();
        // None has finished while the others start, so the pool must make twelve different
        // sources, two more than it keeps idle.
        for (var i = 0; i < 12; i++) first.Add(pool.Play(shortClip, 0.4f)!);
        Assert.Equal(12, first.Distinct().Count());
        Assert.Equal(12, pool.InUseCount);

        // Six frames outlast the clip of three and a half. All twelve sources finish, ten stay
        // idle and the other two must leave the host as components too.
        r.Step(6);
        Assert.Equal(0, pool.InUseCount);
        Assert.Equal(10, pool.IdleCount);
        Assert.Equal(10, host.GetComponents<AudioSource>().Length);

        // Taken from the idle ten, which leaves nine and adds no component. The volume must be the
        // new 0.7, not the 0.4 of its earlier use.
        var again = pool.Play(shortClip, 0.7f)!;
        Assert.Contains(again, first);
        Assert.Equal(0.7f, again.volume);
        Assert.Equal(9, pool.IdleCount);
        Assert.Equal(10, host.GetComponents<AudioSource>().Length);

        var looping = pool.Play(shortClip, 0.5f, loop: true)!;
        // Long enough for the source taken just before to finish, so after the release of the
        // looping one nothing is in use.
        r.Step(20);
        Assert.Contains(looping, pool.InUse);
        Assert.True(looping.isPlaying);
        pool.Release(looping);
        Assert.False(looping.isPlaying);
        Assert.Equal(0, pool.InUseCount);
        Assert.Null(pool.Play(null, 1f));
    }

    [Fact]
    public void Music_player_swaps_tracks_at_its_volume()
    {
        using var r = new Rig();
        var music = new GameObject("music").AddComponent<MusicPlayer>();
        var a = Clip(2f, "home");
        var b = Clip(3f, "fight");
        music.volume = 0.3f;
        music.Play(a);
        r.Step(20);
        Assert.True(music.isPlaying);
        Assert.Same(a, music.clip);
        music.volume = 0f; // the game's fade out ends here
        music.Swap(b);
        // The swap counts at once, without a step: the position is back at 0 although the old
        // track ran for 20 frames, and the volume stays where the fade left it.
        Assert.Same(b, music.clip);
        Assert.Equal(0f, music.volume);
        Assert.Equal(0f, music.time);
        r.Step(200); // loops
        Assert.True(music.isPlaying);
        music.Swap(null);
        Assert.False(music.isPlaying);
    }

    /// <summary>
    /// Throws when a sound starts, on each update and on disposal, while reporting itself audible.
    /// </summary>
    private sealed class BrokenBackend : IAudioBackend
    {
        public string Name => "broken";
        public bool IsAudible => true;
        public IAudioVoice? Play(AudioClip clip, VoiceSettings settings) => throw new InvalidOperationException("device gone");
        public void Update(float realDeltaTime) => throw new InvalidOperationException("device gone");
        public void Dispose() => throw new InvalidOperationException("device gone");
    }

    /// <summary>
    /// Each name needs its case in the switch below; without one the test would only step an idle
    /// source.
    /// </summary>
    public static TheoryData<string> Operations => new() { "play", "one-shot", "inactive", "no-clip", "empty-clip", "odd-values", "music", "pool" };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Sound_calls_never_throw_on_a_silent_or_broken_device(string operation)
    {
        // The rig belongs to the loop body, so each backend is replaced before the next one is
        // installed.
        foreach (var backend in new IAudioBackend?[] { null, new BrokenBackend() })
        {
            using var r = new Rig(backend);
            var go = new GameObject("speaker");
            var src = go.AddComponent<AudioSource>();
            src.clip = Clip(1f);
            switch (operation)
            {
                case "play": src.Play(); src.Pause(); src.UnPause(); src.time = 0.5f; src.Stop(); break;
                case "one-shot": src.PlayOneShot(Clip(0.2f), 3f); src.PlayOneShot(null); break;
                case "inactive": go.SetActive(false); src.Play(); src.PlayOneShot(src.clip); break;
                case "no-clip": src.clip = null; src.Play(); break;
                case "empty-clip": src.clip = Clip(0f); src.Play(); break;
                // The last values written are a volume of 7 and a pitch of -3, so the checks after
                // the switch show both being brought into range.
                case "odd-values": src.volume = float.NaN; src.pitch = 0f; src.pitch = -3f; src.volume = 7f; src.mute = true; src.Play(); break;
                case "music":
                    var m = go.AddComponent<MusicPlayer>();
                    m.Play(Clip(2f)); m.Pause(); m.Resume(); m.Swap(null); m.Stop(); break;
                case "pool":
                    var p = go.AddComponent<SoundSourcePool>();
                    p.Play(Clip(0.1f), 1f); p.SetVolume(0f); p.Release(null); break;
            }
            // Stepping lets the backend's update run after the operation, where a throwing device
            // could fail as well.
            r.Step(10);
            Assert.InRange(src.volume, 0f, 1f);
            Assert.True(src.pitch > 0f);
        }
    }

    [Fact]
    public void A_broken_device_is_reported_in_the_log()
    {
        var log = new List<LogEntry>();
        void Sink(LogEntry e) => log.Add(e);
        // The log is static: a sink left behind would go on collecting the entries of later tests,
        // hence the finally.
        EngineLog.AddSink(Sink);
        try
        {
            using var r = new Rig(new BrokenBackend());
            var src = new GameObject("speaker").AddComponent<AudioSource>();
            src.clip = Clip(1f);
            src.Play();
            Assert.False(src.isPlaying);
            Assert.Contains(log, e => e.Level == LogLevel.Error && e.Text.Contains("device gone"));
        }
        finally { EngineLog.RemoveSink(Sink); }
    }

    internal static string WriteWav(string dir, float seconds, int rate = 22050, int channels = 1, bool extraChunk = true)
    {
        var frames = (int)(seconds * rate);
        var data = new byte[frames * channels * 2];
        for (var i = 0; i < frames; i++)
        {
            // A 440 Hz sine with a peak of 8000, about a quarter of the 16-bit range.
            var v = (short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 8000);
            for (var c = 0; c < channels; c++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan((i * channels + c) * 2), v);
        }
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            // Seven bytes is an odd size. RIFF pads such a chunk with a zero byte that its size
            // does not count, so a reader that forgets the pad looks for the data chunk one byte
            // early.
            var list = extraChunk ? new byte[] { (byte)'I', (byte)'N', (byte)'F', (byte)'O', 1, 2, 3 } : [];
            w.Write("RIFF"u8);
            // The size counts all that follows it: WAVE, the format chunk with its head, the
            // padded list and the data. For 0.5 s of mono at 22050 Hz that is 4 + 24 + 16 + 8 +
            // 22050 = 22102.
            w.Write(4 + 24 + (extraChunk ? 8 + list.Length + 1 : 0) + 8 + data.Length);
            w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
            w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
            if (extraChunk) { w.Write("LIST"u8); w.Write(list.Length); w.Write(list); w.Write((byte)0); }
            w.Write("data"u8); w.Write(data.Length); w.Write(data);
        }
        var path = Path.Combine(dir, $"tone_{seconds}_{channels}.wav");
        File.WriteAllBytes(path, ms.ToArray());
        return path;
    }

    [Theory]
    [InlineData(0.5f, 22050, 1)]
    [InlineData(1.25f, 44100, 2)]
    public void Wav_length_comes_from_its_header(float seconds, int rate, int channels)
    {
        var dir = Directory.CreateTempSubdirectory("vessaro-audio").FullName;
        try
        {
            var clip = AudioClip.FromFile(WriteWav(dir, seconds, rate, channels))!;
            Assert.Equal(seconds, clip.length, 3);
            Assert.Equal(rate, clip.SampleRate);
            Assert.Equal(channels, clip.Channels);
            Assert.Equal(AudioFormat.Wav, clip.Format);
            // Built with the same interpolation as the file name, so the culture's decimal
            // separator is the same on both sides.
            Assert.Equal($"tone_{seconds}_{channels}", clip.name);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Ogg_length_comes_from_the_last_page_granule()
    {
        // An Ogg page with a single segment, so the body must stay under 255 bytes. Serial, page
        // number and checksum stay zero.
        static byte[] Page(long granule, byte[] body)
        {
            var p = new byte[27 + 1 + body.Length];
            "OggS"u8.CopyTo(p);
            BinaryPrimitives.WriteInt64LittleEndian(p.AsSpan(6), granule);
            p[26] = 1;
            p[27] = (byte)body.Length;
            body.CopyTo(p, 28);
            return p;
        }
        var id = new byte[30];
        "\u0001vorbis"u8.CopyTo(id);
        id[11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), 48000);
        // The last granule is 168000 samples, and 168000 / 48000 = 3.5 s. Stopping at the middle
        // page would give 1 s.
        var bytes = Page(0, id).Concat(Page(48000, new byte[50])).Concat(Page(48000 * 3 + 24000, new byte[50])).ToArray();
        var dir = Directory.CreateTempSubdirectory("vessaro-audio").FullName;
        try
        {
            var path = Path.Combine(dir, "theme.ogg");
            File.WriteAllBytes(path, bytes);
            var clip = AudioClip.FromFile(path)!;
            Assert.Equal(3.5f, clip.length, 4);
            Assert.Equal(48000, clip.SampleRate);
            Assert.Equal(2, clip.Channels);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("missing.wav", null)]
    [InlineData("noise.wav", "not a riff file at all")]
    [InlineData("noise.ogg", "OggS but nothing else")]
    [InlineData("song.mp3", "ID3")]
    public void Unreadable_sound_files_give_no_clip(string file, string? content)
    {
        var dir = Directory.CreateTempSubdirectory("vessaro-audio").FullName;
        try
        {
            var path = Path.Combine(dir, file);
            // Null content leaves the path without a file, which must give null just as unreadable
            // bytes do.
            if (content != null) File.WriteAllText(path, content);
            Assert.Null(AudioClip.FromFile(path));
        }
        finally { Directory.Delete(dir, true); }
    }
}
