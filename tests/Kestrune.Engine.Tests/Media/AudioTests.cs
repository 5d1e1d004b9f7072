/*
 * Checks playback timing, volume, music crossfades, wave conversion and synthesised clips by
 * comparing source state after a known number of 1/60 s steps. AudioTests mostly advances its own
 * engine through Frames, with a silent backend, so no real time passes. The headless host test and
 * the component tests work on AudioEngine.Current instead, which moves only when the host steps
 * frames. In both cases a source must be played before time is stepped, and its state is read
 * afterwards.
 */
using Kestrune.Engine.Audio;
using Kestrune.Engine.Hosting;

namespace Kestrune.Engine.Tests.Media;

public sealed class AudioTests
{
    private readonly AudioEngine _engine = new(new SilentAudioBackend());

    /// <summary>
    /// Moves the engine by n sixtieths of a second, so 60 calls make one second and 15 make 0.25 s.
    /// </summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            _engine.Advance(1f / 60f);
    }

    [Fact]
    public void A_one_second_clip_plays_for_one_second_of_stepped_time()
    {
        var source = _engine.CreateSource("s", _engine.Effects);
        source.Clip = SoundSynth.Tone("tone", 440, 1f);
        source.Play();
        // 59 frames come to about 0.983 s, just short of the clip's end; the next one reaches 1 s.
        // The last frame must count as the end even though sixtieths add up inexactly in floating
        // point.
        Frames(59);
        Assert.True(source.IsPlaying);
        Frames(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_headless_host_drives_the_current_engine_silently()
    {
        using var host = new HeadlessHost();
        // Taken while the host is alive, because the host's StepFrames is what moves this engine;
        // Frames would advance the other one.
        var engine = AudioEngine.Current;
        Assert.True(engine.IsSilent);
        var player = new AudioPlayer(engine);
        player.PlayEffect(SoundSynth.Tone("t", 440, 0.5f));
        // The 0.5 s effect lasts 30 frames: 29 give about 0.483 s and leave it playing, and one
        // more ends it.
        host.StepFrames(29);
        Assert.True(player.IsEffectPlaying);
        host.StepFrames(1);
        Assert.False(player.IsEffectPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_stop_stops_them_all()
    {
        var source = _engine.CreateSource("fx");
        source.PlayOneShot(SoundSynth.Tone("a", 440, 0.5f));
        // The second shot starts at 0.25 s. After 20 more frames the clock is at about 0.583 s,
        // past the first shot's end at 0.5 s but before the second's at 0.75 s.
        Frames(15);
        source.PlayOneShot(SoundSynth.Tone("b", 660, 0.5f));
        Frames(20);
        Assert.True(source.IsPlaying); // the second still sounds after the first ended
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Looping_clips_play_until_stopped_and_delayed_play_waits()
    {
        var source = _engine.CreateSource("loop");
        source.Clip = SoundSynth.Tone("a", 440, 0.25f);
        source.Loop = true;
        // A source waiting out its delay already counts as playing. The delay takes 30 of the 60
        // frames below, and the rest covers two passes of the 0.25 s clip, so without Loop it
        // would have ended at 0.75 s.
        source.PlayDelayed(0.5f);
        Assert.True(source.IsPlaying);
        Frames(60);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.25f);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Channel_volume_and_mute_scale_what_reaches_the_device()
    {
        var source = _engine.CreateSource("m", _engine.Music);
        source.Volume = 0.5f;
        _engine.Music.Volume = 0.7f;
        // The source and channel volumes multiply: 0.5 * 0.7 = 0.35, compared to four decimals
        // because the float product is inexact. Muting then gives exactly 0 without either volume
        // being changed.
        Assert.Equal(0.35f, source.EffectiveVolume, 4);
        _engine.Music.Muted = true;
        Assert.Equal(0f, source.EffectiveVolume);
    }

    [Fact]
    public void Music_crossfades_and_a_third_change_takes_over_the_fading_source()
    {
        var player = new AudioPlayer(_engine);
        AudioClip a = SoundSynth.TryGenerate("bgm_a")!, b = SoundSynth.TryGenerate("bgm_b")!, c = SoundSynth.TryGenerate("bgm_c")!;
        player.PlayMusic(a);
        // One second outlasts the 0.7 s fade, so the first source has reached full volume before
        // the next change.
        Frames(60);
        var first = player.CurrentMusicSource!;
        Assert.Equal(1f, first.Volume);

        player.PlayMusic(b);
        var second = player.CurrentMusicSource!;
        Assert.NotSame(first, second);
        Frames(21); // 0.35 s: halfway
        Assert.InRange(first.Volume, 0.4f, 0.6f);
        Assert.InRange(second.Volume, 0.4f, 0.6f);

        // This change arrives while first is still fading out. The player gives that source the
        // new clip instead of adding a third one, so first turns from the outgoing into the
        // incoming source.
        player.PlayMusic(c);
        Assert.Same(first, player.CurrentMusicSource);
        Assert.Same(c, first.Clip);
        Frames(60);
        Assert.False(second.IsPlaying);
        Assert.True(first.IsPlaying);
        Assert.Equal(1f, first.Volume);

        player.PlayMusic(c); // the same clip again changes nothing
        Assert.Same(first, player.CurrentMusicSource);
        player.StopMusic();
        Assert.False(player.IsMusicPlaying);
        Assert.Null(player.CurrentMusic);
    }

    [Fact]
    public void Wave_files_round_trip_and_bad_ones_are_refused()
    {
        var clip = SoundSynth.TryGenerate("se_register")!;
        var back = AudioClip.FromWav("x", clip.ToWav());
        Assert.Equal(clip.Samples, back.Samples);
        Assert.Equal(clip.Length, back.Length);
        // The text carries the RIFF and WAVE markers but no usable chunks after them, so the check
        // must go beyond the header.
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("bad", "RIFF....WAVEjunk"u8));
    }

    [Theory]
    [InlineData("bgm_home", 8f)]
    [InlineData("audioclip_401_story_morning", 8f)]
    [InlineData("se_story_page", 0.5f)] // an effect despite the word "story": a two-note chime
    [InlineData("se_click", 0.08f)]
    [InlineData("audioclip_301_labo_register", 0.5f)]
    [InlineData("jingle_levelup", 1.6f)]
    public void Synthesised_sounds_have_the_length_of_their_family(string name, float seconds)
    {
        var clip = SoundSynth.TryGenerate(name)!;
        Assert.Equal(seconds, clip.Length, 2);
        // Widened to int because Math.Abs throws on the smallest value of a narrower signed type.
        // The threshold proves that the clip is not silent, and the next check that the same name
        // gives identical samples.
        Assert.Contains(clip.Samples, s => Math.Abs((int)s) > 1000);
        Assert.Equal(clip.Samples, SoundSynth.TryGenerate(name)!.Samples);
    }
}

public sealed class AudioSourceComponentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_source_on_an_object_stops_when_disabled_and_is_gone_with_the_object()
    {
        var go = new GameObject("walker");
        var source = go.AddComponent<AudioSourceComponent>().Source;
        Assert.Same(AudioEngine.Current.Effects, source.Channel);
        source.Clip = SoundSynth.Tone("steps", 300, 0.3f);
        source.Loop = true;
        source.Play();
        _host.StepFrames(5);
        Assert.True(source.IsPlaying);
        go.SetActive(false);
        Assert.False(source.IsPlaying);
        go.SetActive(true);
        source.Play();
        // The source was started again so that destroying the object has a playing source to clean
        // up. A frame is stepped before the checks, which look for both the destroyed flag and
        // removal from the engine's list.
        EngineObject.Destroy(go);
        _host.StepFrames(1);
        Assert.True(source.IsDestroyed);
        Assert.DoesNotContain(source, AudioEngine.Current.Sources);
    }
}
