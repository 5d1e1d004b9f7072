/*
 * Checks the sound settings at two levels. The rules tests call SoundSettingsData directly, while
 * the screen tests open the real screen on a GameHost, tap its controls and then compare the
 * widgets, the preference store and the SoundManager channels. The mute flag and the volume are
 * stored separately, so a muted channel shows 0 and still keeps its volume for the unmute. Screen
 * tests go through Apply, which taps and steps frames, before AssertShown and Stored read the
 * result.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Settings;

namespace Kestrune.Tests.Settings;

public sealed class SoundSettingsRulesTests
{
    /// <summary>
    /// For "mute" the value is a flag, 1 to mute and 0 to unmute; for "volume" it is the slider
    /// position. The last row shows that the default of 7 comes only with unmuting: muting at
    /// volume 0 leaves 0.
    /// </summary>
    [Theory]
    [InlineData(false, 5, "volume", 0, true, 0)]   // moving the slider to 0 mutes
    [InlineData(true, 5, "volume", 3, false, 3)]   // moving a muted channel's slider unmutes it there
    [InlineData(false, 5, "volume", 12, false, 10)] // past the end of the scale
    [InlineData(false, 5, "mute", 1, true, 5)]     // muting keeps the volume
    [InlineData(true, 5, "mute", 0, false, 5)]     // unmuting gives it back
    [InlineData(true, 0, "mute", 0, false, 7)]     // unmuting at volume 0 gives the default volume
    [InlineData(false, 0, "mute", 0, false, 7)]    // also when only the volume was 0 (missing keys read 0)
    [InlineData(true, 0, "mute", 1, true, 0)]
    public void OneChangeGivesTheNewRecord(bool muted, int volume, string change, int value, bool expectedMuted, int expectedVolume)
    {
        var data = new SoundSettingsData(muted, volume);
        var changed = change == "volume" ? data.WithVolume(value) : data.WithIsMuted(value == 1);
        Assert.Equal((expectedMuted, expectedVolume), (changed.IsMuted, changed.Volume));
        // The change must come back as a new record, with the one it was made from still holding
        // its old values.
        Assert.Equal((muted, volume), (data.IsMuted, data.Volume));
    }
}

public sealed class SoundSettingsScreenTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { EnglishTexts = true });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up on each use because the restart script closes the screen and opens it again; a
    /// kept reference would point at the closed view.
    /// </summary>
    private SoundSettingsView View => EngineObject.FindObjectOfType<SoundSettingsView>() ?? throw new InvalidOperationException("not open");

    private SoundSettingsSlider Row(SoundType type) => View.SliderDictionary[type];

    private void Apply(SoundType type, string step)
    {
        var row = Row(type);
        if (step == "mute")
        {
            _host.Tap(row.MuteToggle!);
        }
        else
        {
            // A press on the bar at the fraction of the volume, as the player's finger would.
            int volume = int.Parse(step, System.Globalization.CultureInfo.InvariantCulture);
            // The scale runs from 0 to 10 over the bar's width, so volume 3 taps at XMin + 0.3 *
            // Width, and 0 and 10 land exactly on the two edges.
            var bar = row.SliderComponent!.RectTransform.WorldRect;
            _host.Tap(new Vector2(bar.XMin + bar.Width * volume / 10f, bar.Center.Y));
        }
        _host.Host.StepFrames(2);
    }

    /// <summary>
    /// Reads the raw keys instead of going through the settings model, so a mistake in the model's
    /// own reading can't hide a wrong stored value. Only 1 counts as muted.
    /// </summary>
    private static (bool Muted, int Volume) Stored(PreferenceStore store, SoundType type) =>
        (store.GetInt(PrefsKey.IsMutedKeyDictionary[type]) == 1, store.GetInt(PrefsKey.VolumeKeyDictionary[type]));

    /// <summary>
    /// Takes the volume the row displays, not the stored one: a channel muted at 5 is expected as
    /// (true, 0).
    /// </summary>
    private void AssertShown(SoundType type, bool muted, int shownVolume)
    {
        var row = Row(type);
        Assert.Equal(muted, row.MuteToggle!.IsOn);
        Assert.Equal(shownVolume, (int)row.SliderComponent!.Value);
        Assert.Equal(shownVolume.ToString(System.Globalization.CultureInfo.InvariantCulture), row.VolumeLabel!.Value);
    }

    [Fact]
    public void AFirstStartShowsVolumeSevenUnmutedOnBothChannels()
    {
        _host.Open(SettingsSceneNames.SoundSettings);
        AssertShown(SoundType.Music, false, 7);
        AssertShown(SoundType.SoundEffects, false, 7);
        var shot = _host.Screenshot("settings-sound.png");
        Assert.True(File.Exists(shot));
        Assert.True(_host.DistinctColours() > 20, "the sound settings screen looks blank");
    }

    /// <summary>
    /// Every script starts from the unmuted default of 7. For example "mute", "3" goes from 7
    /// unmuted to muted, then to 3 unmuted, because moving the slider lifts the mute.
    /// </summary>
    public static TheoryData<string, string[], bool, int, int> Scripts => new()
    {
        // name, steps on the music row, then: stored mute flag, stored volume, volume shown
        { "slider to 0 mutes", ["0"], true, 0, 0 },
        { "mute at 5 shows 0, keeps 5", ["5", "mute"], true, 5, 0 },
        { "mute then unmute at 5 shows 5", ["5", "mute", "mute"], false, 5, 5 },
        { "muted slider to 3 unmutes at 3", ["mute", "3"], false, 3, 3 },
        { "unmute at volume 0 gives 7", ["0", "mute"], false, 7, 7 },
        { "slider to 10", ["10"], false, 10, 10 },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void EachChangeIsStoredAppliedShownAndKeptAcrossARestart(string name, string[] steps, bool muted, int volume, int shown)
    {
        Assert.NotNull(name);
        _host.Open(SettingsSceneNames.SoundSettings);
        foreach (var step in steps)
        {
            Apply(SoundType.Music, step);
        }

        AssertShown(SoundType.Music, muted || volume == 0, shown);
        if (name.StartsWith("mute at 5", StringComparison.Ordinal))
        {
            _host.Screenshot("settings-sound-muted.png");
        }
        Assert.Equal((muted, volume), Stored(PreferenceStore.Default, SoundType.Music));
        var channel = SoundManager.Instance.Player!.AudioSourceDictionary[SoundType.Music];
        Assert.Equal(muted, channel.IsMuted);
        // The channel's scale is 0 to 1, so a stored 5 is 0.5. It stays 0.5 while muted, since the
        // mute is a separate flag.
        Assert.Equal(volume / 10f, channel.Volume, 3);
        // The other channel is untouched.
        AssertShown(SoundType.SoundEffects, false, 7);

        // A restart reads the preferences file anew; the screen shows the same.
        var reread = new PreferenceStore(PreferenceStore.Default.FilePath);
        // The second store is built from the same file path, so this passes only if the change has
        // reached the disk, not just the memory of the default store.
        Assert.Equal((muted, volume), Stored(reread, SoundType.Music));
        _host.Tap(View.ReturnButton!);
        _host.Host.Step(0.5f);
        Assert.False(_host.IsLoaded(SettingsSceneNames.SoundSettings));
        _host.Open(SettingsSceneNames.SoundSettings);
        AssertShown(SoundType.Music, muted || volume == 0, shown);
    }

    /// <summary>
    /// The two channels start from different departures: music is muted, effects are unmuted at 2.
    /// The reset therefore has to restore both the flag and the volume.
    /// </summary>
    [Fact]
    public void TheResetButtonStoresAppliesAndShowsSevenUnmutedForBothChannels()
    {
        _host.Open(SettingsSceneNames.SoundSettings);
        Apply(SoundType.Music, "mute");
        Apply(SoundType.SoundEffects, "2");

        _host.Tap(View.ResetToDefaultButton!);
        _host.Host.StepFrames(2);

        foreach (var type in SoundSettingsModel.SoundTypes)
        {
            AssertShown(type, false, 7);
            Assert.Equal((false, 7), Stored(PreferenceStore.Default, type));
            Assert.False(SoundManager.Instance.Player!.AudioSourceDictionary[type].IsMuted);
        }
    }
}
