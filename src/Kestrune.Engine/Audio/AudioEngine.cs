using Raylib_cs;

namespace Kestrune.Engine.Audio;

/// <summary>A group of sources with one volume and mute switch (music, sound effects).</summary>
public sealed class AudioChannel
{
    private float _volume = 1f;
    private bool _muted;

    public AudioChannel(string name) => Name = name;

    public string Name { get; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _volume)
                return;
            _volume = v;
            Changed?.Invoke();
        }
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            if (value == _muted)
                return;
            _muted = value;
            Changed?.Invoke();
        }
    }

    public float Gain => _muted ? 0f : _volume;

    internal event Action? Changed;
}

/// <summary>
/// The engine's sound: every <see cref="AudioSource"/>, their voices and the backend that makes them audible.
/// It keeps each voice's time from the frame clock's unscaled time, so play, end and length behave the same
/// on the silent backend (tests, CI, headless) as on the device. One engine belongs to one engine loop.
/// </summary>
public sealed class AudioEngine : IFrameSystem, IWorkBetweenFrames, IDisposable
{
    private static AudioEngine? s_current;
    private static bool s_loggedSilent;

    private readonly List<AudioSource> _sources = new();
    private AudioSource[] _snapshot = [];

    public AudioEngine(IAudioBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        Music = new AudioChannel("Music");
        Effects = new AudioChannel("SoundEffects");
    }

    public IAudioBackend Backend { get; }

    public bool IsSilent => Backend is SilentAudioBackend;

    /// <summary>The background-music channel.</summary>
    public AudioChannel Music { get; }

    /// <summary>The sound-effect channel.</summary>
    public AudioChannel Effects { get; }

    /// <summary>Multiplies every channel; 0 silences everything.</summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            foreach (var s in _sources)
                s.ApplyVolume();
        }
    }

    private float _master = 1f;

    private EngineLoop? _loop;

    /// <summary>
    /// The engine of the current engine loop, made on first use: Raylib's device when a window is open and
    /// the device opens, otherwise the silent backend (logged once).
    /// </summary>
    public static AudioEngine Current
    {
        get
        {
            var loop = EngineLoop.HasCurrent ? EngineLoop.Current : null;
            if (s_current is not null && (loop is null || ReferenceEquals(s_current._loop, loop)))
                return s_current;
            var previous = s_current;
            IAudioBackend? backend = null;
            if (previous is not null && previous.Backend is not SilentAudioBackend)
            {
                // A new loop in the same window keeps the open device.
                backend = previous.Backend;
            }
            previous?.StopAll();
            backend ??= OpenBackend();
            var engine = new AudioEngine(backend) { _loop = loop };
            loop?.AddFrameSystem(engine);
            s_current = engine;
            return engine;
        }
    }

    /// <summary>Replaces the current engine (tests use it with a fresh silent engine).</summary>
    public static void SetCurrent(AudioEngine engine)
    {
        s_current?.StopAll();
        engine._loop = EngineLoop.HasCurrent ? EngineLoop.Current : null;
        engine._loop?.AddFrameSystem(engine);
        s_current = engine;
    }

    private static IAudioBackend OpenBackend()
    {
        bool window;
        try
        {
            window = Hosting.DesktopWindowHost.IsOpening || Hosting.DesktopWindowHost.IsOpenWithoutRaylib || Raylib.IsWindowReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            window = false;
        }
        var device = window ? RaylibAudioBackend.TryOpen() : null;
        if (device is not null)
        {
            Log.Info("Audio: playing through the audio device.");
            return device;
        }
        if (!s_loggedSilent)
        {
            s_loggedSilent = true;
            Log.Info(window ? "Audio: no audio device could be opened; sound is silent with the same timing." : "Audio: no window, so sound is silent with the same timing.");
        }
        return new SilentAudioBackend();
    }

    /// <summary>A new source on <paramref name="channel"/> (none: only the master volume applies).</summary>
    public AudioSource CreateSource(string name, AudioChannel? channel = null)
    {
        var source = new AudioSource(this, name, channel);
        _sources.Add(source);
        return source;
    }

    internal void Remove(AudioSource source) => _sources.Remove(source);

    internal void Adopt(AudioSource source) => _sources.Add(source);

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Advances every voice by the frame's real (unscaled) time, and asks for the frame of the next change
    /// a voice waits for (every frame while a volume fades), so a still window's waits do not step a fade or start
    /// a delayed sound late.</summary>
    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        Advance(unscaledDeltaTime, _loop?.FirstStepLimit ?? float.PositiveInfinity);
        var next = double.PositiveInfinity;
        foreach (var source in _sources)
            next = Math.Min(next, source.SecondsUntilNextChange());
        if (next < double.PositiveInfinity && _loop is not null)
            _loop.RequestFrameAt(_loop.Clock.Now + next);
    }

    public double? WorkInterval => Backend.FeedInterval;

    /// <summary>Feeds the streams between a still window's frames (the voices' own time moves on in frames).</summary>
    public void WorkBetweenFrames() => Backend.Update();

    public void Advance(float seconds) => Advance(seconds, float.PositiveInfinity);

    /// <summary>Advances every voice by <paramref name="seconds"/>; a voice or fade begun since the last step by at most
    /// <paramref name="firstStep"/>.</summary>
    public void Advance(float seconds, float firstStep)
    {
        if (_snapshot.Length < _sources.Count)
            _snapshot = new AudioSource[Math.Max(_sources.Count, _snapshot.Length * 2)];
        var count = _sources.Count;
        _sources.CopyTo(_snapshot);
        for (var i = 0; i < count; i++)
        {
            _snapshot[i].Advance(seconds, firstStep);
            _snapshot[i] = null!;
        }
        Backend.Update();
    }

    public void StopAll()
    {
        foreach (var s in _sources.ToArray())
            s.Stop();
    }

    public void Dispose()
    {
        StopAll();
        _loop?.RemoveFrameSystem(this);
        if (ReferenceEquals(s_current, this))
            s_current = null;
        Backend.Dispose();
    }
}
