/*
 * Runs the story steps that change the scene: background, curtain, stills, pauses, music, sound
 * effects and item pop-ups. Except for HideStillProcessor, whose step has no arguments, each
 * processor turns the Story row into a payload and passes it to a second Process overload, which
 * can also be called without a row. The visual steps raise a callback with a duration and the
 * token, then return a wait long enough to cover the animation, so the caller can hold the next
 * step until it ends. The two audio steps ignore the token and play through an IStorySound.
 */
using Kestrune.Engine.Audio;
using Kestrune.Masterdata;
using AudioClip = Kestrune.Engine.Audio.AudioClip;

namespace Kestrune.StoryScene;

/// <summary>Process 7: the background crossfades to another picture.</summary>
public sealed class BackgroundProcessor : IStoryModelProcessor
{
    /// <summary>
    /// Used for both the view's crossfade and the step's wait, which keeps the two in step.
    /// </summary>
    public const float BackgroundChangeDurationSecs = 1.0f;

    public BackgroundProcessor(IBackgroundSpriteProvider backgroundProvider) =>
        BackgroundProvider = backgroundProvider ?? throw new ArgumentNullException(nameof(backgroundProvider));

    public IBackgroundSpriteProvider BackgroundProvider { get; }

    public Action<ChangeBackgroundArgs>? OnChangeBackground { get; set; }

    public Task Process(Story story, CancellationToken cancellationToken) => Process(new StoryDisplayBackground(story), cancellationToken);

    public async Task Process(StoryDisplayBackground payload, CancellationToken cancellationToken)
    {
        // The picture is loaded whole even when tapped: the crossfade needs it.
        var sprite = await BackgroundProvider.LoadSprite(payload.Background);
        // Raised only after the load, so the crossfade and the wait below start together and a
        // slow load does not eat into the second of fading.
        OnChangeBackground?.Invoke(new ChangeBackgroundArgs(sprite, BackgroundChangeDurationSecs, cancellationToken));
        await CancellableWait.Seconds(BackgroundChangeDurationSecs, cancellationToken);
    }
}

/// <summary>Process 8: the curtain lifts.</summary>
public sealed class FadeInProcessor : IStoryModelProcessor
{
    public Action<FadeInArgs>? OnFadeIn { get; set; }

    public Task Process(Story story, CancellationToken cancellationToken) => Process(new StoryFadeIn(story), cancellationToken);

    public Task Process(StoryFadeIn payload, CancellationToken cancellationToken)
    {
        // Dividing by a float keeps the fraction: 1500 ms gives 1.5 s, where integer division
        // would give 1.
        float seconds = payload.DurationMSecs / 1000f;
        // The callback comes before the wait so that both run over the same time; with no handler
        // set, the step still takes its full length.
        OnFadeIn?.Invoke(new FadeInArgs(seconds, cancellationToken));
        return CancellableWait.Seconds(seconds, cancellationToken);
    }
}

/// <summary>Process 9: the curtain falls in a colour.</summary>
public sealed class FadeOutProcessor : IStoryModelProcessor
{
    public Action<FadeOutArgs>? OnFadeOut { get; set; }

    public Task Process(Story story, CancellationToken cancellationToken) => Process(new StoryFadeOut(story), cancellationToken);

    public Task Process(StoryFadeOut payload, CancellationToken cancellationToken)
    {
        float seconds = payload.DurationMSecs / 1000f;
        // The colour goes to the view as read, alpha included, so a row can ask for a curtain that
        // is not fully opaque.
        OnFadeOut?.Invoke(new FadeOutArgs(seconds, payload.Color, cancellationToken));
        return CancellableWait.Seconds(seconds, cancellationToken);
    }
}

/// <summary>Process 19: a full-screen still picture.</summary>
public sealed class DisplayStillProcessor : IStoryModelProcessor
{
    public const float FadeDuration = 1.0f;

    public DisplayStillProcessor(StillSpriteProvider stillSpriteProvider) =>
        StillSpriteProvider = stillSpriteProvider ?? throw new ArgumentNullException(nameof(stillSpriteProvider));

    public StillSpriteProvider StillSpriteProvider { get; }

    public Action<ChangeBackgroundArgs>? OnDisplayStill { get; set; }

    public Task Process(Story story, CancellationToken cancellationToken) => Process(new StoryDisplayStill(story), cancellationToken);

    public Task Process(StoryDisplayStill payload, CancellationToken cancellationToken)
    {
        // The sprite is fetched synchronously, unlike a background, and this method is not async,
        // so an exception from the lookup reaches the caller directly rather than through the
        // returned task.
        var sprite = StillSpriteProvider.GetSprite(payload.StillId);
        OnDisplayStill?.Invoke(new ChangeBackgroundArgs(sprite, FadeDuration, cancellationToken));
        return CancellableWait.Seconds(FadeDuration, cancellationToken);
    }
}

/// <summary>Process 20: the still goes, back to the scenes.</summary>
public sealed class HideStillProcessor : IStoryModelProcessor
{
    public const float FadeDuration = 1.0f;

    public Action<HideBackgroundArgs>? OnHideStill { get; set; }

    /// <summary>
    /// The row is not read, since hiding needs no argument; only the token matters.
    /// </summary>
    public Task Process(Story story, CancellationToken cancellationToken)
    {
        OnHideStill?.Invoke(new HideBackgroundArgs(FadeDuration, cancellationToken));
        return CancellableWait.Seconds(FadeDuration, cancellationToken);
    }
}

/// <summary>Process 6: a pause.</summary>
public sealed class WaitProcessor : IStoryModelProcessor
{
    public Task Process(Story story, CancellationToken cancellationToken) => Process(new StoryWait(story), cancellationToken);

    /// <summary>
    /// Raises no callback: the returned task is the whole effect of the step.
    /// </summary>
    public Task Process(StoryWait payload, CancellationToken cancellationToken) =>
        CancellableWait.Milliseconds(payload.DurationMSecs, cancellationToken);
}

/// <summary>Process 13: music (clip 0 stops it). A tap does not cut the load short.</summary>
public sealed class PlayBackgroundMusicProcessor : IStoryModelProcessor
{
    public const int StopMusicAudioClipId = 0;

    private readonly IStorySound _sound;

    /// <summary>
    /// Leaving sound out selects the shared SoundManagerStorySound; passing one lets a caller
    /// redirect the playback.
    /// </summary>
    public PlayBackgroundMusicProcessor(IAudioClipProvider audioClipProvider, IStorySound? sound = null)
    {
        AudioClipProvider = audioClipProvider ?? throw new ArgumentNullException(nameof(audioClipProvider));
        _sound = sound ?? SoundManagerStorySound.Instance;
    }

    public IAudioClipProvider AudioClipProvider { get; }

    /// <summary>
    /// The token is dropped here, so the step completes only once the clip is loaded and handed
    /// over.
    /// </summary>
    public Task Process(Story story, CancellationToken cancellationToken) => Process(new StoryPlayBackgroundMusic(story));

    public async Task Process(StoryPlayBackgroundMusic payload)
    {
        // Checked before the load, so id 0 is never asked of the clip provider.
        if (payload.AudioClipId == StopMusicAudioClipId)
        {
            _sound.StopMusic();
            return;
        }
        var clip = await AudioClipProvider.LoadAudioClip(payload.AudioClipId);
        _sound.PlayMusic(clip);
    }
}

/// <summary>Process 14: a sound effect played a number of times back to back (clip 0 stops the music).
/// The step does not wait for the plays; plays still due when the story ends are dropped.</summary>
public sealed class PlaySoundEffectProcessor : IStoryModelProcessor
{
    public const int StopMusicAudioClipId = 0;

    /// <summary>
    /// Asked again before each play rather than once, because the story can end while later plays
    /// are still waiting.
    /// </summary>
    private readonly Func<bool> _isStoryComplete;
    private readonly IStorySound _sound;

    public PlaySoundEffectProcessor(IAudioClipProvider audioClipProvider, Func<bool> isStoryComplete, IStorySound? sound = null)
    {
        AudioClipProvider = audioClipProvider ?? throw new ArgumentNullException(nameof(audioClipProvider));
        _isStoryComplete = isStoryComplete ?? throw new ArgumentNullException(nameof(isStoryComplete));
        _sound = sound ?? SoundManagerStorySound.Instance;
    }

    public IAudioClipProvider AudioClipProvider { get; }

    public Task Process(Story story, CancellationToken cancellationToken) => Process(new StoryPlaySoundEffect(story));

    public async Task Process(StoryPlaySoundEffect payload)
    {
        if (payload.AudioClipId == StopMusicAudioClipId)
        {
            _sound.StopMusic();
            return;
        }
        var clip = await AudioClipProvider.LoadAudioClip(payload.AudioClipId);
        // A missing clip counts as length 0, so its plays get no delay.
        float length = clip?.Length ?? 0f;
        // Play i starts after i clip lengths: a 1.5 s clip with a count of 3 is due at 0, 1.5 and
        // 3 s. A count of 0 or less loads the clip but plays nothing.
        for (int i = 0; i < payload.PlaybackTimeCount; i++)
        {
            // Not awaited, so the step ends while plays are pending; the extension call is what
            // picks up their exceptions, which no one else would observe.
            PlaySoundEffectWithDelay(clip, length * i).LogExceptionsFromTaskAsync();
        }
    }

    public async Task PlaySoundEffectWithDelay(AudioClip? clip, float delaySecs)
    {
        // The first play has no delay and so runs synchronously, before the loop starts the next
        // one.
        if (delaySecs > 0f)
        {
            await GameDelay.Seconds(delaySecs);
        }
        // Must come after the delay: checked earlier, it would miss a story that ended in the
        // meantime.
        if (!_isStoryComplete())
        {
            _sound.PlaySoundEffect(clip);
        }
    }
}

/// <summary>Process 15: an item pops up for a while; the dialog stays through consecutive item steps.</summary>
public sealed class DisplayItemIconProcessor : IStoryModelProcessor
{
    public const float DisplayIconAnimationDurationSecs = 0.2f;
    public const float DisplayIconDurationSecs = 2.0f;

    public DisplayItemIconProcessor(IIconProvider iconProvider) =>
        IconProvider = iconProvider ?? throw new ArgumentNullException(nameof(iconProvider));

    public IIconProvider IconProvider { get; }

    public Action<DisplayItemIconArgs>? OnDisplayItemIcon { get; set; }

    public Task Process(Story story, CancellationToken cancellationToken) => Process(new StoryDisplayItem(story), cancellationToken);

    public Task Process(StoryDisplayItem payload, CancellationToken cancellationToken)
    {
        // The view gets only the 0.2 s animation time, not the time the item stays up.
        OnDisplayItemIcon?.Invoke(new DisplayItemIconArgs(GetStoryItemData(payload.ItemId), DisplayIconAnimationDurationSecs, cancellationToken));
        // The step lasts 2.2 s in all: 0.2 s for the animation and 2 s to look at the item.
        return CancellableWait.Seconds(DisplayIconDurationSecs + DisplayIconAnimationDurationSecs, cancellationToken);
    }

    /// <summary>An id that is not in the item table counts as not rare.</summary>
    public static StoryItemData GetStoryItemData(int itemId)
    {
        var items = MasterData.Instance?.Items;
        // Master data that is not loaded also gives false, so the icon can still be shown without
        // its tables.
        bool isRare = items is not null && items.TryGetValue(itemId, out var item) && item.is_rare;
        return new StoryItemData(itemId, isRare);
    }
}
