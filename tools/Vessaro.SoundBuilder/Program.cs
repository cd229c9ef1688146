/*
 * Finds the source tree, loads and checks the role plan, renders what the command asks for and
 * then rewrites the mix table. Effects (layered one-shot sounds) and Music.Render (loops) follow
 * the same path: add voices into a float buffer with Synth, apply reverb and DC removal, level the
 * result with Loudness.Match to the role's loudness, then write it out. Both return the sounds
 * that still miss their role, and those decide the exit code. Random generators are seeded from
 * the sound's name, so noise repeats from run to run.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Vessaro.SoundBuilder;

// Renders the recipes under content/sound into content/bundles/sound, each at the loudness of its role
// (mix.json), and writes the measured levels into content/sound/README.md.
//   all | sfx | music | speech      what to render (default all)
//   mix-table                        only measure the shipped files and rewrite the README's mix table
//   frequency-plot in.wav out.png    a picture of a sound, to check a mix by eye
// Music is encoded with oggenc (Debian vorbis-tools); without it the loop is kept as WAV.
string root = FindRoot();
string what = args.Length > 0 ? args[0] : "all";
// Handled before the plan is loaded, so a plot can be made while mix.json or a recipe still has
// errors.
if (what == "frequency-plot") { FrequencyPlot.Write(args[1], args[2]); return 0; }
if (what is not ("all" or "sfx" or "speech" or "music" or "mix-table"))
{
    Console.Error.WriteLine($"unknown command '{what}': all, sfx, speech, music, mix-table or frequency-plot in.wav out.png");
    return 2;
}
string src = Path.Combine(root, "content", "sound");
string dst = Path.Combine(root, "content", "bundles", "sound");
var plan = MixPlan.Load(src);
// Both renderers use the role they look up without a null check; that holds because a plan with a
// missing or unlisted role stops here, before anything is written.
if (plan.Errors.Count > 0)
{
    foreach (var e in plan.Errors) Console.Error.WriteLine(e);
    return 1;
}
var misses = new List<string>();
if (what is "all" or "sfx") misses.AddRange(Effects(plan, src, "sfx.json", Path.Combine(dst, "sound")));
if (what is "all" or "speech") misses.AddRange(Effects(plan, src, "speech.json", Path.Combine(dst, "speech")));
if (what is "all" or "music")
    foreach (var f in Directory.GetFiles(Path.Combine(src, "music"), "*.json").OrderBy(p => p, StringComparer.Ordinal))
        misses.AddRange(Music.Render(plan, f, Path.Combine(dst, "bgm")));
// Comes after the renders because it measures the files on disk; a partial command such as sfx
// still refreshes the whole table.
MixTable.Write(Path.Combine(src, "README.md"), MixTable.Render(plan, dst));
foreach (var m in misses) Console.Error.WriteLine(m);
return misses.Count > 0 ? 1 : 0;

static List<string> Effects(MixPlan plan, string src, string recipeName, string outDir)
{
    Directory.CreateDirectory(outDir);
    var misses = new List<string>();
    string recipe = Path.Combine(src, recipeName);
    var doc = JsonNode.Parse(File.ReadAllText(recipe))!.AsObject();
    foreach (var (name, node) in doc["sounds"]!.AsObject())
    {
        var s = node!.AsObject();
        double length = (double)s["length"]!;
        var buf = new float[(int)(length * Synth.Rate)];
        // One generator per sound, so editing one sound leaves the noise of the others alone. Its
        // layers draw from it in turn, so a noise layer inserted first shifts the draws of those
        // after it.
        var rng = new Random(Music.StableSeed(name));
        foreach (var ln in s["layers"]!.AsArray())
        {
            var l = ln!.AsObject();
            double start = (double?)l["start"] ?? 0;
            double len = (double?)l["length"] ?? length - start;
            int repeat = (int?)l["repeat"] ?? 1;
            double every = (double?)l["every"] ?? 0;
            double pitchStep = (double?)l["pitchStep"] ?? 0; // semitones per repeat
            for (int k = 0; k < repeat; k++)
            {
                // Zero tells Synth.Layer to use the layer's own freq. Only a plain number is
                // transposed: 440 with pitchStep 12 gives 440, 880, 1760, while a sweep or curve
                // repeats unchanged.
                double f0 = 0;
                if (pitchStep != 0 && l["freq"] is JsonValue fv) f0 = (double)fv * Math.Pow(2, pitchStep * k / 12);
                Synth.Layer(buf, (int)((start + k * every) * Synth.Rate), len, l, f0, 1, rng);
            }
        }
        // Levelling has to come last: reverb, DC removal and the fade each alter the RMS and peak
        // that Match sets.
        Synth.Reverb(buf, (double?)s["reverb"] ?? 0, 0.7);
        Synth.DcBlock(buf);
        // a short fade at the end keeps clicks away
        int fade = Math.Min(buf.Length, Synth.Rate / 200);
        // Counts back from the end: i = 0 zeroes the last sample, and the factor climbs toward 1
        // over 220 samples, about 5 ms.
        for (int i = 0; i < fade; i++) buf[buf.Length - 1 - i] *= i / (float)fade;
        var role = plan.Role((string?)s["role"])!;
        var level = Loudness.Match(buf, role.LoudnessDb, plan.CeilingDb);
        if (plan.Miss(recipeName, name, level) is string miss) misses.Add(miss);
        Synth.WriteWav(Path.Combine(outDir, name + ".wav"), buf);
        Console.WriteLine($"{name}.wav {length:0.00}s {role.Name} {level.RmsDb:0.0} dBFS, peak {level.PeakDb:0.0}");
    }
    return misses;
}


// Climbs from the current directory to the nearest folder holding Vessaro.slnx; d becomes null
// above the file system root, which leads to the exception.
static string FindRoot()
{
    var d = new DirectoryInfo(Directory.GetCurrentDirectory());
    while (d != null && !File.Exists(Path.Combine(d.FullName, "Vessaro.slnx"))) d = d.Parent;
    return d?.FullName ?? throw new InvalidOperationException("run inside the Vessaro tree");
}

/// <summary>Step sequencer: patterns of note names over instruments, rendered as a seamless loop.</summary>
static class Music
{
    /// <summary>
    /// string.GetHashCode varies between .NET processes and would change the noise on each run;
    /// this depends on the characters alone. The mask clears the sign bit after overflow has
    /// wrapped. "ab" goes 17, 624, 19442.
    /// </summary>
    public static int StableSeed(string s) { int h = 17; foreach (char c in s) h = h * 31 + c; return h & 0x7fffffff; }

    static readonly Regex NoteRx = new(@"^([A-Ga-g])([#b]?)(-?\d)$");

    public static List<string> Render(MixPlan plan, string recipe, string outDir)
    {
        Directory.CreateDirectory(outDir);
        var m = JsonNode.Parse(File.ReadAllText(recipe))!.AsObject();
        string name = Path.GetFileNameWithoutExtension(recipe);
        double tempo = (double)m["tempo"]!;
        int stepsPerBeat = (int?)m["stepsPerBeat"] ?? 4;
        int bars = (int)m["bars"]!;
        int stepsPerBar = stepsPerBeat * 4;
        // A bar is four beats. Tempo 120 with 4 steps per beat gives 0.125 s a step, so 8 bars are
        // 128 steps, 16 s or 705600 samples.
        double stepSec = 60.0 / tempo / stepsPerBeat;
        int totalSteps = bars * stepsPerBar;
        int loopLen = (int)Math.Round(totalSteps * stepSec * Synth.Rate);
        // The three extra seconds catch releases and echoes that ring past the loop end, until
        // they are folded back below.
        var buf = new float[loopLen + Synth.Rate * 3];
        var patterns = m["patterns"]!.AsObject();
        var instruments = m["instruments"]!.AsObject();
        var rng = new Random(StableSeed(name));
        foreach (var tn in m["tracks"]!.AsArray())
        {
            var track = tn!.AsObject();
            var inst = instruments[(string)track["instrument"]!]!.AsObject();
            double trackGain = (double?)track["gain"] ?? 1;
            var tokens = new List<string>();
            foreach (var p in track["sequence"]!.AsArray())
            {
                string pat = (string)p!;
                if (pat == "rest") { tokens.AddRange(Enumerable.Repeat(".", stepsPerBar)); continue; }
                tokens.AddRange(((string)patterns[pat]!).Split([' ', '|', '\n'], StringSplitOptions.RemoveEmptyEntries));
            }
            if (tokens.Count == 0) continue;
            var trackBuf = new float[buf.Length];
            for (int step = 0; step < totalSteps; step++)
            {
                // Tokens repeat until the loop is full: 16 tokens in a 64-step loop play four
                // times. A longer sequence is cut at totalSteps.
                string tok = tokens[step % tokens.Count];
                if (tok is "." or "-") continue;
                // Each "-" that follows holds the note one step longer, so "C4 - - ." lasts 3
                // steps. A hold stops at the loop end.
                int dur = 1;
                while (step + dur < totalSteps && tokens[(step + dur) % tokens.Count] == "-") dur++;
                // Computed from the step number, not by adding rounded steps, so rounding errors
                // do not build up along the loop.
                int at = (int)Math.Round(step * stepSec * Synth.Rate);
                double noteLen = dur * stepSec;
                if (inst["drum"] is JsonValue dv)
                {
                    double vel = tok == "X" ? 1.0 : tok == "x" ? 0.7 : 0.45;
                    Drum((string)dv!, trackBuf, at, vel * trackGain, rng, inst);
                    continue;
                }
                // The envelope begins its release this long before the voice ends, so the voice is
                // extended by it to keep the note up for its written length. 0.05 is also the
                // default release in Synth.Envelope.
                double release = inst["env"] is JsonArray env ? (double)env[3]! : 0.05;
                foreach (var n in tok.Split('+'))
                    Synth.Layer(trackBuf, at, noteLen + release, inst, Freq(n), trackGain, rng);
            }
            if (inst["echo"] is JsonArray echo) Echo(trackBuf, (double)echo[0]! * stepSec, (double)echo[1]!, (double)echo[2]!);
            for (int i = 0; i < buf.Length; i++) buf[i] += trackBuf[i];
        }
        // fold the tail past the loop end back onto its start so the loop is seamless
        var loop = new float[loopLen];
        // Sample loopLen + 5 lands on index 5. Folding precedes the reverb so that the tail is
        // reverberated along with the start it overlaps.
        for (int i = 0; i < buf.Length; i++) loop[i % loopLen] += buf[i];
        Synth.Reverb(loop, (double?)m["reverb"] ?? 0.15, 0.8, wrap: true);
        Synth.DcBlock(loop);
        var role = plan.Role((string?)m["role"])!;
        var level = Loudness.Match(loop, role.LoudnessDb, plan.CeilingDb);
        var misses = new List<string>();
        if (plan.Miss($"music/{name}.json", name, level) is string miss) misses.Add(miss);
        string wav = Path.Combine(Path.GetTempPath(), $"vessaro_{name}.wav");
        Synth.WriteWav(wav, loop);
        string ogg = Path.Combine(outDir, name + ".ogg");
        try
        {
            var psi = new ProcessStartInfo("oggenc") { RedirectStandardError = true, RedirectStandardOutput = true };
            // The fixed stream serial replaces the random one oggenc would pick, which would make
            // the file differ on each run.
            foreach (var a in new[] { "-Q", "-q", "3", "--serial", "1", "-o", ogg, wav }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException(p.StandardError.ReadToEnd());
            File.Delete(wav);
            Console.WriteLine($"{name}.ogg {loopLen / (double)Synth.Rate:0.0}s {role.Name} {level.RmsDb:0.0} dBFS, peak {level.PeakDb:0.0}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // Reached when oggenc cannot be started or exits with an error; the rendered loop then
            // replaces any WAV of that name in outDir.
            File.Move(wav, Path.Combine(outDir, name + ".wav"), true);
            Console.WriteLine($"{name}.wav (no oggenc: {e.Message})");
        }
        return misses;
    }

    /// <summary>
    /// Goes through the MIDI number, tuned to A4 = 440 Hz: A4 is (4 + 1) * 12 + 9 = 69 and C4 is
    /// 60, or 261.6 Hz. An accidental may cross the octave: Cb4 is 59, the same as B3.
    /// </summary>
    static double Freq(string note)
    {
        var mt = NoteRx.Match(note);
        if (!mt.Success) throw new FormatException($"bad note '{note}'");
        int[] semis = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G from C
        int s = semis[char.ToUpperInvariant(mt.Groups[1].Value[0]) - 'A'];
        if (mt.Groups[2].Value == "#") s++; else if (mt.Groups[2].Value == "b") s--;
        int octave = int.Parse(mt.Groups[3].Value);
        int midi = (octave + 1) * 12 + s;
        return 440 * Math.Pow(2, (midi - 69) / 12.0);
    }

    /// <summary>
    /// Hits pass freqOverride 0, so the curves written here apply. These layers name no gain, so
    /// Layer's default 0.5 counts too: vel 0.7 with no instrument gain gives 0.7 * 0.8 * 0.5 = 0.28
    /// for the kick's sine. An unlisted kind adds nothing.
    /// </summary>
    static void Drum(string kind, float[] buf, int at, double vel, Random rng, JsonObject inst)
    {
        double g = vel * ((double?)inst["gain"] ?? 0.8);
        JsonObject L(string json) => JsonNode.Parse(json)!.AsObject();
        switch (kind)
        {
            case "kick":
                Synth.Layer(buf, at, 0.35, L("{\"wave\":\"sine\",\"freq\":[[0,160],[0.06,60],[0.35,42]],\"env\":[0.002,0.3,0,0.05]}"), 0, g, rng);
                Synth.Layer(buf, at, 0.02, L("{\"wave\":\"noise\",\"env\":[0.001,0.015,0,0.004],\"filter\":{\"type\":\"lowpass\",\"cutoff\":3000}}"), 0, g * 0.3, rng);
                break;
            case "snare":
                Synth.Layer(buf, at, 0.2, L("{\"wave\":\"noise\",\"env\":[0.001,0.16,0,0.04],\"filter\":{\"type\":\"bandpass\",\"cutoff\":[3500,1800],\"q\":0.8}}"), 0, g * 0.9, rng);
                Synth.Layer(buf, at, 0.12, L("{\"wave\":\"triangle\",\"freq\":[220,160],\"env\":[0.001,0.1,0,0.02]}"), 0, g * 0.5, rng);
                break;
            case "hat":
                Synth.Layer(buf, at, 0.05, L("{\"wave\":\"noise\",\"env\":[0.001,0.04,0,0.01],\"filter\":{\"type\":\"highpass\",\"cutoff\":7000}}"), 0, g * 0.5, rng);
                break;
            case "openhat":
                Synth.Layer(buf, at, 0.25, L("{\"wave\":\"noise\",\"env\":[0.001,0.2,0.2,0.05],\"filter\":{\"type\":\"highpass\",\"cutoff\":6500}}"), 0, g * 0.4, rng);
                break;
            case "tom":
                Synth.Layer(buf, at, 0.3, L("{\"wave\":\"sine\",\"freq\":[[0,180],[0.3,90]],\"env\":[0.002,0.25,0,0.05]}"), 0, g, rng);
                break;
            case "shaker":
                Synth.Layer(buf, at, 0.07, L("{\"wave\":\"noise\",\"env\":[0.015,0.04,0,0.015],\"filter\":{\"type\":\"bandpass\",\"cutoff\":6000,\"q\":1.2}}"), 0, g * 0.4, rng);
                break;
        }
    }

    /// <summary>
    /// wet holds the dry signal plus its repeats, and only the difference is mixed in, so the dry
    /// level stays. With feedback 0.5 and mix 0.4 a lone sample of 1 returns as 0.2 after d samples
    /// and 0.1 after 2d. Repeats die away only for feedback below 1.
    /// </summary>
    static void Echo(float[] buf, double delaySec, double feedback, double mix)
    {
        int d = (int)(delaySec * Synth.Rate);
        if (d <= 0) return;
        var wet = new float[buf.Length];
        for (int i = 0; i < buf.Length; i++)
        {
            float prev = i >= d ? wet[i - d] : 0;
            wet[i] = (float)(buf[i] + prev * feedback);
        }
        for (int i = 0; i < buf.Length; i++) buf[i] += (float)((wet[i] - buf[i]) * mix);
    }
}
