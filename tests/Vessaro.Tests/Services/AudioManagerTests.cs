/*
 * Tests the audio manager against a small sound table, in-memory clips and a recording device.
 * Manager fills the table and bundles, stores volumes if asked, and only then creates the
 * component and builds its index; tests then play by id and step the rig to let time pass. Three
 * channels are covered: one fading music source, pooled effect sources and a speech queue. Results
 * are read from the manager, from the stored volumes and from the device, whose Playing list holds
 * what sounds now and whose Voices list also keeps what has ended. The last tests swap in a silent
 * or a failing device.
 */
using Vessaro.Engine;
using Vessaro.Engine.Audio;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Services;

/// <summary>
/// Config.gameSound and the installed audio device are static, so these tests share a collection
/// and do not run side by side.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class AudioManagerTests
{
    /// <summary>
    /// Table ids grouped by the kind given in Manager: music is 1, effects are 2 and speech lines
    /// are 3.
    /// </summary>
    private const int Home = 1, Dungeon = 2, Click = 10, Hum = 11, Lost = 12, Line1 = 60, Line2 = 61, Line3 = 62, Line4 = 63, Line5 = 64;

    /// <summary>
    /// The length in seconds decides when a voice ends, so the step times in the tests are chosen
    /// against it.
    /// </summary>
    private static AudioClip Clip(string name, float length) => new(name, name + ".wav", length);

    /// <summary>A sound table and its clips; <see cref="Lost"/> has a row but no file.</summary>
    private static AudioManager Manager(GameRig rig, bool withStoredVolumes = false)
    {
        // The static table is replaced for each manager, so no rows are left over from an earlier
        // test.
        Config.gameSound = new T_gameSoundMgr();
        void Row(int id, string path, int type) => Config.gameSound.itemData[id] = new T_gameSound { Id = id, Path = path, Type = type };
        Row(Home, "bgm_home", 1);
        Row(Dungeon, "bgm_dungeon", 1);
        Row(Click, "ui/click", 2);
        Row(Hum, "ui/hum", 2);
        Row(Lost, "ui/lost", 2);
        foreach (var (id, name) in new[] { (Line1, "l1"), (Line2, "l2"), (Line3, "l3"), (Line4, "l4"), (Line5, "l5") }) Row(id, name, 3);
        // A path is split at its last slash: "ui/click" becomes clip "click" in bundle
        // "sound/sound/ui". Lost gets no entry, which makes it a row without a clip.
        rig.Bundles.With("sound/bgm", "bgm_home", Clip("bgm_home", 30f))
            .With("sound/bgm", "bgm_dungeon", Clip("bgm_dungeon", 30f))
            .With("sound/sound/ui", "click", Clip("click", 0.2f))
            .With("sound/sound/ui", "hum", Clip("hum", 1f));
        foreach (var name in new[] { "l1", "l2", "l3", "l4", "l5" }) rig.Bundles.With("sound/speech", name, Clip(name, 1f));
        if (withStoredVolumes)
        {
            // Stored before the component exists, because the manager picks its volumes up when it
            // starts.
            rig.Store.SetFloat("MusicVolume", 0.9f);
            rig.Store.SetFloat("SoundVolume", 0.6f);
        }
        var audio = new GameObject("AudioManager").AddComponent<AudioManager>();
        rig.Step();
        // Comes last, once the table rows are in place for the index to be built from.
        audio.InitAudioPathDict();
        return audio;
    }

    /// <summary>
    /// Fails if there is no music source or more than one, so each use also checks that switching
    /// music did not add a source.
    /// </summary>
    private static MusicPlayer OnlyMusic(AudioManager audio) => Assert.Single(audio.GetComponentsInChildren<MusicPlayer>());

    [Theory]
    [InlineData("Skill/fire_01", 2, "Sound/Sound/Skill", "fire_01")]
    [InlineData("bgm_home", 1, "Sound/BGM", "bgm_home")]
    [InlineData("a/line", 3, "Sound/Speech", "line")]          // a one-letter sub-folder is not a bundle of its own
    [InlineData("fight/boss/roar", 2, "Sound/Sound/fight/boss", "roar")]
    [InlineData("odd/thing", 4, "", "")]                       // an unknown kind has neither clip nor bundle
    public void The_sound_index_finds_each_clip_by_kind_and_sub_folder(string path, int type, string bundle, string clip)
    {
        // The three folder names are the roots for kinds 1, 2 and 3. A sub-folder is added to the
        // root for "Skill/fire_01", giving "Sound/Sound/Skill", while the clip name is what
        // follows the last slash.
        var entry = AudioManager.IndexEntry(new T_gameSound { Id = 5, Path = path, Type = type }, "Sound/BGM", "Sound/Sound", "Sound/Speech");
        Assert.Equal((5, type, bundle, clip), (entry.id, entry.type, entry.bundleName, entry.path));
    }

    [Theory]
    [InlineData(false, 0.3f, 0.4f)]
    [InlineData(true, 0.9f, 0.6f)]
    public void Volumes_live_under_MusicVolume_and_SoundVolume_with_first_launch_defaults(bool stored, float music, float sound)
    {
        using var rig = GameRig.ForServices();
        var audio = Manager(rig, stored);
        Assert.Equal((music, sound), (audio.MusicVolume, audio.SoundVolume));
        // With nothing stored beforehand, the defaults 0.3 and 0.4 must also have been written to
        // the store, not merely be in use.
        Assert.Equal((music, sound), (rig.Store.GetFloat("MusicVolume"), rig.Store.GetFloat("SoundVolume")));

        audio.ChangeMusicVolume(0.75f, true);
        audio.ChangeSoundVolum(0.25f, true);
        Assert.Equal((0.75f, 0.25f), (rig.Store.GetFloat("MusicVolume"), rig.Store.GetFloat("SoundVolume")));
    }

    [Fact]
    public void A_temporary_mute_keeps_the_stored_volumes_and_restoring_writes_both_back()
    {
        using var rig = GameRig.ForServices();
        var audio = Manager(rig);
        audio.PlaySound(Hum, true);
        // The second argument says whether to save. With false the playing voices change but the
        // store does not.
        audio.ChangeSoundVolum(0f, false);
        audio.ChangeMusicVolume(0f, false);
        Assert.True(audio.isStopSound);
        Assert.Equal(0f, rig.Device.Playing.Single().CurrentVolume);
        audio.PlaySound(Click, false);
        Assert.All(rig.Device.Playing, v => Assert.Equal(0f, v.CurrentVolume));   // a sound started while muted stays silent
        Assert.Equal((0.3f, 0.4f), (rig.Store.GetFloat("MusicVolume"), rig.Store.GetFloat("SoundVolume")));

        // With the keys deleted, the stored values can come only from the restore itself. Reading
        // with a default of -1 then tells a missing key from a written one.
        rig.Store.DeleteKey("MusicVolume");
        rig.Store.DeleteKey("SoundVolume");
        audio.RestoreSoundVolum();
        Assert.False(audio.isStopSound);
        Assert.Equal((0.3f, 0.4f), (rig.Store.GetFloat("MusicVolume", -1), rig.Store.GetFloat("SoundVolume", -1)));
        // No time has passed since the mute, so both the hum and the click that was started in
        // silence are still playing and must come back to 0.4.
        Assert.All(rig.Device.Playing, v => Assert.Equal(0.4f, v.CurrentVolume));
    }

    [Fact]
    public void Music_fades_out_swaps_the_clip_on_the_same_source_and_fades_in()
    {
        using var rig = GameRig.ForServices();
        var audio = Manager(rig);
        audio.PlayBgMusic(Home);
        // A switch takes about half a second down and half a second up, even when nothing was
        // playing. At 0.55 seconds the first clip is just in place and still nearly silent; at 1.1
        // seconds it is at full volume.
        rig.StepSeconds(0.55f);
        var music = OnlyMusic(audio);
        Assert.Equal("bgm_home", music.clip?.name);
        Assert.True(music.volume < 0.05f);
        rig.StepSeconds(0.55f);
        Assert.Equal(0.3f, music.volume, 3);

        audio.PlayBgMusic(Dungeon);
        // Half of the way down from 0.3 is about 0.15, and the old clip must still be the one
        // playing.
        rig.StepSeconds(0.25f);
        Assert.Equal("bgm_home", music.clip?.name);
        Assert.InRange(music.volume, 0.1f, 0.2f);                  // halfway down
        rig.StepSeconds(0.3f);
        // Now 0.55 seconds in, just past the bottom of the fade, which is where the clip changes.
        Assert.Equal("bgm_dungeon", music.clip?.name);
        rig.StepSeconds(0.55f);
        Assert.Equal(0.3f, music.volume, 3);
        Assert.Same(music, OnlyMusic(audio));                      // no second music source
        Assert.Equal(Dungeon, audio.currBgId);
        // The effects in this test are none and music loops, so one looping voice means the old
        // track was stopped on the device too.
        Assert.Single(rig.Device.Playing, v => v.Loop);
    }

    [Fact]
    public void The_music_fade_runs_on_scaled_time_so_a_paused_game_holds_it()
    {
        using var rig = GameRig.ForServices();
        var audio = Manager(rig);
        audio.PlayBgMusic(Home);
        rig.StepSeconds(1.2f);
        var music = OnlyMusic(audio);

        audio.PlayBgMusic(Dungeon);
        // Stops inside the fade down, so the volume is held at a value that a running fade would
        // change.
        rig.StepSeconds(0.2f);
        var held = music.volume;
        rig.timeScale = 0f;
        rig.StepSeconds(3f);                                       // real time passes, scaled time does not
        Assert.Equal(held, music.volume);
        Assert.Equal("bgm_home", music.clip?.name);

        rig.timeScale = 0.5f;
        // The fade has used 0.2 seconds, and half a second at half speed adds 0.25. That makes
        // 0.45, just short of the 0.5 where the clip changes.
        rig.StepSeconds(0.5f);                                     // a quarter second of game time: not yet down
        Assert.Equal("bgm_home", music.clip?.name);
        rig.timeScale = 1f;
        // Enough game time for the rest of the fade down and the whole fade up.
        rig.StepSeconds(1.2f);
        Assert.Equal(("bgm_dungeon", 0.3f), (music.clip?.name, MathF.Round(music.volume, 3)));
    }

    [Theory]
    [InlineData(0.2f, 0.6f, true)]    // the options window saves a new volume halfway down
    [InlineData(0.7f, 0.6f, true)]    // ... or halfway up
    [InlineData(0.2f, 0f, false)]     // a temporary mute during the switch
    public void A_volume_change_during_a_music_switch_still_swaps_and_ends_at_the_new_volume(float after, float volume, bool save)
    {
        using var rig = GameRig.ForServices();
        var audio = Manager(rig);
        audio.PlayBgMusic(Home);
        rig.StepSeconds(1.2f);
        var music = OnlyMusic(audio);
        audio.PlayBgMusic(Dungeon);
        // 0.2 seconds falls in the fade down and 0.7 in the fade up, so the change arrives on
        // either side of the clip swap.
        rig.StepSeconds(after);
        audio.ChangeMusicVolume(volume, save);
        rig.StepSeconds(1.5f);
        // The running fade must aim for the new volume. One that kept its old goal would end at
        // 0.3 and undo the change.
        Assert.Equal(("bgm_dungeon", volume), (music.clip?.name, MathF.Round(music.volume, 3)));
        // The unsaved mute leaves the first-launch 0.3 in the store.
        Assert.Equal(save ? volume : 0.3f, rig.Store.GetFloat("MusicVolume"));
    }

    [Fact]
    public void The_same_background_music_restarts_with_a_fade_but_PlayMusic_leaves_it_alone()
    {
        using var rig = GameRig.ForServices();
        var audio = Manager(rig);
        audio.PlayBgMusic(Home);
        rig.StepSeconds(1.2f);
        var music = OnlyMusic(audio);

        audio.PlayMusic(Home, true);
        rig.StepSeconds(0.3f);
        // 0.3 seconds after a restart the volume would be well below 0.3, so full volume here
        // shows that no fade began.
        Assert.Equal(0.3f, music.volume, 3);

        audio.PlayBgMusic(Home);
        rig.StepSeconds(0.3f);
        // After 0.3 of the 0.5 seconds down, about 0.12 is left, which shows that the same id was
        // faded again.
        Assert.True(music.volume < 0.2f);
        rig.StepSeconds(1f);
        Assert.Equal(0.3f, music.volume, 3);
        Assert.Same(music, OnlyMusic(audio));
    }

    [Fact]
    public void Sounds_play_by_id_on_pooled_sources_at_the_sound_volume()
    {
        using var rig = GameRig.ForServices();
        var audio = Manager(rig);
        audio.PlaySound(Click, false);
        var voice = Assert.Single(rig.Device.Playing);
        // 0.4 is the default sound volume, so the voice takes it from the manager and not from the
        // clip.
        Assert.Equal(("click", 0.4f, false), (voice.Clip.name, voice.CurrentVolume, voice.Loop));
        Assert.Equal(1, audio.EffectPool!.InUseCount);
        // The click lasts 0.2 seconds; by 0.4 it has ended and its source has gone back to the
        // pool.
        rig.StepSeconds(0.4f);
        Assert.Equal((0, 1), (audio.EffectPool.InUseCount, audio.EffectPool.IdleCount));

        audio.PlaySound(Click, false);                             // the idle source is reused
        Assert.Equal((1, 0), (audio.EffectPool.InUseCount, audio.EffectPool.IdleCount));
    }

    [Theory]
    [InlineData(0, "有声音ID 0")]
    [InlineData(999, null)]          // not in the table
    [InlineData(Lost, "assetName：lost")]   // in the table, file missing: the loader logs the miss
    public void A_sound_that_cannot_play_is_a_logged_miss_and_nothing_else(int id, string? logged)
    {
        using var rig = GameRig.ForServices();
        var audio = Manager(rig);
        audio.PlaySound(id, false);
        // The same id goes through all three channels, since each has to survive a miss by itself.
        audio.PlayMusic(id, true);
        audio.PlaySpeech(id);
        // Longer than a full music switch, so a failure that waited for the clip swap would have
        // shown up by now.
        rig.StepSeconds(1.2f);
        Assert.DoesNotContain(rig.Device.Voices, v => v.Clip.name == "lost");
        Assert.Empty(audio.audioAudioSourceDict);
        // The id 999 passes null because no particular message is required for it.
        if (logged != null) Assert.True(rig.Log.Has(logged));
    }

    [Fact]
    public void A_missing_sound_file_is_tried_again_once_it_exists()
    {
        using var rig = GameRig.ForServices();
        var audio = Manager(rig);
        // The first miss must not be remembered as final. The clip is added afterwards, and the
        // next request has to go back to the loader.
        Assert.Null(audio.GetAudioClip(Lost));
        rig.Bundles.With("sound/sound/ui", "lost", Clip("lost", 0.5f));
        audio.PlaySound(Lost, false);
        Assert.Equal("lost", Assert.Single(rig.Device.Playing).Clip.name);
    }

    [Fact]
    public void A_looping_sound_replaces_its_earlier_loop_and_stops_by_id()
    {
        using var rig = GameRig.ForServices();
        var audio = Manager(rig);
        audio.PlaySound(Hum, true);
        audio.PlaySound(Hum, true);
        // The hum is 1 second long, so a voice still sounding after 2.5 seconds is truly looping,
        // and a single one means the second call replaced the first.
        rig.StepSeconds(2.5f);
        var loop = Assert.Single(rig.Device.Playing);
        Assert.True(loop.Loop);

        audio.StopSound(Click);                                    // not looping: nothing to stop
        Assert.Single(rig.Device.Playing);
        audio.StopSound(Hum);
        Assert.Empty(rig.Device.Playing);
    }

    [Fact]
    public void Twelve_sounds_ending_together_leave_ten_idle_sources()
    {
        using var rig = GameRig.ForServices();
        var audio = Manager(rig);
        // All twelve start without a step in between, so none has ended and each needs a source of
        // its own.
        for (var i = 0; i < 12; i++) audio.PlaySound(Click, false);
        Assert.Equal(12, audio.EffectPool!.InUseCount);
        rig.StepSeconds(0.5f);
        // The extra frames let surplus sources disappear before the living components are counted.
        rig.Step(2);
        // The pool keeps at most ten idle sources, so two of the twelve are given up.
        Assert.Equal((0, 10), (audio.EffectPool.InUseCount, audio.EffectPool.IdleCount));
        Assert.Equal(10, audio.GetComponents<AudioSource>().Count(s => SceneObject.IsAlive(s)) - 1);   // the speech source besides
    }

    [Fact]
    public void The_speech_queue_drains_in_order_and_holds_at_most_three_lines()
    {
        using var rig = GameRig.ForServices();
        var audio = Manager(rig);
        foreach (var id in new[] { Line1, Line2, Line3, Line4, Line5 }) audio.PlaySpeech(id);
        // The first line plays at once and is not in the list. Three more wait behind it, which
        // makes the fourth the last to be accepted.
        Assert.Equal(new[] { Line2, Line3, Line4 }, audio.NextSpeechList);   // the fifth is dropped

        // Four accepted lines of 1 second each need a little over 4 seconds.
        rig.StepSeconds(5f);
        Assert.Empty(audio.NextSpeechList);
        Assert.Equal(new[] { "l1", "l2", "l3", "l4" }, rig.Device.Voices.Select(v => v.Clip.name));
        Assert.Empty(rig.Device.Playing);

        audio.PlaySpeech(Line5);                                   // an idle channel plays at once
        Assert.Equal("l5", rig.Device.Playing.Single().Clip.name);
    }

    [Fact]
    public void A_queued_speech_line_without_a_clip_is_skipped_and_the_rest_still_plays()
    {
        using var rig = GameRig.ForServices();
        var audio = Manager(rig);
        audio.PlaySpeech(Line1);
        audio.PlaySpeech(Lost);
        audio.PlaySpeech(Line2);
        rig.StepSeconds(3f);
        Assert.Empty(audio.NextSpeechList);
        // The lost line never reaches the device, and it must not block the line queued behind it.
        Assert.Equal(new[] { "l1", "l2" }, rig.Device.Voices.Select(v => v.Clip.name));
    }

    [Fact]
    public void Without_a_sound_device_everything_still_runs_on_the_silent_backend()
    {
        using var rig = GameRig.ForServices();
        // Null selects the silent backend. It is installed before the manager is made, so the
        // whole life of the manager runs on it.
        AudioDevice.Install(null);
        var audio = Manager(rig);
        audio.PlayBgMusic(Home);
        audio.PlaySound(Click, false);
        audio.PlaySound(Hum, true);
        audio.PlaySpeech(Line1);
        audio.PlaySpeech(Line2);
        // Sources must report that they are playing even without sound, because returning to the
        // pool and moving the speech queue on depend on it.
        Assert.True(audio.EffectPool!.InUse.All(s => s.isPlaying));
        rig.StepSeconds(3f);
        Assert.Equal("bgm_home", OnlyMusic(audio).clip?.name);
        Assert.Equal(1, audio.EffectPool.InUseCount);              // the click ended and went back; the loop stays
        Assert.Empty(audio.NextSpeechList);
        audio.StopSound(Hum);
        audio.Stop();
        rig.Step();
        // Stop removes the music source, and the step before this check lets the removal take
        // effect.
        Assert.DoesNotContain(audio.GetComponentsInChildren<MusicPlayer>(), SceneObject.IsAlive);
        Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("audio:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Throws both when a voice is started and on each update, so the failure reaches the manager
    /// at once and again on later frames. It claims to be audible, so it cannot be mistaken for the
    /// silent backend.
    /// </summary>
    private sealed class BrokenDevice : IAudioBackend
    {
        public string Name => "broken";
        public bool IsAudible => true;
        public IAudioVoice? Play(AudioClip clip, VoiceSettings settings) => throw new InvalidOperationException("device gone");
        public void Update(float realDeltaTime) => throw new InvalidOperationException("device gone");
        public void Dispose() { }
    }

    [Fact]
    public void A_failing_sound_device_is_logged_and_every_operation_still_completes()
    {
        using var rig = GameRig.ForServices();
        var audio = Manager(rig);
        // Replaces the device after the manager has been set up, like an output that is lost
        // during play.
        AudioDevice.Install(new BrokenDevice());
        audio.PlayBgMusic(Home);
        audio.PlaySound(Click, false);
        audio.PlaySound(Hum, true);
        audio.PlaySpeech(Line1);
        audio.PlaySpeech(Line2);
        rig.StepSeconds(1.5f);
        audio.PlayBgMusic(Dungeon);
        audio.ChangeSoundVolum(0.1f, true);
        audio.StopSound(Hum);
        rig.StepSeconds(1.5f);
        // The clip swap is driven by the fade and not by a voice, so the second track still ends
        // up on the source.
        Assert.Equal("bgm_dungeon", OnlyMusic(audio).clip?.name);
        Assert.Empty(audio.NextSpeechList);                        // nothing sounds, so the queue moves on
        // The click is returned although it never sounded, and the hum through StopSound; a source
        // kept here would be lost to the pool.
        Assert.Equal(0, audio.EffectPool!.InUseCount);
        Assert.Contains(rig.Log.Errors, e => e.Contains("device gone", StringComparison.Ordinal));
    }
}
