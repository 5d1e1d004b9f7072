/*
 * Turns the music player's button taps into callbacks carrying the clip chosen in the dropdown.
 * UpdateList keeps the entries and fills the dropdown in the same order, so SelectedAudioClip can
 * use the dropdown's value as an index into them.
 */
namespace Kestrune.DevTools;

public sealed class DebugMusicPlayerView : View
{
    public Dropdown? Dropdown { get; set; }
    public KSButton? PlayAsBgm { get; set; }
    public KSButton? StopBgmButton { get; set; }
    public KSButton? PlayAsSe { get; set; }
    public KSButton? PlayAsMe { get; set; }
    public KSButton? CloseButton { get; set; }

    public Action<AudioClipEntry>? OnPlayAudioAsBgm { get; set; }
    public Action<AudioClipEntry>? OnPlayAudioAsSe { get; set; }
    public Action<AudioClipEntry>? OnPlayAudioAsMe { get; set; }
    public Action? StopBgm { get; set; }
    public Action? OnClose { get; set; }

    private IReadOnlyList<AudioClipEntry> _audioClipEntries = [];

    public IReadOnlyList<AudioClipEntry> Entries => _audioClipEntries;

    public override void Init()
    {
        PlayAsBgm?.OnClick.AddListener(() => Raise(OnPlayAudioAsBgm));
        PlayAsSe?.OnClick.AddListener(() => Raise(OnPlayAudioAsSe));
        PlayAsMe?.OnClick.AddListener(() => Raise(OnPlayAudioAsMe));
        StopBgmButton?.OnClick.AddListener(() => StopBgm?.Invoke());
        CloseButton?.OnClick.AddListener(() => OnClose?.Invoke());
    }

    private void Raise(Action<AudioClipEntry>? action)
    {
        // Without a valid selection the tap is dropped, so the callbacks never receive a null
        // entry.
        if (SelectedAudioClip() is { } entry) action?.Invoke(entry);
    }

    /// <summary>
    /// The range check covers an empty list: UpdateList still selects 0, but 0 &lt; 0 fails and the
    /// result is null.
    /// </summary>
    public AudioClipEntry? SelectedAudioClip() =>
        Dropdown is { } d && d.Value >= 0 && d.Value < _audioClipEntries.Count ? _audioClipEntries[d.Value] : null;

    public void UpdateList(IReadOnlyList<AudioClipEntry> entries)
    {
        _audioClipEntries = entries;
        if (Dropdown is null) return;
        // Old options go first, or the new labels would follow them and the indexes would no
        // longer match _audioClipEntries.
        Dropdown.ClearOptions();
        Dropdown.AddOptions(entries.Select(e => e.Label));
        Dropdown.SetValueWithoutNotify(0);
        Dropdown.RefreshCaption();
    }
}
