namespace Kestrune.Engine.Audio;

/// <summary>
/// An <see cref="AudioSource"/> that lives on a scene object: made when the object wakes, silenced when the
/// object is disabled, and gone with the object, so a character's own footsteps stop when its screen closes.
/// </summary>
public sealed class AudioSourceComponent : ScriptBehaviour
{
    private AudioSource? _source;

    /// <summary>The channel the source joins; set before the object wakes (the effects channel by default).</summary>
    public AudioChannel? Channel { get; set; }

    public AudioSource Source => _source ??= new AudioSource(GameObject.Name, Channel ?? AudioEngine.Current.Effects);

    protected override void Awake() => _ = Source;

    protected override void OnDisable() => _source?.Stop();

    protected override void OnDestroy()
    {
        _source?.Destroy();
    }
}
