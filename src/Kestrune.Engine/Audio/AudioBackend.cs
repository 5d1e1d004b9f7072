using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kestrune.Engine.Audio;

/// <summary>
/// Where sound goes. The engine keeps the time of every voice itself (from the frame clock), so what is
/// playing and for how long is the same whether a device makes it audible or not.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>Starts making a clip audible; the engine stops it when its own clock says it has ended.</summary>
    IAudioOutput Start(AudioClip clip, bool loop, float volume);

    /// <summary>Called once a frame (streams are fed here), and between a still window's frames while
    /// <see cref="FeedInterval"/> says so.</summary>
    void Update();

    /// <summary>Real seconds that may pass at most between two <see cref="Update"/>s while streams play (their
    /// buffers run dry after that); none while nothing needs feeding.</summary>
    double? FeedInterval => null;
}

/// <summary>One audible voice of a backend.</summary>
public interface IAudioOutput
{
    void SetVolume(float volume);

    void Stop();
}

/// <summary>The backend where there is no audio device (tests, CI, headless runs): it plays nothing.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent";

    public IAudioOutput Start(AudioClip clip, bool loop, float volume) => SilentOutput.Instance;

    public void Update()
    {
    }

    public void Dispose()
    {
    }

    private sealed class SilentOutput : IAudioOutput
    {
        public static readonly SilentOutput Instance = new();

        public void SetVolume(float volume)
        {
        }

        public void Stop()
        {
        }
    }
}

/// <summary>
/// Raylib's audio device: one-shots are sounds made from the clip's samples (one loaded sound per clip and
/// an alias per overlapping play); looping clips are music streams read from the clip as WAVE data.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<StreamOutput> _streams = new();
    private bool _disposed;

    /// <summary>
    /// Frames in each of a stream's two buffers: about a quarter of a second, so a still window that sleeps between
    /// its frames need only wake a few times a second to feed the music (Raylib's own choice, a thirtieth of a
    /// second, would need it every frame of 60 Hz). Volume and stops act on the mix at once whatever the size.
    /// </summary>
    public const int StreamBufferFrames = 12_000;

    /// <summary>Seconds between feeds: well within one buffer at 48 kHz (0.25 s), for a late wake-up's sake.</summary>
    public const double StreamFeedSeconds = 0.1;

    private RaylibAudioBackend()
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
    }

    public double? FeedInterval => _streams.Count > 0 ? StreamFeedSeconds : null;

    public string Name => "raylib";

    /// <summary>Opens the audio device; null when there is none (no sound card, no server).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        try
        {
            if (!Raylib.IsAudioDeviceReady())
                Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady() ? new RaylibAudioBackend() : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            Log.Warning($"Audio device could not be opened: {e.Message}");
            return null;
        }
    }

    public IAudioOutput Start(AudioClip clip, bool loop, float volume)
    {
        if (_disposed)
            return NullOutput.Instance;
        if (loop)
        {
            var stream = new StreamOutput(clip, volume);
            _streams.Add(stream);
            return stream;
        }
        var alias = Raylib.LoadSoundAlias(BaseSound(clip));
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        return new SoundOutput(alias);
    }

    private unsafe Sound BaseSound(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
            return sound;
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, // frames, despite the field name
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // Raylib copies the samples into the sound's own buffer.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }

    public void Update()
    {
        for (var i = _streams.Count - 1; i >= 0; i--)
        {
            var s = _streams[i];
            if (s.Stopped)
            {
                s.Unload();
                _streams.RemoveAt(i);
            }
            else
            {
                s.Feed();
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var s in _streams)
            s.Unload();
        _streams.Clear();
        foreach (var sound in _sounds.Values)
            Raylib.UnloadSound(sound);
        _sounds.Clear();
        if (Raylib.IsAudioDeviceReady())
            Raylib.CloseAudioDevice();
    }

    private sealed class SoundOutput(Sound alias) : IAudioOutput
    {
        private bool _stopped;

        public void SetVolume(float volume)
        {
            if (!_stopped)
                Raylib.SetSoundVolume(alias, volume);
        }

        public void Stop()
        {
            if (_stopped)
                return;
            _stopped = true;
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
    }

    private sealed unsafe class StreamOutput : IAudioOutput
    {
        private readonly byte* _wav;
        private Music _music;
        private bool _unloaded;

        public StreamOutput(AudioClip clip, float volume)
        {
            // The stream decodes from this memory for as long as it plays, so it lives outside the moving heap.
            var wav = clip.ToWav();
            _wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(_wav, wav.Length));
            var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            _music = Raylib.LoadMusicStreamFromMemory(type, _wav, wav.Length);
            _music.Looping = true;
            Raylib.SetMusicVolume(_music, volume);
            Raylib.PlayMusicStream(_music);
        }

        public bool Stopped { get; private set; }

        public void Feed()
        {
            if (!Stopped)
                Raylib.UpdateMusicStream(_music);
        }

        public void SetVolume(float volume)
        {
            if (!Stopped)
                Raylib.SetMusicVolume(_music, volume);
        }

        public void Stop()
        {
            if (Stopped)
                return;
            Stopped = true;
            Raylib.StopMusicStream(_music);
        }

        public void Unload()
        {
            if (_unloaded)
                return;
            _unloaded = true;
            Raylib.UnloadMusicStream(_music);
            NativeMemory.Free(_wav);
        }
    }

    private sealed class NullOutput : IAudioOutput
    {
        public static readonly NullOutput Instance = new();

        public void SetVolume(float volume)
        {
        }

        public void Stop()
        {
        }
    }
}
