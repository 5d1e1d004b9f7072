/*
 * Tests the asset loader's sharing, caching and placeholders, and the sound manager's volumes and
 * music fades. The loader tests replace the static source with one whose reads can be held,
 * finished or made to fail, then compare the number of reads and tap blocks with the answers
 * received. The sound tests start the game host and advance it by fixed time steps, so fades
 * progress without real waiting. Both classes build a fresh GameHost per test case and dispose of
 * it afterwards, and the loader tests also read log lines from it.
 */
using Kestrune.Engine;
using Kestrune.Engine.Assets;
using Kestrune.Engine.Audio;

namespace Kestrune.Tests.App;

public sealed class KSAssetLoaderTests : IDisposable
{
    /// <summary>
    /// Created without starting the game; these tests use it for its captured log lines and its
    /// cleanup.
    /// </summary>
    private readonly GameHost _shell = new(start: false);
    private readonly ScriptedSource _source = new();

    public KSAssetLoaderTests() => KSAssetLoader.Source = _source;

    public void Dispose() => _shell.Dispose();

    /// <summary>A package whose reads finish when the test says so, or throw.</summary>
    private sealed class ScriptedSource : IAssetSource
    {
        /// <summary>
        /// Keyed by type as well as name, so a sprite and an atlas can share a key.
        /// </summary>
        public Dictionary<(Type, string), object> Assets { get; } = new();
        public List<(Type Type, string Key, TaskCompletionSource<object?> Done)> Pending { get; } = new();
        public int Reads { get; private set; }
        public bool Throw { get; set; }
        /// <summary>
        /// While set, reads stay pending until Finish, which lets a test look at the loader in the
        /// middle of a load.
        /// </summary>
        public bool Hold { get; set; }

        public Task<object?> LoadAsync(Type type, string key)
        {
            Reads++;
            // Counted above as a read, then reported through a faulted task, the way an
            // asynchronous read fails, and not thrown at the caller.
            if (Throw) return Task.FromException<object?>(new IOException("disk gone"));
            Assets.TryGetValue((type, key), out var asset);
            if (!Hold) return Task.FromResult(asset);
            var done = new TaskCompletionSource<object?>();
            Pending.Add((type, key, done));
            return done.Task;
        }

        public void Finish()
        {
            // Loops over a copy because completing a task can run its waiters at once, and one of
            // them may start a read that adds to Pending.
            foreach (var (type, key, done) in Pending.ToArray())
            {
                // Looks the asset up again instead of using the result from LoadAsync, so a test
                // may register it after the request was made.
                Assets.TryGetValue((type, key), out var asset);
                done.SetResult(asset);
            }
            Pending.Clear();
        }
    }

    private static Sprite MakeSprite(string name) => Sprite.Create(Sprite.White.Texture, name: name);

    [Fact]
    public async Task TwoRequestsForOneKeyShareOneReadAndOneTapBlock()
    {
        var sprite = MakeSprite("icon");
        _source.Assets[(typeof(Sprite), "icon")] = sprite;
        _source.Hold = true;
        var first = KSAssetLoader.Instance.LoadAssetOnceAsync<Sprite>("icon");
        var second = KSAssetLoader.Instance.LoadAssetOnceAsync<Sprite>("icon");
        // Checked while the read is still held: the second request joined the first, so there is
        // one read and one tap block, not two.
        Assert.Equal(1, _source.Reads);
        Assert.Equal(1, TapBlocker.Instance.BlockCount);
        _source.Finish();
        Assert.Same(sprite, await first);
        Assert.Same(sprite, await second);
        Assert.Equal(0, TapBlocker.Instance.BlockCount);
        // After completion the cache answers synchronously; the read count below stays at 1.
        var cached = KSAssetLoader.Instance.LoadAssetOnceAsync<Sprite>("icon");
        Assert.True(cached.IsCompletedSuccessfully, "a cached resource answers without suspension");
        Assert.Same(sprite, await cached);
        Assert.Equal(1, _source.Reads);
    }

    [Fact]
    public async Task AMissingSpriteWarnsEachTimeAndAnswersThePlaceholderWithoutAnotherRead()
    {
        // The placeholder is itself an asset of the source, found under its own key.
        var placeholder = MakeSprite(KSAssetLoader.MissingSpriteKey);
        _source.Assets[(typeof(Sprite), KSAssetLoader.MissingSpriteKey)] = placeholder;
        Assert.Same(placeholder, await KSAssetLoader.Instance.LoadAssetOnceAsync<Sprite>("nothing_here"));
        // Taken after the first request because that one may read both the missing key and the
        // placeholder. What matters is that the second request adds nothing.
        int reads = _source.Reads;
        Assert.Same(placeholder, await KSAssetLoader.Instance.LoadAssetOnceAsync<Sprite>("nothing_here"));
        Assert.Equal(reads, _source.Reads);
        // The warning is expected twice for two requests: remembering a miss saves the read but
        // does not silence the log.
        Assert.Equal(2, _shell.Lines(LogLevel.Warning).Count(l =>
            l == "Kestrune.Engine.Sprite with key 'nothing_here' could not be found. Loading fallback asset.."));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public async Task AnEmptyKeyAnswersNothingWithoutABlock(string? key)
    {
        // An empty key gives null and not the placeholder, and the source is never asked.
        Assert.Null(await KSAssetLoader.Instance.LoadAssetOnceAsync<Sprite>(key));
        Assert.Contains("key was empty.", _shell.Lines(LogLevel.Warning));
        Assert.Equal(0, _source.Reads);
    }

    [Fact]
    public async Task AReadThatThrowsGivesItsTapBlockBackAndFailsEveryWaiter()
    {
        _source.Throw = true;
        var first = KSAssetLoader.Instance.LoadAssetOnceAsync<Sprite>("icon");
        await Assert.ThrowsAsync<IOException>(() => first);
        Assert.Equal(0, TapBlocker.Instance.BlockCount);
        // A failed load must leave the in-flight table, or the next request for the key would be
        // handed the same failed task. The retry below succeeds because of this.
        Assert.Equal(0, KSAssetLoader.InFlightCount);

        _source.Throw = false;
        _source.Hold = true;
        _source.Assets[(typeof(Sprite), "icon")] = MakeSprite("icon");
        var again = KSAssetLoader.Instance.LoadAssetOnceAsync<Sprite>("icon");
        _source.Finish();
        Assert.NotNull(await again);
    }

    [Fact]
    public async Task TypesWithoutAPlaceholderFailAndThePlaceholderItselfMustExist()
    {
        // The source is empty here, so not even the placeholder is available and the cache lookup
        // can just log an error and return null.
        Assert.Null(KSAssetLoader.Instance.GetCachedAsset<Sprite>("never"));
        Assert.Contains("fallback asset: missing_asset is not loaded", _shell.Lines(LogLevel.Error));
        // The two failures differ: a type with no placeholder defined throws
        // NotSupportedException, while a missing placeholder for a supported type throws
        // InvalidOperationException. Falling back from the placeholder to itself could never end.
        var missingType = await Assert.ThrowsAsync<NotSupportedException>(() =>
            KSAssetLoader.Instance.LoadAssetOnceAsync<KSButtonBaseEffect>("KSButton/Nothing"));
        Assert.Equal("Type 'Kestrune.KSButtonBaseEffect' not supported. Fallback asset could not be loaded.", missingType.Message);
        var missingPlaceholder = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            KSAssetLoader.Instance.LoadAssetOnceAsync<Sprite>(KSAssetLoader.MissingSpriteKey));
        Assert.Equal("Fallback 'Kestrune.Engine.Sprite' asset could not be loaded.", missingPlaceholder.Message);
    }

    [Fact]
    public async Task ASpriteAndAnAtlasUnderOneKeyAreTwoEntries()
    {
        _source.Hold = true;
        var sprite = KSAssetLoader.Instance.LoadAssetOnceAsync<Sprite>("Common");
        var atlas = KSAssetLoader.Instance.LoadAssetOnceAsync<SpriteAtlas>("Common");
        Assert.Equal(2, _source.Reads);
        // Registered after both requests began, which works because Finish does its own lookup.
        _source.Assets[(typeof(Sprite), "Common")] = MakeSprite("Common");
        _source.Assets[(typeof(SpriteAtlas), "Common")] = SpriteAtlas.Missing();
        _source.Finish();
        Assert.NotNull(await sprite);
        Assert.NotNull(await atlas);
    }

    [Fact]
    public async Task TheEnginePackageAnswersThePlaceholders()
    {
        // Points at a folder this test puts nothing into, so the non-null answers have to come
        // from the engine's own placeholders for sprites, atlases and sounds.
        KSAssetLoader.Source = new EngineResources(new ResourceLoader(Path.Combine(Path.GetTempPath(), "kestrune-empty-package"))
        {
            CompleteLoadsSynchronously = true,
        });
        Assert.NotNull(await KSAssetLoader.Instance.LoadAssetOnceAsync<Sprite>("no/such/picture"));
        Assert.NotNull(await KSAssetLoader.Instance.LoadAssetOnceAsync<SpriteAtlas>("NoAtlas"));
        Assert.NotNull(await KSAssetLoader.Instance.LoadAssetOnceAsync<AudioClip>("no_such_sound"));
    }
}

public sealed class SoundManagerTests : IDisposable
{
    private readonly GameHost _shell = new();

    public void Dispose() => _shell.Dispose();

    private static SoundPlayer Player => SoundManager.Instance.Player!;

    /// <summary>
    /// 4410 zero samples at 44100 per second: a tenth of a second of silence in one channel.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new short[4410], 44100);

    [Fact]
    public void AFirstStartSetsBothVolumesToSeven()
    {
        // Volumes are stored as whole steps out of ten, so 7 becomes 0.7 on the audio source.
        Assert.Equal(7, PreferenceStore.Default.GetInt("bgm_volume"));
        Assert.Equal(7, PreferenceStore.Default.GetInt("se_volume"));
        Assert.Equal(0.7f, Player.AudioSourceDictionary[SoundType.SoundEffects].Volume, 3);
        Assert.False(Player.AudioSourceDictionary[SoundType.Music].IsMuted);
    }

    [Fact]
    public void MusicChangesAreIgnoredWhileEffectsAreSuppressedAndTheSameClipDoesNotRestart()
    {
        var a = Clip("a");
        var b = Clip("b");
        SoundManager.Instance.PlayMusic(a);
        var music = (BackgroundMusicSourceController)Player.AudioSourceDictionary[SoundType.Music];
        var source = music.Current;
        SoundManager.Instance.PlayMusic(a);
        // The same source object proves that the repeated clip neither restarted nor began a
        // cross-fade.
        Assert.Same(source, music.Current);
        using (SoundManager.Instance.SoundEffectDisabledScope())
        {
            // A change requested inside the scope is dropped, so clip a stays current; the test
            // has to ask for b again once the scope has ended.
            SoundManager.Instance.PlayMusic(b);
            Assert.Same(a, SoundManager.Instance.CurrentlyPlayingMusic);
            Assert.False(Player.IsSoundEffectsEnabled);
        }
        SoundManager.Instance.PlayMusic(b);
        Assert.Same(b, SoundManager.Instance.CurrentlyPlayingMusic);
        // 0.8 seconds outlasts the fade, so the new source has reached its full volume.
        _shell.Host.Step(0.8f);
        Assert.Equal(0.7f, music.Current!.Volume, 2);
    }

    [Fact]
    public void AThirdChangeWithinTheFadeRestartsTheSourceStillFadingOut()
    {
        var music = (BackgroundMusicSourceController)Player.AudioSourceDictionary[SoundType.Music];
        SoundManager.Instance.PlayMusic(Clip("a"));
        var first = music.Current!;
        // Steps of 0.2 seconds are shorter than the fade, so the next change arrives while the
        // previous one is still under way.
        _shell.Host.Step(0.2f);
        SoundManager.Instance.PlayMusic(Clip("b"));
        var second = music.Current!;
        Assert.NotSame(first, second);
        _shell.Host.Step(0.2f);
        Assert.True(first.IsPlaying, "the first clip is still fading out");
        SoundManager.Instance.PlayMusic(Clip("c"));
        // Two sources take turns: a plays on the first, b on the second, c on the first again. The
        // first is reused although a has not finished fading out, so its clip must be replaced and
        // its volume brought back up to 0.7.
        Assert.Same(first, music.Current);
        Assert.Equal("c", first.Clip!.Name);
        _shell.Host.Step(0.8f);
        Assert.False(second.IsPlaying);
        Assert.Equal(0.7f, first.Volume, 2);
    }

    [Fact]
    public void MuteAllAndUnmuteAllRestoreTheStoredVolumes()
    {
        SoundManager.Instance.PlayMusic(Clip("a"));
        _shell.Host.Step(0.8f);
        SoundManager.Instance.MuteAllAudioSources();
        var guest = AudioEngine.Current.CreateSource("guest");
        guest.Volume = 0.4f;
        SoundManager.Instance.RegisterGuestAudioSource(guest);
        // Registering a guest twice must not list it twice; the final Assert.Single checks this.
        SoundManager.Instance.RegisterGuestAudioSource(guest);
        _shell.Host.Step(0.8f);
        var music = (BackgroundMusicSourceController)Player.AudioSourceDictionary[SoundType.Music];
        Assert.Equal(0f, music.Current!.Volume, 2);
        // A guest that joins while everything is muted keeps its own 0.4. Unmuting then brings it
        // to the stored level, 0.7, and not back to 0.4.
        Assert.Equal(0.4f, guest.Volume, 2);
        Assert.False(Player.IsSoundEffectsEnabled);
        SoundManager.Instance.UnmuteAllAudioSources();
        _shell.Host.Step(0.8f);
        Assert.Equal(0.7f, music.Current.Volume, 2);
        Assert.Equal(0.7f, guest.Volume, 2);
        Assert.Single(Player.GuestSources);
    }

    [Fact]
    public void EffectsAtVolumeZeroAreDropped()
    {
        // Whether effects are enabled follows from the volume: 0 turns them off, and 5 turns them
        // on again with no further call.
        SoundManager.Instance.SetVolumeScale10(SoundType.SoundEffects, 0);
        Assert.False(Player.IsSoundEffectsEnabled);
        SoundManager.Instance.SetVolumeScale10(SoundType.SoundEffects, 5);
        Assert.True(Player.IsSoundEffectsEnabled);
    }
}
