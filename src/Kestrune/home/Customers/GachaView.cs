using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Home;

/// <summary>
/// The gacha character: while the day's lottery can be played he walks in from the left edge, stands with the
/// lottery icon over his head and opens the lottery on a tap; when it cannot, he walks out again.
/// </summary>
public sealed class GachaView : ScriptBehaviour
{
    public const int CharacterId = 2;
    public const float OutsideX = -744f;
    public const float StandX = -348f;
    public const float WalkSeconds = 2f;
    public const float FadeSeconds = 0.2f;

    internal KSButton ButtonWidget { get; set; } = null!;
    internal SkeletonCharacter SkeletonCharacter { get; set; } = null!;
    internal RectTransform CharacterScaler { get; set; } = null!;
    internal GameObject GachaIcon { get; set; } = null!;
    /// <summary>The booth height the character stands at.</summary>
    internal float BoothY { get; set; }

    private bool _isShown;
    private Sequence? _sequence;

    public Action? OnClickButton { get; set; }

    public bool IsShown => _isShown;
    public KSButton Button => ButtonWidget;
    public bool IsIconShown => GachaIcon.ActiveSelf;

    public void Init()
    {
        GameObject.SetActive(false);
        HomeCharacterFigure.ApplySkin(SkeletonCharacter, CharacterId);
        ButtonWidget.OnClick.AddListener(() => OnClickButton?.Invoke());
        SkeletonCharacter.Hide();
        GachaIcon.SetActive(false);
        // He is tappable only while he comes and stands: walking out he has no tap area, and so no disabled look.
        ButtonWidget.GameObject.SetActive(false);
    }

    public void Show(Action? onDidCharacterAppear)
    {
        if (_isShown)
        {
            return;
        }
        _isShown = true;
        GameObject.SetActive(true);
        GachaIcon.SetActive(false);
        ButtonWidget.GameObject.SetActive(true);
        _sequence?.Kill();
        RectTransform.AnchoredPosition = HomeView.BoothToScreen(new Vector2(OutsideX, BoothY));
        CharacterScaler.LocalScale = new Vector3(0.75f, 0.75f, 1f);
        _sequence = Tweens.Sequence()
            .AppendCallback(() =>
            {
                SkeletonCharacter.FadeIn(FadeSeconds);
                SkeletonCharacter.PlayAnimationLoop("walk");
            })
            .Append(RectTransform.AnchorPosXTo(HomeView.BoothToScreen(new Vector2(StandX, BoothY)).X, WalkSeconds).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                SkeletonCharacter.PlayAnimationLoop("idle");
                GachaIcon.SetActive(true);
                onDidCharacterAppear?.Invoke();
            })
            .SetLink(GameObject);
    }

    public void Hide()
    {
        if (!_isShown)
        {
            return;
        }
        _isShown = false;
        GachaIcon.SetActive(false);
        ButtonWidget.GameObject.SetActive(false);
        _sequence?.Kill();
        _sequence = Tweens.Sequence()
            .AppendCallback(() =>
            {
                // Walking out faces the way out.
                CharacterScaler.LocalScale = new Vector3(-0.75f, 0.75f, 1f);
                SkeletonCharacter.PlayAnimationLoop("walk");
            })
            .Append(RectTransform.AnchorPosXTo(HomeView.BoothToScreen(new Vector2(OutsideX, BoothY)).X, WalkSeconds).SetEase(Ease.Linear))
            .AppendCallback(() => SkeletonCharacter.FadeOut(FadeSeconds))
            .AppendInterval(FadeSeconds)
            .AppendCallback(() => GameObject.SetActive(false))
            .SetLink(GameObject);
    }
}
