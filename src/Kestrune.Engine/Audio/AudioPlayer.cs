namespace Kestrune.Engine.Audio;

/// <summary>
/// The everyday face of the audio engine: background music that crossfades between two looping sources,
/// overlapping sound effects, and one-shots on either channel. Volume and mute belong to the channels
/// (<see cref="AudioEngine.Music"/>, <see cref="AudioEngine.Effects"/>); the music sources' own volume only
/// carries the fades.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    public const float DefaultCrossfadeSeconds = 0.7f;

    private readonly AudioSource _musicA;
    private readonly AudioSource _musicB;
    private readonly AudioSource _effects;
    private readonly AudioSource _musicOneShots;
    private AudioSource? _current;

    public AudioPlayer(AudioEngine engine)
    {
        Engine = engine;
        _musicA = engine.CreateSource("music A", engine.Music);
        _musicB = engine.CreateSource("music B", engine.Music);
        _musicA.Loop = _musicB.Loop = true;
        _effects = engine.CreateSource("effects", engine.Effects);
        _musicOneShots = engine.CreateSource("jingles", engine.Music);
    }

    public AudioEngine Engine { get; }

    /// <summary>The clip last asked for by <see cref="PlayMusic"/>; null after <see cref="StopMusic"/>.</summary>
    public AudioClip? CurrentMusic { get; private set; }

    public bool IsMusicPlaying => _current is { IsPlaying: true };

    /// <summary>The source that plays (or last played) music.</summary>
    public AudioSource? CurrentMusicSource => _current;

    public AudioSource EffectSource => _effects;

    /// <summary>
    /// Crossfades to <paramref name="clip"/>: the playing track fades out while the new one fades in. The same
    /// clip again changes nothing; null fades the music out. A change during a crossfade stops at once the
    /// source that is still fading out and starts the new track on it.
    /// </summary>
    public void PlayMusic(AudioClip? clip, float fadeSeconds = DefaultCrossfadeSeconds)
    {
        if (ReferenceEquals(clip, CurrentMusic) && (clip is null || IsMusicPlaying))
            return;
        CurrentMusic = clip;
        var outgoing = _current;
        var incoming = ReferenceEquals(outgoing, _musicA) ? _musicB : _musicA;
        if (incoming.IsPlaying)
        {
            incoming.CompleteFade();
            incoming.Stop();
        }
        if (outgoing is { IsPlaying: true })
            outgoing.FadeTo(0f, fadeSeconds, outgoing.Stop);
        if (clip is null)
            return;
        incoming.Clip = clip;
        incoming.Volume = 0f;
        incoming.Play();
        incoming.FadeTo(1f, fadeSeconds);
        _current = incoming;
    }

    /// <summary>Stops the music at once, without a fade.</summary>
    public void StopMusic()
    {
        CurrentMusic = null;
        _musicA.Stop();
        _musicB.Stop();
        _musicA.KillFade();
        _musicB.KillFade();
    }

    /// <summary>Plays a sound effect over the others that still sound.</summary>
    public void PlayEffect(AudioClip? clip, float volumeScale = 1f) => _effects.PlayOneShot(clip, volumeScale);

    /// <summary>Plays a clip once on a channel: a jingle on the music channel, an effect on the effects channel.</summary>
    public void PlayOneShot(AudioClip? clip, AudioChannel channel, float volumeScale = 1f)
    {
        if (ReferenceEquals(channel, Engine.Music))
            _musicOneShots.PlayOneShot(clip, volumeScale);
        else
            _effects.PlayOneShot(clip, volumeScale);
    }

    /// <summary>True while any effect still sounds.</summary>
    public bool IsEffectPlaying => _effects.IsPlaying;

    /// <summary>Stops and removes this player's sources from the engine.</summary>
    public void Dispose()
    {
        CurrentMusic = null;
        _current = null;
        foreach (var s in new[] { _musicA, _musicB, _effects, _musicOneShots })
            s.Destroy();
    }
}
