using Kestrune.Engine.Tweening;

namespace Kestrune.Engine.Audio;

/// <summary>
/// A player of clips: one main voice (<see cref="Play"/>, optionally looping) and any number of overlapping
/// one-shots (<see cref="PlayOneShot"/>). Its volume is its own volume times its channel's and the master volume.
/// </summary>
public sealed class AudioSource : IVolumeControl
{
    private readonly AudioEngine _engine;
    private readonly List<Voice> _voices = new();
    private Voice? _main;
    private float _volume = 1f;
    private bool _mute;
    private Fade? _fade;

    /// <summary>A source of the current engine (<see cref="AudioEngine.Current"/>) on <paramref name="channel"/>.</summary>
    public AudioSource(string name = "source", AudioChannel? channel = null) : this(AudioEngine.Current, name, channel)
    {
        AudioEngine.Current.Adopt(this);
    }

    internal AudioSource(AudioEngine engine, string name, AudioChannel? channel)
    {
        _engine = engine;
        Name = name;
        Channel = channel;
        if (channel is not null)
            channel.Changed += ApplyVolume;
    }

    public string Name { get; }

    public AudioChannel? Channel { get; }

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _fade = null;
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    public bool IsDestroyed { get; private set; }

    /// <summary>True while the main voice or any one-shot still sounds (or waits for its delayed start).</summary>
    public bool IsPlaying => _voices.Count > 0;

    /// <summary>Seconds into the main voice's clip (wrapping when it loops); 0 when it does not play.</summary>
    public float Time => _main is { } v ? (float)v.ClipTime : 0f;

    /// <summary>The volume that reaches the backend.</summary>
    public float EffectiveVolume => _mute ? 0f : _volume * (Channel?.Gain ?? 1f) * _engine.MasterVolume;

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing the main voice; one-shots go on.</summary>
    public void Play() => PlayDelayed(0f);

    public void PlayDelayed(float seconds)
    {
        if (IsDestroyed)
            return;
        StopVoice(_main);
        _main = null;
        if (Clip is null)
            return;
        _main = new Voice(Clip, Loop, 1f, Math.Max(0f, seconds));
        _voices.Add(_main);
        if (_main.Delay <= 0)
            Begin(_main);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever already plays here.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (IsDestroyed || clip is null)
            return;
        var voice = new Voice(clip, false, Math.Max(0f, volumeScale), 0f);
        _voices.Add(voice);
        Begin(voice);
    }

    /// <summary>Stops every voice of this source at once.</summary>
    public void Stop()
    {
        foreach (var v in _voices)
            v.Output?.Stop();
        _voices.Clear();
        _main = null;
    }

    /// <summary>
    /// Ramps <see cref="Volume"/> to <paramref name="target"/> over <paramref name="seconds"/> of real time, then
    /// calls <paramref name="onComplete"/>. A new fade, or <see cref="Volume"/> set by hand, replaces it.
    /// </summary>
    public void FadeTo(float target, float seconds, Action? onComplete = null)
    {
        if (seconds <= 0)
        {
            _fade = null;
            Volume = target;
            onComplete?.Invoke();
            return;
        }
        _fade = new Fade(_volume, Math.Clamp(target, 0f, 1f), seconds, onComplete);
    }

    /// <summary>Ends a running fade at once at its target, running its completion.</summary>
    public void CompleteFade()
    {
        if (_fade is not { } f)
            return;
        _fade = null;
        Volume = f.To;
        f.OnComplete?.Invoke();
    }

    public void KillFade() => _fade = null;

    public bool IsFading => _fade is not null;

    public void Destroy()
    {
        if (IsDestroyed)
            return;
        Stop();
        _fade = null;
        IsDestroyed = true;
        if (Channel is not null)
            Channel.Changed -= ApplyVolume;
        _engine.Remove(this);
    }

    internal void ApplyVolume()
    {
        var v = EffectiveVolume;
        foreach (var voice in _voices)
            voice.Output?.SetVolume(v * voice.Scale);
    }

    private void Begin(Voice v) => v.Output = _engine.Backend.Start(v.Clip, v.Loop, EffectiveVolume * v.Scale);

    private static void StopVoice(Voice? v) => v?.Output?.Stop();

    internal void Advance(float seconds) => Advance(seconds, float.PositiveInfinity);

    /// <summary>Moves the voices and the fade on by <paramref name="seconds"/>; those begun since the last step by at
    /// most <paramref name="firstStep"/>.</summary>
    internal void Advance(float seconds, float firstStep)
    {
        if (_fade is { } f)
        {
            f.Elapsed += f.Fresh ? Math.Min(seconds, firstStep) : seconds;
            f.Fresh = false;
            var t = Math.Min(1f, f.Elapsed / f.Duration);
            _volume = f.From + (f.To - f.From) * t;
            ApplyVolume();
            if (t >= 1f)
            {
                _fade = null;
                f.OnComplete?.Invoke();
            }
        }
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var step = (double)(v.Fresh ? Math.Min(seconds, firstStep) : seconds);
            v.Fresh = false;
            if (v.Delay > 0)
            {
                v.Delay -= step;
                if (v.Delay > 0)
                    continue;
                step = -v.Delay;
                v.Delay = 0;
                Begin(v);
            }
            v.Position += step;
            if (!v.Loop && v.Position >= v.Clip.Length - EndTolerance)
            {
                v.Output?.Stop();
                _voices.RemoveAt(i);
                if (ReferenceEquals(v, _main))
                    _main = null;
            }
        }
    }

    /// <summary>Real seconds until this source next changes by itself: 0 while its volume fades, else a delayed
    /// voice's start or a one-shot's end (infinity: none).</summary>
    internal double SecondsUntilNextChange()
    {
        if (_fade is not null)
            return 0;
        var next = double.PositiveInfinity;
        foreach (var v in _voices)
        {
            if (v.Delay > 0)
                next = Math.Min(next, v.Delay);
            else if (!v.Loop)
                next = Math.Min(next, Math.Max(0, v.Clip.Length - EndTolerance - v.Position));
        }
        return next;
    }

    // Frame times are summed in floating point; a clip of exactly n frames must end on its n-th frame.
    private const double EndTolerance = 1e-5;

    private sealed class Voice(AudioClip clip, bool loop, float scale, double delay)
    {
        public AudioClip Clip { get; } = clip;
        public bool Loop { get; } = loop;
        public float Scale { get; } = scale;
        public double Delay { get; set; } = delay;
        public double Position { get; set; }
        public bool Fresh { get; set; } = true;
        public IAudioOutput? Output { get; set; }
        public double ClipTime => Loop && Clip.Length > 0 ? Position % Clip.Length : Math.Min(Position, Clip.Length);
    }

    private sealed class Fade(float from, float to, float duration, Action? onComplete)
    {
        public float From { get; } = from;
        public float To { get; } = to;
        public float Duration { get; } = duration;
        public Action? OnComplete { get; } = onComplete;
        public float Elapsed { get; set; }
        public bool Fresh { get; set; } = true;
    }
}
