namespace Kestrune;

// Temporary until the engine's audio lands: a named clip and a silent source with the engine's operations.
public sealed class AudioClip
{
    public AudioClip(string name, float lengthSecs = 1f)
    {
        Name = name;
        LengthSecs = lengthSecs;
    }

    public string Name { get; }
    public float LengthSecs { get; }
    public override string ToString() => Name;
}

public sealed class AudioSource
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Mute { get; set; }
    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }
    public bool IsAlive { get; set; } = true;
    public List<AudioClip> OneShots { get; } = new();
    public void Play() => IsPlaying = Clip is not null;
    public void Stop() => IsPlaying = false;
    public void PlayOneShot(AudioClip clip) => OneShots.Add(clip);
}
