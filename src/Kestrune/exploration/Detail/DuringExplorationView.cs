/*
 * Drives the visible side of a running exploration: Update counts the time down, and a chain of
 * timed sequences plays acts on the stage. Apply stores the location and action in fields, and the
 * chain reads them when a wait ends, so new data takes effect at the next act. PlayNextLoop waits,
 * BuildLoop builds the act, and that act's last callback calls PlayNextLoop again. Init comes
 * first, since it hides the stage and wires the buttons; the countdown stays idle until
 * SetDuration. ApplyComplete ends both countdown and chain and hands the grade to the bag.
 */
using System.Globalization;
using System.Text.Json;
using Kestrune.Engine.Assets;
using Kestrune.Engine.Tweening;
using Kestrune.Masterdata;
using AudioClip = Kestrune.Engine.Audio.AudioClip;

namespace Kestrune;

/// <summary>
/// The running display: time left as text and bar, the act's report, the items found so far, and the stage where
/// the explorer walks and acts out the current act (grass, rock or a monster; three rounds, five when rare).
/// One chain runs per visit: a wait, one act sequence, a wait again. At the end the explorer smiles and the bag shows.
/// </summary>
public sealed class DuringExplorationView : ScriptBehaviour
{
    /// <summary>
    /// Where an act object stops, measured from the stage's centre; the scene builder also derives
    /// the monsters' place from it, so moving one moves both.
    /// </summary>
    public const float ObjectStageX = 97f;
    /// <summary>
    /// Far enough out to be hidden: the stage is 940 wide, so its edge lies at 470, and an object
    /// 180 wide centred on 610 begins at 520. The entering explorer uses the same distance on the
    /// left.
    /// </summary>
    public const float ObjectOffStageX = 610f;
    /// <summary>
    /// Shared by the object's approach, the explorer's step aside and the walk back, which keeps
    /// these moves in step.
    /// </summary>
    public const float ApproachSecs = 2f;

    public KSButton? ShowItemDetailsButton { get; set; }
    public KSButton? CompleteNowButton { get; set; }
    public KSButton? ReceiveButton { get; set; }
    public GameObject? CompleteText { get; set; }
    public Text? FlavourText { get; set; }
    public Text? TimeLeftText { get; set; }
    public Image? TimeLeftPercentageImage { get; set; }
    public GameObject? AcquiredItemsParent { get; set; }
    public ExplorationDetailsCharacterManager? Character { get; set; }
    public GameObject? ObjectPosition { get; set; }
    public Image? ObjectImage { get; set; }
    public SkeletonMonster? NormalMonster { get; set; }
    public SkeletonMonster? RareMonster { get; set; }
    public AudioClip? AcquireItemNormalSoundEffect { get; set; }
    public AudioClip? AcquireItemRareSoundEffect { get; set; }
    public ExplorationBag? Bag { get; set; }
    /// <summary>
    /// Seconds between two acts, from 5 up to just under 11; replaceable, for instance to get a
    /// fixed wait.
    /// </summary>
    public Func<float> RandomWait { get; set; } = () => 5f + (float)Random.Shared.NextDouble() * 6f;

    public Action? OnShowItemDetails { get; set; }
    public Action? OnRequestCompleteNow { get; set; }
    public Action<bool>? OnRequestScrollChangeState { get; set; }

    /// <summary>
    /// How many entries of the found list already have been shown; DisplayItems skips this many and
    /// adds the rest.
    /// </summary>
    private int _displayedItemCount;
    /// <summary>
    /// Null until SetDuration runs, and Update does nothing while it is null.
    /// </summary>
    private DateTime? _start;
    private TimeSpan _duration;
    private int? _currentLocation;
    /// <summary>
    /// Null means no further act: the next wait that ends finds it and stops the chain.
    /// </summary>
    private ExplorationActionType? _currentAction;
    /// <summary>
    /// The act started last. It is not cleared when an act finishes by itself, only in
    /// ApplyComplete.
    /// </summary>
    private Sequence? _currentSequence;
    private Sequence? _wait;
    // The time left is shown in whole seconds: formatted again only when that second or the texts change.
    private long _shownSecond = -1;
    private Localization? _shownBy;

    public int DisplayedItemCount => _displayedItemCount;
    public ExplorationActionType? CurrentAction => _currentAction;
    public bool IsPlayingAct => _currentSequence is { IsActive: true };
    public bool IsComplete { get; private set; }
    /// <summary>
    /// Ids in the order they were shown: sorted within each batch, with later batches behind
    /// earlier ones.
    /// </summary>
    public List<int> ShownItemIds { get; } = [];

    /// <summary>
    /// Call once, before Apply: a second call would add the button listeners again. The listeners
    /// read the On... callbacks at the click, so these may be assigned after Init.
    /// </summary>
    public void Init()
    {
        ObjectImage?.GameObject.SetActive(false);
        NormalMonster?.GameObject.SetActive(false);
        RareMonster?.GameObject.SetActive(false);
        ShowItemDetailsButton?.OnClick.AddListener(() => OnShowItemDetails?.Invoke());
        CompleteNowButton?.OnClick.AddListener(() => OnRequestCompleteNow?.Invoke());
        ReceiveButton?.GameObject.SetActive(false);
        CompleteText?.SetActive(false);
        Bag?.Init();
    }

    /// <summary>
    /// Stores the start and the length rather than the end, because the bar needs elapsed time over
    /// total time.
    /// </summary>
    public void SetDuration(DateTime start, DateTime end)
    {
        _start = start;
        _duration = end - start;
    }

    protected override void Update()
    {
        if (_start is not { } start || IsComplete) return;
        // Without a server time the frame is skipped and the last shown text and bar stay.
        if (ServerTime.CurrentTimeUtc is not { } now) return;
        var elapsed = now - start;
        var remaining = _duration - elapsed;
        TimeSpan shown;
        float fill;
        if (remaining <= TimeSpan.Zero)
        {
            shown = TimeSpan.Zero;
            fill = 1f;
        }
        else
        {
            shown = remaining;
            // For a 600 s exploration, 150 s after the start, 450 s remain and the bar is a
            // quarter full (0.25). A length of zero or less gives a full bar instead of a division
            // by zero.
            fill = _duration.TotalMilliseconds <= 0 ? 1f : (float)(elapsed.TotalMilliseconds / _duration.TotalMilliseconds);
        }
        if (TimeLeftText is not null)
        {
            var second = shown.Ticks / TimeSpan.TicksPerSecond;
            var texts = Localization.Instance;
            // A change of the Localization instance forces a new text even within the same second.
            // With no instance the plain TimeSpan text is written each frame.
            if (second != _shownSecond || !ReferenceEquals(texts, _shownBy) || texts is null)
            {
                TimeLeftText.Value = texts?.GetFormattedTime(shown) ?? shown.ToString();
                (_shownSecond, _shownBy) = (second, texts);
            }
        }
        // The clamp matters when the clock is still before the start: elapsed is then negative and
        // the bar stays at 0.
        if (TimeLeftPercentageImage is not null) TimeLeftPercentageImage.FillAmount = Math.Clamp(fill, 0f, 1f);
        if (remaining > TimeSpan.Zero)
        {
            // The frames where the shown second or the bar's pixels change (a bar no wider than the screen, 1080
            // units): a still screen sleeps between them.
            if (TimeLeftText is not null) Time.RequestFrameForCountdown(remaining.TotalSeconds);
            // With 600 s the bar moves one unit about every 0.56 s, so a frame is asked for at
            // that pace. Once the time is up, neither request is made.
            if (TimeLeftPercentageImage is not null) Time.RequestFrameIn(_duration.TotalSeconds / 1080);
        }
    }

    /// <summary>
    /// Sets the figure, shows it and moves it to the centre: over 2 s from the left for an entering
    /// explorer, in 0 s otherwise. Without a character manager the completion callback is invoked
    /// at once, so a caller waiting for it still goes on.
    /// </summary>
    public void DisplayCharacter(ExplorationDetailsModel.DisplayCharacterArgs args)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "display character: {0}", args.CharacterId));
        Character?.SetCharacter(args.CharacterId);
        Character?.Character?.GameObject.SetActive(true);
        if (Character is null)
        {
            args.OnEnterComplete?.Invoke();
            return;
        }
        if (args.IsEnter && Character.Character is { } figure)
        {
            // An entering explorer starts off the stage on the left.
            var t = figure.GameObject.Transform;
            t.AnchoredPosition = t.AnchoredPosition with { X = -ObjectOffStageX };
        }
        Character.MoveToCenter(true, args.IsEnter ? ApproachSecs : 0f, args.OnEnterComplete);
    }

    /// <summary>
    /// Takes over new exploration data. The fields are set before PlayNextLoop because its delayed
    /// callback reads them.
    /// </summary>
    public void Apply(DuringExplorationData data, ExplorationAnimationState animationState)
    {
        Log.Info("update act: " + JsonSerializer.Serialize(new { data.Location, data.FoundItemsIds, ActionType = (int)data.ActionType, data.FlavourText }));
        Character?.Character?.GameObject.SetActive(true);
        if (FlavourText is not null) FlavourText.Value = data.FlavourText;
        _currentLocation = data.Location;
        _currentAction = data.ActionType;
        // When the view is being opened, the items found earlier are added silently; only a find
        // during the running state plays a sound.
        DisplayItems(data.FoundItemsIds, data.ActionType, animationState != ExplorationAnimationState.DuringExplorationRunning);
        // In the running state the chain is expected to be going already and picks up the new
        // action by itself. Starting it here too would cut short the current wait, so the first
        // Apply needs one of the other states to set the chain off.
        if (animationState != ExplorationAnimationState.DuringExplorationRunning)
        {
            PlayNextLoop(animationState);
        }
    }

    public void SetFlavorText(string flavorText)
    {
        if (FlavourText is not null) FlavourText.Value = flavorText;
    }

    /// <summary>
    /// Adds cells for the new entries only, relying on the list growing at its end. With 2 shown
    /// and a list of 5, 9, 7, 3, the first two are skipped and 3 and 7 are added in that order.
    /// </summary>
    public void DisplayItems(IReadOnlyList<int> foundItems, ExplorationActionType actionType, bool isStartAnimation)
    {
        // An unchanged count returns before the sound, so applying the same data twice stays
        // silent.
        if (foundItems.Count == _displayedItemCount) return;
        if (!isStartAnimation)
        {
            SoundManager.Instance.PlaySoundEffect(IsRare(actionType) ? AcquireItemRareSoundEffect : AcquireItemNormalSoundEffect);
        }
        foreach (int id in foundItems.Skip(_displayedItemCount).Order())
        {
            ShownItemIds.Add(id);
            // The id is recorded even when there is no parent to hold a cell.
            if (AcquiredItemsParent is null) continue;
            var cell = ExplorationResultItemView.Build(AcquiredItemsParent, id, 0, false, false);
            var element = cell.AddComponent<LayoutElement>();
            // Minimum and preferred size are both fixed to the cell size, so the layout group in
            // the parent does not squeeze the cell.
            element.PreferredWidth = element.MinWidth = ExplorationResultItemView.CellSize.X;
            element.PreferredHeight = element.MinHeight = ExplorationResultItemView.CellSize.Y;
        }
        _displayedItemCount = foundItems.Count;
    }

    /// <summary>
    /// Lists the six known types and throws for others, so a new action type has to be classified
    /// here before it can be played.
    /// </summary>
    public static bool IsRare(ExplorationActionType type) => type switch
    {
        ExplorationActionType.Harvest or ExplorationActionType.Mining or ExplorationActionType.Hunting => false,
        ExplorationActionType.RareHarvest or ExplorationActionType.RareMining or ExplorationActionType.RareHunting => true,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    private void PlayNextLoop(ExplorationAnimationState animationState)
    {
        // A reopened view gets its first act after 0.1 s instead of the random wait.
        float wait = animationState == ExplorationAnimationState.ReopenedExplorationDetailsDuringExploration ? 0.1f : RandomWait();
        // Dropping the earlier wait keeps a single chain: two pending waits would each start an
        // act on the same stage.
        _wait?.Kill();
        _wait = Tweens.Sequence().AppendInterval(wait).AppendCallback(() =>
        {
            if (!EngineObject.IsAlive(this)) return;
            // Read only now, not when the wait began, so an action applied meanwhile is the one
            // played, and a null set by DiscontinueAnimation ends the chain here.
            if (_currentAction is not { } action || _currentLocation is not { } location)
            {
                Log.Info("No sequence left");
                return;
            }
            _currentSequence = BuildLoop(location, action);
        }).SetLink(GameObject);
    }

    /// <summary>
    /// Picks the act for the type and appends the callback that starts the next wait. An unknown
    /// type, or an act that cannot be built, yields an empty sequence, so the chain goes on with
    /// the next wait.
    /// </summary>
    public Sequence BuildLoop(int location, ExplorationActionType actionType)
    {
        Sequence sequence;
        switch (actionType)
        {
            // The range goes by the enum's numeric order: a member placed between Harvest and
            // RareMining would land here, and BuildSpriteName would throw for it.
            case >= ExplorationActionType.Harvest and <= ExplorationActionType.RareMining:
                sequence = BuildSimpleLoop(location, actionType);
                break;
            case ExplorationActionType.Hunting or ExplorationActionType.RareHunting:
                sequence = BuildBattleLoop(actionType);
                break;
            default:
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Invalid exploration type: {0}", (int)actionType));
                sequence = Tweens.Sequence();
                break;
        }
        sequence.AppendCallback(() => PlayNextLoop(ExplorationAnimationState.DuringExplorationRunning)).SetLink(GameObject);
        return sequence;
    }

    /// <summary>
    /// Harvest and mining: the object is shown, worked on for 2 s a round, then faded out. An
    /// ordinary act takes 2 s approach, 3 × 2 s work, 0.5 s fade and 2 s return, 10.5 s together; a
    /// rare one takes 14.5 s.
    /// </summary>
    public Sequence BuildSimpleLoop(int location, ExplorationActionType actionType)
    {
        if (ObjectImage is null || !EngineObject.IsAlive(ObjectImage))
        {
            Log.Info("Object _objectImage does not exist anymore. Returning an empty sequence.");
            return Tweens.Sequence();
        }
        string spriteName = BuildSpriteName(location, actionType);
        Log.Info("loading sprite: " + spriteName);
        // Set while the sequence is being built, before the setup callback shows the image. When
        // no sprite loads under the name, ExplorationArt supplies one.
        ObjectImage.Sprite = ResourceLoader.Default.Load<Sprite>(spriteName) ?? ExplorationArt.ActObject(spriteName);
        var animation = GetAnimation(actionType);
        var image = ObjectImage;
        return BuildSequenceWithRarity(IsRare(actionType),
            s => s.AppendCallback(() =>
            {
                // The previous act faded the same image to 0, so without this it would be active
                // yet invisible.
                image.Color = image.Color with { A = 1f };
                image.GameObject.SetActive(true);
            }),
            () => Tweens.Sequence().AppendCallback(() => Character?.PlayAnimation(animation, true)).AppendInterval(2f),
            s => s.AppendCallback(() => Character?.PlayAnimation(ExplorationAnimationData.Idle, true))
                .Append(image.FadeTo(0f, 0.5f))
                .AppendCallback(() => image.GameObject.SetActive(false)));
    }

    /// <summary>
    /// A round lasts 3 s: for 1.5 s the monster strikes and the explorer is hurt, then the roles
    /// swap. Three rounds take 9 s, the rare monster's five take 15 s.
    /// </summary>
    public Sequence BuildBattleLoop(ExplorationActionType actionType)
    {
        if (actionType is not (ExplorationActionType.Hunting or ExplorationActionType.RareHunting))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Invalid action type for hunting: {0}", (int)actionType));
            return Tweens.Sequence();
        }
        var monster = actionType == ExplorationActionType.RareHunting ? RareMonster : NormalMonster;
        if (monster is null) return Tweens.Sequence();
        return BuildSequenceWithRarity(IsRare(actionType),
            s => s.AppendCallback(() =>
            {
                monster.GameObject.SetActive(true);
                // Undoes the fade to 0 that ended this monster's last fight.
                if (monster.CanvasGroup is not null) monster.CanvasGroup.Alpha = 1f;
                monster.PlayAnimationLoop("idle");
            }),
            () => Tweens.Sequence()
                .AppendCallback(() =>
                {
                    // The returned task is not awaited, since the intervals set the pace; an
                    // exception in it goes to the log instead.
                    monster.PlayAnimationOnce("battle_attack").LogExceptionsFromTaskAsync();
                    Character?.PlayAnimation(ExplorationAnimationData.BattleDamage, true);
                })
                .AppendInterval(1.5f)
                .AppendCallback(() =>
                {
                    Character?.PlayAnimation(ExplorationAnimationData.BattleAttack, true);
                    monster.PlayAnimationOnce("battle_damage").LogExceptionsFromTaskAsync();
                })
                .AppendInterval(1.5f)
                .SetLink(GameObject),
            s =>
            {
                // Both branches last 0.5 s, so the act is equally long with or without a canvas
                // group.
                if (monster.CanvasGroup is not null) s.Append(monster.CanvasGroup.FadeTo(0f, 0.5f));
                else s.AppendInterval(0.5f);
                s.AppendInterval(0.5f).AppendCallback(() => monster.GameObject.SetActive(false));
            });
    }

    /// <summary>
    /// The round is passed as a factory and called once per round, which gives each round its own
    /// sequence to append.
    /// </summary>
    public Sequence BuildSequenceWithRarity(bool isRare, Action<Sequence> setup, Func<Sequence> buildSingleAnimation, Action<Sequence> cleanup) =>
        BuildSequence(setup, s =>
        {
            int rounds = isRare ? 5 : 3;
            for (int i = 0; i < rounds; i++) s.Append(buildSingleAnimation());
        }, cleanup);

    /// <summary>
    /// The frame common to the acts: walk and approach, the repeated part, cleanup, then the walk
    /// back. Setup, repetition and cleanup append to the same sequence, so their call order here is
    /// their order on screen.
    /// </summary>
    public Sequence BuildSequence(Action<Sequence> setup, Action<Sequence> buildRepeated, Action<Sequence> cleanup)
    {
        var s = Tweens.Sequence().SetLink(GameObject);
        s.AppendCallback(() =>
        {
            Character?.PlayAnimation(ExplorationAnimationData.Walk, true);
            ObjectPosition?.SetActive(true);
        });
        setup(s);
        if (ObjectPosition is not null)
        {
            var t = ObjectPosition.Transform;
            // Only X is written, from 610 to 97 in 2 s, which is about 256 units a second; the
            // height stays. The explorer's step aside is joined, so both arrive together.
            s.Append(Tweens.To(() => t.AnchoredPosition.X, x => t.AnchoredPosition = t.AnchoredPosition with { X = x }, ObjectStageX, ApproachSecs));
            if (Character?.Character is not null) s.Join(Character.MoveToOffset(ApproachSecs));
        }
        else
        {
            s.AppendInterval(ApproachSecs);
        }
        // False is sent once the object has arrived, true after the act when the walk goes on.
        s.AppendCallback(() => OnRequestScrollChangeState?.Invoke(false));
        buildRepeated(s);
        cleanup(s);
        s.AppendCallback(() =>
        {
            if (ObjectPosition is null) return;
            ObjectPosition.SetActive(false);
            // Back to the start position while inactive: the next approach tweens from the current
            // X and would otherwise begin at 97 and not move.
            ObjectPosition.Transform.AnchoredPosition = ObjectPosition.Transform.AnchoredPosition with { X = ObjectOffStageX };
        });
        s.AppendCallback(() =>
        {
            OnRequestScrollChangeState?.Invoke(true);
            Character?.MoveToCenter(true, ApproachSecs, null);
        });
        // Covers the 2 s walk back, so the next wait starts with the explorer at the centre.
        s.AppendInterval(2f);
        return s;
    }

    /// <summary>
    /// Does what the cleanup steps of a killed act no longer can. Unlike a normal end it sends
    /// false for the scroll, because no walk follows.
    /// </summary>
    private void ClearStage()
    {
        ObjectImage?.GameObject.SetActive(false);
        NormalMonster?.GameObject.SetActive(false);
        RareMonster?.GameObject.SetActive(false);
        if (ObjectPosition is not null)
        {
            ObjectPosition.SetActive(false);
            ObjectPosition.Transform.AnchoredPosition = ObjectPosition.Transform.AnchoredPosition with { X = ObjectOffStageX };
        }
        OnRequestScrollChangeState?.Invoke(false);
    }

    /// <summary>
    /// Composes the sprite's resource name: location 3 with RareHarvest gives "grass_rea_dark",
    /// location 1 with Mining "rock_nomal_light". The pieces are lookup keys and must match the
    /// resources letter for letter. Hunting types and unlisted locations throw.
    /// </summary>
    public static string BuildSpriteName(int location, ExplorationActionType type)
    {
        string kind = type switch
        {
            ExplorationActionType.Harvest or ExplorationActionType.RareHarvest => "grass",
            ExplorationActionType.Mining or ExplorationActionType.RareMining => "rock",
            _ => throw new ArgumentOutOfRangeException(nameof(type)),
        };
        string light = location switch
        {
            1 or 2 or 4 or 100 => "light",
            3 or 5 or 6 => "dark",
            _ => throw new ArgumentOutOfRangeException(nameof(location)),
        };
        return kind + "_" + (IsRare(type) ? "rea" : "nomal") + "_" + light;
    }

    public static ExplorationAnimationData GetAnimation(ExplorationActionType type) => type switch
    {
        ExplorationActionType.Harvest or ExplorationActionType.RareHarvest => ExplorationAnimationData.SearchGrass,
        ExplorationActionType.Mining or ExplorationActionType.RareMining => ExplorationAnimationData.SearchRock,
        ExplorationActionType.Hunting or ExplorationActionType.RareHunting => ExplorationAnimationData.BattleAttack,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>
    /// An act under way still plays to its end; the wait after it then finds no action and the
    /// chain stops.
    /// </summary>
    public void DiscontinueAnimation() => _currentAction = null;

    /// <summary>
    /// Switches to the finished state: the chain is stopped first, then the explorer is centred and
    /// the bag shown.
    /// </summary>
    public void ApplyComplete(ExplorationGrade grade)
    {
        // Stops Update, which would otherwise overwrite the full bar set below.
        IsComplete = true;
        CompleteNowButton?.GameObject.SetActive(false);
        TimeLeftText?.GameObject.SetActive(false);
        ReceiveButton?.GameObject.SetActive(true);
        CompleteText?.SetActive(true);
        if (TimeLeftPercentageImage is not null)
        {
            TimeLeftPercentageImage.Color = Theme.Accent;
            TimeLeftPercentageImage.FillAmount = 1f;
        }
        _wait?.Kill();
        // Also entered between two acts, as the field keeps a finished sequence. Before the first
        // act it is null and the stage is still as Init left it.
        if (_currentSequence is { } current)
        {
            // The act ends where its sequence would have left the stage, and no further act is chained.
            current.Kill();
            _currentSequence = null;
            ClearStage();
        }
        _currentAction = null;
        if (Character is null)
        {
            Bag?.Apply(grade);
            return;
        }
        // The smile and the bag wait for the short move to end, so they appear with the explorer
        // at the centre. Without a character the bag is shown directly.
        Character.MoveToCenter(false, 0.05f, () =>
        {
            Character.SetEmotion(SkeletonCharacter.Emotion.Smile, false);
            Character.PlayAnimation(ExplorationAnimationData.Get, true);
            Bag?.Apply(grade);
        });
    }
}
