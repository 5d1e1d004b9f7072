using System.Text.RegularExpressions;
using Kestrune.Engine.Assets;

namespace Kestrune.Engine.Audio;

/// <summary>
/// Synthesised placeholder sounds, the same for the same name in every run: music (names with "bgm", "music",
/// "story", "theme" or "loop" between underscores, but not "se_..." effects) is an eight-second looping tune, jingles ("jingle_...", "me_...", "fanfare_...") a rising
/// arpeggio, and sound effects ("se_...", "sfx_...", "audioclip_...", "voice_...") short tones, clicks,
/// chimes and sweeps chosen by the words in the name. The loader's warning sound is a low double buzz.
/// A name of no family gives null.
/// </summary>
public static class SoundSynth
{
    /// <summary>The key of the sound played in place of a missing clip.</summary>
    public const string WarningSoundName = "warning_sound";

    public const int SampleRate = 44100;

    private const float MusicSeconds = 8f;
    private const float Amplitude = 0.35f;

    // Music words anywhere ("audioclip_401_story_morning" is story music), unless the name says it is an effect.
    private static readonly Regex MusicName = new("^(?!(se|sfx)_)(.*_)?(bgm|music|track|story|theme|loop)(_|$)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    private static readonly Regex JingleName = new("^(jingle|me|fanfare)(_|$)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    private static readonly Regex EffectName = new("^(se|sfx|sound|voice|audioclip|audio|click|tap)(_|$)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    // A major pentatonic scale over two octaves from A3: every random walk on it sounds friendly.
    private static readonly float[] Scale = [220f, 247.5f, 277.2f, 330f, 370f, 440f, 495f, 554.4f, 660f, 740f, 880f];

    public static bool HasRule(string name)
    {
        var leaf = PlaceholderArt.LeafName(name);
        return leaf == WarningSoundName || MusicName.IsMatch(leaf) || JingleName.IsMatch(leaf) || EffectName.IsMatch(leaf);
    }

    /// <summary>True when a name is of the music family (the player should loop it).</summary>
    public static bool IsMusicName(string name) => MusicName.IsMatch(PlaceholderArt.LeafName(name));

    public static AudioClip? TryGenerate(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return null;
        var leaf = PlaceholderArt.LeafName(name);
        if (leaf == WarningSoundName)
            return Warning(name);
        if (MusicName.IsMatch(leaf))
            return Music(name, StableHash.Of(leaf));
        if (JingleName.IsMatch(leaf))
            return Jingle(name, StableHash.Of(leaf));
        if (EffectName.IsMatch(leaf))
            return Effect(name, leaf);
        return null;
    }

    public static AudioClip Warning(string name = WarningSoundName)
    {
        var buf = new float[(int)(SampleRate * 0.45f)];
        AddTone(buf, 0f, 0.18f, 180f, 0.9f, Wave.Square);
        AddTone(buf, 0.24f, 0.18f, 140f, 0.9f, Wave.Square);
        return ToClip(name, buf);
    }

    /// <summary>A plain sine tone, handy for tests and sandbox pages.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds)
    {
        var buf = new float[Math.Max(1, (int)(SampleRate * seconds))];
        AddTone(buf, 0, seconds, frequency, 1f, Wave.Sine);
        return ToClip(name, buf);
    }

    private static AudioClip Music(string name, uint hash)
    {
        var buf = new float[(int)(SampleRate * MusicSeconds)];
        const int beats = 32;
        var beat = MusicSeconds / beats;
        var note = (int)(hash % 5) + 3;
        var rng = hash;
        for (var i = 0; i < beats; i++)
        {
            rng = StableHash.Mix(rng + (uint)i);
            // A walk of small steps, returning home on the last beat so the loop joins smoothly.
            note = i == beats - 1 ? 5 : Math.Clamp(note + (int)(rng % 5) - 2, 0, Scale.Length - 1);
            var hold = (rng >> 8) % 4 == 0 ? 2 : 1;
            AddTone(buf, i * beat, beat * hold * 0.95f, Scale[note], 0.55f, Wave.Triangle);
            if (i % 4 == 0)
                AddTone(buf, i * beat, beat * 3.8f, Scale[(note + 7) % 5] / 2f, 0.35f, Wave.Sine);
        }
        return ToClip(name, buf);
    }

    private static AudioClip Jingle(string name, uint hash)
    {
        var buf = new float[(int)(SampleRate * 1.6f)];
        var root = (int)(hash % 3);
        int[] steps = [0, 2, 4, 5, 7];
        for (var i = 0; i < steps.Length; i++)
            AddTone(buf, i * 0.12f, i == steps.Length - 1 ? 0.9f : 0.2f, Scale[Math.Min(Scale.Length - 1, root + steps[i])] * 2, 0.7f, Wave.Triangle);
        return ToClip(name, buf);
    }

    private static AudioClip Effect(string name, string leaf)
    {
        var lower = leaf.ToLowerInvariant();
        var hash = StableHash.Of(leaf);
        var pitch = Scale[(int)(hash % Scale.Length)] * 2;
        float[] buf;
        if (ContainsAny(lower, "click", "tap", "button", "cursor", "select"))
        {
            buf = new float[(int)(SampleRate * 0.08f)];
            AddTone(buf, 0, 0.06f, pitch * 2, 0.8f, Wave.Square);
        }
        else if (ContainsAny(lower, "register", "price", "coin", "purchase", "buy", "sale", "money"))
        {
            buf = new float[(int)(SampleRate * 0.5f)];
            AddTone(buf, 0, 0.12f, 1320f, 0.7f, Wave.Sine);
            AddTone(buf, 0.1f, 0.35f, 1760f, 0.7f, Wave.Sine);
        }
        else if (ContainsAny(lower, "open", "appear", "popup", "dialog", "swipe", "slide"))
        {
            buf = new float[(int)(SampleRate * 0.25f)];
            AddSweep(buf, 0, 0.22f, pitch * 0.7f, pitch * 1.6f, 0.6f);
        }
        else if (ContainsAny(lower, "close", "cancel", "back", "disappear"))
        {
            buf = new float[(int)(SampleRate * 0.25f)];
            AddSweep(buf, 0, 0.22f, pitch * 1.4f, pitch * 0.6f, 0.6f);
        }
        else if (ContainsAny(lower, "error", "fail", "warning", "damage", "demon", "attack"))
        {
            buf = new float[(int)(SampleRate * 0.35f)];
            AddSweep(buf, 0, 0.3f, pitch * 0.5f, pitch * 0.25f, 0.8f, Wave.Square);
        }
        else
        {
            // A two- or three-note chime, different for every name.
            var notes = 2 + (int)(hash >> 4) % 2;
            buf = new float[(int)(SampleRate * (0.1f * notes + 0.3f))];
            for (var i = 0; i < notes; i++)
            {
                var n = (int)(StableHash.Mix(hash + (uint)i) % Scale.Length);
                AddTone(buf, i * 0.1f, 0.3f, Scale[n] * 2, 0.6f, Wave.Sine);
            }
        }
        return ToClip(name, buf);
    }

    private static bool ContainsAny(string s, params string[] words) => words.Any(w => s.Contains(w, StringComparison.Ordinal));

    private enum Wave
    {
        Sine,
        Triangle,
        Square,
    }

    private static float Osc(Wave wave, double phase) => wave switch
    {
        Wave.Sine => (float)Math.Sin(phase * Math.Tau),
        Wave.Triangle => (float)(4 * Math.Abs(phase - Math.Floor(phase + 0.5)) - 1),
        _ => phase - Math.Floor(phase) < 0.5 ? 0.6f : -0.6f,
    };

    /// <summary>Adds a note with a short attack and an exponential decay so notes never click.</summary>
    private static void AddTone(float[] buf, float start, float seconds, float frequency, float gain, Wave wave)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(seconds * SampleRate);
        var attack = Math.Max(1, SampleRate / 200);
        for (var i = 0; i < n && s0 + i < buf.Length; i++)
        {
            var env = Math.Min(1f, i / (float)attack) * MathF.Exp(-3f * i / n) * Math.Min(1f, (n - i) / (float)attack);
            buf[s0 + i] += gain * env * Osc(wave, (double)i * frequency / SampleRate);
        }
    }

    private static void AddSweep(float[] buf, float start, float seconds, float from, float to, float gain, Wave wave = Wave.Sine)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(seconds * SampleRate);
        var phase = 0.0;
        var attack = Math.Max(1, SampleRate / 200);
        for (var i = 0; i < n && s0 + i < buf.Length; i++)
        {
            var t = i / (float)n;
            phase += (from + (to - from) * t) / SampleRate;
            var env = Math.Min(1f, i / (float)attack) * (1 - t);
            buf[s0 + i] += gain * env * Osc(wave, phase);
        }
    }

    private static AudioClip ToClip(string name, float[] buf)
    {
        var samples = new short[buf.Length];
        for (var i = 0; i < buf.Length; i++)
            samples[i] = (short)Math.Clamp(buf[i] * Amplitude * short.MaxValue, short.MinValue, short.MaxValue);
        return new AudioClip(name, samples, SampleRate);
    }
}
