using System.Numerics;
using Kestrune.Masterdata;

namespace Kestrune.Tutorials;

/// <summary>The character whose icon speaks a guide text.</summary>
public enum IconCharacter
{
    Merevin = 0,
    Daskel = 1,
    Quenna = 2,
    Orwenna = 3,
}

/// <summary>
/// The guide overlay "TutorialGuide": how a tutorial tells the player which button to press. A press step lifts one
/// real button onto a tap-catching layer, points at it and shows the speaker's text; pressing it runs the button's
/// own action, puts it back and closes the overlay. A text-only guide shows a text over a screen that stays usable.
/// One overlay at a time: a second one waits until the first has gone.
/// </summary>
public sealed class TutorialGuideModel : Model
{
    public const string SceneName = TutorialSceneNames.TutorialGuide;

    /// <summary>One press-this-button step. With a guide id the text and speaker come from the master
    /// <c>tutorialGuideList</c>; an unknown id or speaker fails here, before anything is shown.</summary>
    public sealed class GuideOptions
    {
        public GuideOptions(IButtonDescription? buttonDescription = null, float guideOffsetY = 0f, int? guideId = null,
            Vector2? arrowPositionModifier = null, bool useCurtain = true, bool useArrow = true, bool useFullScreenTap = false,
            float? clickDisableSecs = null, bool returnButton = true)
        {
            ButtonDescription = buttonDescription;
            GuideOffsetY = guideOffsetY;
            GuideId = guideId;
            ArrowPositionModifier = arrowPositionModifier;
            UseCurtain = useCurtain;
            UseArrow = useArrow;
            UseFullScreenTap = useFullScreenTap;
            ClickDisableSecs = clickDisableSecs;
            ReturnButton = returnButton;
            if (guideId is { } id)
            {
                var rows = MasterData.Instance?.tutorialGuideList
                           ?? throw new InvalidOperationException("Guide " + id + " needs the master data, which is not loaded.");
                var row = rows.FirstOrDefault(r => r.id == id)
                          ?? throw new InvalidOperationException("No tutorial guide row has the id " + id + ".");
                Message = row.guide_text_key;
                Character = ToIconCharacter(row.character_id);
            }
        }

        public IButtonDescription? ButtonDescription { get; }

        /// <summary>Where the text sits: its offset from the screen's middle, upward positive.</summary>
        public float GuideOffsetY { get; }

        public int? GuideId { get; }

        /// <summary>Added to the arrow's place above the button: x to the right, y upward.</summary>
        public Vector2? ArrowPositionModifier { get; }

        public bool UseCurtain { get; }
        public bool UseArrow { get; }
        public bool UseFullScreenTap { get; }

        /// <summary>Presses are ignored for this long after the step starts; then the "go on" arrow shows.</summary>
        public float? ClickDisableSecs { get; }

        public bool ReturnButton { get; }

        /// <summary>The text key of the guide row; none without a guide id.</summary>
        public string? Message { get; }

        public IconCharacter? Character { get; }

        public static IconCharacter ToIconCharacter(int characterId) => characterId switch
        {
            1 => IconCharacter.Merevin,
            2 => IconCharacter.Daskel,
            3 => IconCharacter.Quenna,
            8 => IconCharacter.Orwenna,
            _ => throw new ArgumentOutOfRangeException(nameof(characterId), characterId, "No guide icon for this character."),
        };
    }

    private bool _continued;

    /// <summary>The press step to show; set by <see cref="Show"/> before the screen starts.</summary>
    public GuideOptions? IsolationTarget { get; set; }

    /// <summary>The guide row of a text-only guide, and where its text stands (upward from the middle).</summary>
    internal int? TextOnlyGuideId { get; set; }
    internal float TextOnlyGuideOffsetY { get; set; }

    public Action<GuideOptions>? OnRequestIsolation { get; set; }
    public Action<GuideOptions>? OnDisplayGuide { get; set; }
    public Action? OnRequestReturnButton { get; set; }
    public Action? OnClose { get; set; }

    protected override void Init()
    {
    }

    /// <summary>Shows one press step; <paramref name="onComplete"/> runs once the press was taken and the overlay
    /// has gone. When the overlay cannot open at all, it logs and runs at once, so no caller waits for ever.</summary>
    public static void Show(GuideOptions guideOptions, Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(guideOptions);
        bool done = false;
        void Complete()
        {
            if (done) return;
            done = true;
            onComplete();
        }
        SceneLoader.TransitionToSceneWhenFree(SceneName, LoadSceneMode.Additive, model =>
        {
            if (model is not TutorialGuideModel guide) return;
            guide.IsolationTarget = guideOptions;
            guide.OnClose = Complete;
        }, onFailed: () =>
        {
            Log.Error("The guide overlay could not open; its step is passed over.");
            Complete();
        });
    }

    /// <summary>Awaitable <see cref="Show"/>.</summary>
    public static Task ShowAsync(GuideOptions guideOptions)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Show(guideOptions, done.SetResult);
        return done.Task;
    }

    /// <summary>Shows the text of <paramref name="guideId"/> over the screen, which stays usable, until the returned
    /// action is invoked (also when that comes before the overlay finished opening). <paramref name="guideOffsetY"/>
    /// moves the text off what the screen shows in its middle.</summary>
    public static Action JustShowGuide(int guideId, float guideOffsetY = 0f)
    {
        bool loaded = false;
        bool closed = false;
        SceneLoader.TransitionToSceneWhenFree(SceneName, LoadSceneMode.Additive,
            model =>
            {
                if (model is TutorialGuideModel guide)
                {
                    guide.TextOnlyGuideId = guideId;
                    guide.TextOnlyGuideOffsetY = guideOffsetY;
                }
            },
            onComplete: () =>
            {
                loaded = true;
                if (closed) SceneLoader.UnloadScene(SceneName);
            },
            onFailed: () => Log.Error("The guide text " + guideId + " could not open."));
        return () =>
        {
            if (closed) return;
            closed = true;
            if (loaded) SceneLoader.UnloadScene(SceneName);
        };
    }

    /// <summary>After binding: lifts the press step's button, or shows the text-only guide.</summary>
    public void AfterBind()
    {
        if (IsolationTarget is { } target)
        {
            OnRequestIsolation?.Invoke(target);
        }
        else if (TextOnlyGuideId is { } id)
        {
            OnDisplayGuide?.Invoke(new GuideOptions(guideOffsetY: TextOnlyGuideOffsetY, guideId: id, useCurtain: false));
        }
    }

    /// <summary>The press was taken: the button goes back, the overlay unloads, then the caller goes on.</summary>
    public void Continue()
    {
        if (_continued) return;
        _continued = true;
        try
        {
            OnRequestReturnButton?.Invoke();
        }
        finally
        {
            SceneLoader.UnloadScene(SceneName, () => OnClose?.Invoke());
        }
    }
}
