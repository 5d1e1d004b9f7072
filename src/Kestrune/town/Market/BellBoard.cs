/*
 * Shows or hides the bell through Enable, which compares the wanted state with IsActive and plays
 * the entry or the exit only on a change. Init must run first: it hides the board and leaves the
 * button inactive until a restock is possible. The entry ends by starting a looping glow, held in
 * its own sequence so that the exit can stop it separately.
 */
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The restock bell board: it drops in with a bounce while a restock would add stock, glows, and fades away
/// when none would.</summary>
public sealed class BellBoard : ScriptBehaviour
{
    public RectTransform? Container { get; set; }
    public KSButton? Button { get; set; }
    public CanvasGroup? CanvasGroup { get; set; }
    public Image? GlowImage { get; set; }

    private Sequence? _current;
    private Sequence? _glow;

    public bool IsActive { get; private set; }

    public void Init(Action onRequestRestock)
    {
        Button?.OnClick.AddListener(() => onRequestRestock());
        Button?.SetIsInteractable(false);
        if (GlowImage is not null) GlowImage.Color = GlowImage.Color with { A = 0f };
        if (CanvasGroup is not null) CanvasGroup.Alpha = 0f;
    }

    public void Enable(bool enable)
    {
        // Stops the sequence in flight before another starts, so that an entry and an exit do not
        // both drive the board's alpha.
        _current?.Kill();
        if (enable && !IsActive) PlayEntry();
        else if (!enable && IsActive) PlayExit();
        Button?.SetIsInteractable(enable);
        if (CanvasGroup is not null) CanvasGroup.BlocksRaycasts = enable;
    }

    private void PlayEntry()
    {
        IsActive = true;
        var sequence = Tweens.Sequence();
        if (CanvasGroup is not null) sequence.Join(CanvasGroup.FadeTo(1f, 0.066f).SetEase(Ease.Linear));
        if (Container is not null)
        {
            // Start pose for the bounce. Height and width then run side by side in matching steps
            // of 0.066, 0.132 and 0.132 seconds, so both settle at 0.33 seconds, and the glow
            // begins only after that.
            Container.AnchoredPosition = Container.AnchoredPosition with { Y = 0f };
            Container.LocalScale = new System.Numerics.Vector3(0.8f, 1f, 1f);
            var drop = Tweens.Sequence()
                .Append(Container.AnchorPosYTo(105f, 0.066f).SetEase(Ease.Linear))
                .Append(Container.AnchorPosYTo(-18.7f, 0.132f).SetEase(Ease.Linear))
                .Append(Container.AnchorPosYTo(0f, 0.132f).SetEase(Ease.Linear));
            var stretch = Tweens.Sequence()
                .Append(ScaleX(Container, 0.8733f, 0.066f).SetEase(Ease.Linear))
                .Append(ScaleX(Container, 1.02f, 0.132f).SetEase(Ease.Linear))
                .Append(ScaleX(Container, 1f, 0.132f).SetEase(Ease.Linear));
            sequence.Join(drop).Join(stretch);
        }
        sequence.AppendCallback(StartGlow).SetLink(GameObject);
        _current = sequence;
    }

    private static Tweener<float> ScaleX(RectTransform t, float x, float duration) =>
        Tweens.To(() => t.LocalScale.X, v => t.LocalScale = t.LocalScale with { X = v }, x, duration);

    private void StartGlow()
    {
        _glow?.Kill();
        if (GlowImage is null) return;
        GlowImage.Color = GlowImage.Color with { A = 0f };
        // One cycle lasts 3.2 seconds: 0.6 up, 0.6 down and a pause of 2. The loop count of -1
        // repeats it until it is killed.
        _glow = Tweens.Sequence()
            .Append(GlowImage.FadeTo(0.752f, 0.6f))
            .Append(GlowImage.FadeTo(0f, 0.6f))
            .AppendInterval(2f)
            .SetLoops(-1)
            .SetLink(GameObject);
    }

    private void PlayExit()
    {
        // Cleared at the start of the fade, not at its end, so an Enable(true) during the fade
        // already plays a new entry. The glow loop is killed before its image is faded, or both
        // would write the same alpha.
        IsActive = false;
        _glow?.Kill();
        _glow = null;
        var sequence = Tweens.Sequence();
        if (CanvasGroup is not null) sequence.Join(CanvasGroup.FadeTo(0f, 0.2f));
        if (GlowImage is not null) sequence.Join(GlowImage.FadeTo(0f, 0.2f));
        _current = sequence.SetLink(GameObject);
    }
}
