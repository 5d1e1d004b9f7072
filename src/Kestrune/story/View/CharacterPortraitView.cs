/*
 * Drives one character's portrait: its skin, emotion, entrance, exit, brightness and canvas order.
 * Init hides the slot and records its on-scene x, which entrances and slides then use as home, so
 * it must run before any of them. Movement is split over two transforms that can run together: the
 * animation transform carries slides and walks, while the skeleton's transform carries the shift
 * within a side and the emotion jump. Alpha holds the fade state and the other colour channels
 * hold the brightness, so the two can be changed separately.
 */
using System.Numerics;
using Kestrune.Engine.Skeletal;
using Kestrune.Engine.Tweening;

namespace Kestrune.StoryScene;

/// <summary>One portrait slot: a skeleton character whose skin is the character's and whose animation on
/// track 0 is its emotion. The animation transform slides and walks; the skeleton's own transform moves
/// locally between the side's centre (alone) and the slot's own place (sharing the side).</summary>
public sealed class CharacterPortraitView : ScriptBehaviour
{
    /// <summary>The story's layers stand between the stacked screens (200) and the game's dialogs (300), so the
    /// skip confirmation and the game-end dialog open over a story.</summary>
    public const int PortraitBaseSortingOrder = 240;
    public const int AboveFadeCurtainSortingOrder = 10;
    public const float SlideLocallyDurationSecs = 0.2f;
    public const string DefaultEmotionName = "default";
    public const float EmotionJumpHeight = 10f;
    public const float EmotionJumpSecs = 0.1f;
    public static readonly Color BrightColor = new(1f, 1f, 1f);
    public static readonly Color DarkColor = new(0.75f, 0.75f, 0.75f);

    /// <summary>
    /// Kept so that the next emotion can finish a jump still under way.
    /// </summary>
    private Tween? _emotionJump;
    private float _onSceneX;

    public RectTransform AnimationTransform { get; set; } = null!;
    public SkeletonGraphic Skeleton { get; set; } = null!;
    public Canvas PortraitCanvas { get; set; } = null!;
    public float SlideDistanceX { get; set; }
    public float WalkOverFinalLocalX { get; set; }
    public float LocalCenterX { get; set; }
    public int ZOrder { get; set; }

    public float OnSceneX => _onSceneX;
    /// <summary>
    /// Both tests are needed: a slide or walk out switches the object off, while a fade out leaves
    /// it active at alpha 0.
    /// </summary>
    public bool IsShown => Skeleton.GameObject.ActiveSelf && Skeleton.Color.A > 0f;
    public string? CurrentSkinName => Skeleton.Skeleton?.Skin.Name;

    public void Init()
    {
        Skeleton.GameObject.SetActive(false);
        // Read from the layout before any slide has moved the transform; read during a slide, it
        // would shift every later entrance.
        _onSceneX = AnimationTransform.Position.X;
        Skeleton.RectTransform.LocalPosition = new Vector3(LocalCenterX, 0f, 0f);
        SetSortingOrder(ZOrder);
        SetSkeletonColor(new Color(1f, 1f, 1f, 0f));
    }

    /// <summary>
    /// Without a skeleton nothing happens; an unknown skin name is logged and the slot keeps the
    /// skin it had.
    /// </summary>
    private void SetSkin(string skinName)
    {
        if (Skeleton.Skeleton is not { } skeleton)
        {
            return;
        }
        if (PortraitSkins.Find(skeleton.Data, skinName) is { } skin)
        {
            SkinComposer.Apply(skeleton, skin);
        }
        else
        {
            Log.Warning($"The story portrait has no skin '{skinName}'.");
        }
    }

    public void ShowAnimationNone(string skinName, float duration, CancellationToken token)
    {
        SetSkin(skinName);
        // Made transparent before it is activated, so the new skin does not flash up at full
        // strength ahead of the fade.
        SetSkeletonColor(new Color(1f, 1f, 1f, 0f));
        Skeleton.GameObject.SetActive(true);
        AnimationTransform.SetAsLastSibling();
        // Brings the slot home, since an earlier slide out leaves it SlideDistanceX away.
        AnimationTransform.Position = AnimationTransform.Position with { X = _onSceneX };
        Skeleton.FadeTo(1f, duration).CompleteOn(token);
    }

    public void ShowAnimationSlide(string skinName, float duration, CancellationToken token)
    {
        SetSkin(skinName);
        SetSkeletonColor(new Color(1f, 1f, 1f, 1f));
        Skeleton.GameObject.SetActive(true);
        // Starts off to the side and ends at home: with a home x of 300 and a SlideDistanceX of
        // -500 it runs from -200 to 300.
        AnimationTransform.Position = AnimationTransform.Position with { X = _onSceneX + SlideDistanceX };
        AnimationTransform.MoveXTo(_onSceneX, duration).CompleteOn(token);
    }

    /// <summary>
    /// The object stays active after the fade; alpha 0 alone hides it.
    /// </summary>
    public void HideAnimationNone(float duration, CancellationToken token) =>
        Skeleton.ColorTo(new Color(1f, 1f, 1f, 0f), duration).CompleteOn(token);

    public void HideAnimationSlide(float duration, CancellationToken token)
    {
        var go = Skeleton.GameObject;
        AnimationTransform.Position = AnimationTransform.Position with { X = _onSceneX };
        AnimationTransform.MoveXTo(_onSceneX + SlideDistanceX, duration).OnComplete(() => go.SetActive(false)).CompleteOn(token);
    }

    public void HideAnimationWalkOver(float duration, CancellationToken token)
    {
        var go = Skeleton.GameObject;
        // The walk is measured in local x, unlike the slides, so its starting point is remembered
        // here to be restored at the end.
        var home = AnimationTransform.LocalPosition.X;
        // The character walks while it goes.
        if (Skeleton.SkeletonData?.HasAnimation("walk") == true)
        {
            Skeleton.AnimationState?.SetAnimation(0, "walk", true);
        }
        // Mirrors the character when the walk leads to a smaller x: from 0 to -900 it is flipped,
        // from 0 to 900 it is not.
        Skeleton.FlipX = WalkOverFinalLocalX < home;
        var transform = AnimationTransform;
        // The fade starts after a fifth of the walk and ends with it: for a duration of 1 second
        // it runs from 0.2 to 1.0.
        Tweens.Sequence()
            .Append(transform.LocalMoveXTo(WalkOverFinalLocalX, duration).SetEase(Ease.Linear))
            .Insert(0.2f * duration, Skeleton.ColorTo(new Color(1f, 1f, 1f, 0f), 0.8f * duration))
            .OnComplete(() =>
            {
                // Switched off first, so the turn back, the jump home and the default pose happen
                // out of sight and the slot is ready for its next entrance.
                go.SetActive(false);
                Skeleton.FlipX = false;
                transform.LocalPosition = transform.LocalPosition with { X = home };
                ResetEmotion();
            })
            .SetLink(GameObject)
            .CompleteOn(token);
    }

    public void ResetEmotion() => PlayAnimation(DefaultEmotionName);

    public void SetEmotion(string emotion)
    {
        PlayAnimation(emotion);
        // The jump is relative, -10 and then +10, so it returns to wherever it began. Starting one
        // while another stands at -6 would leave the portrait resting at -6; finishing the old
        // jump first brings it back to its base.
        _emotionJump?.Complete();
        var t = Skeleton.RectTransform;
        // Up is towards the top of the screen: a hop of a few units and back.
        // Only y moves, so the jump never fights a side's x slide running at the same time.
        _emotionJump = Tweens.Sequence()
            .Append(t.LocalMoveYTo(-EmotionJumpHeight, EmotionJumpSecs).SetRelative())
            .Append(t.LocalMoveYTo(EmotionJumpHeight, EmotionJumpSecs).SetRelative())
            .SetLink(GameObject);
    }

    private void PlayAnimation(string name)
    {
        if (Skeleton.AnimationState is not { } state || Skeleton.SkeletonData is not { } data)
        {
            return;
        }
        if (!data.HasAnimation(name))
        {
            Log.Warning($"The story portrait has no animation '{name}'; it plays '{DefaultEmotionName}'.");
            name = DefaultEmotionName;
        }
        // Plays once on track 0 and replaces what runs there, a looping walk included.
        state.SetAnimation(0, name, false);
    }

    public void SetSkeletonColor(Color color) => Skeleton.Color = color;

    /// <summary>Bright or dark, keeping the current alpha.</summary>
    public void SetBright(bool bright)
    {
        var c = bright ? BrightColor : DarkColor;
        // Carrying the alpha over keeps a hidden slot hidden when all portraits are brightened or
        // darkened together.
        Skeleton.Color = c with { A = Skeleton.Color.A };
    }

    /// <summary>
    /// Judged by red alone, which is 1 when bright and 0.75 when dark, so a transparent slot can
    /// still count as bright.
    /// </summary>
    public bool IsBright => Skeleton.Color.R >= 1f;

    public void SetSortingOrder(int order) => PortraitCanvas.SortingOrder = PortraitBaseSortingOrder + order;

    public int SortingOrder => PortraitCanvas.SortingOrder;

    /// <summary>
    /// A duration of zero or less places the skeleton at once without a tween. Only its local x
    /// moves, so y stays free for the emotion jump.
    /// </summary>
    public void MoveToPositionLocally(float destination, float duration, CancellationToken token)
    {
        var t = Skeleton.RectTransform;
        if (duration <= 0f)
        {
            t.LocalPosition = t.LocalPosition with { X = destination };
            return;
        }
        t.LocalMoveXTo(destination, duration).CompleteOn(token);
    }
}
