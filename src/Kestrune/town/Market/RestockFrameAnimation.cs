using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// The restock animation over the offer grid, one second long: the veil comes up, the delivery crate drops in and
/// bounces, the bell above it rings, the word pops out and sparkles burst from the crate as the goods land. Its
/// pictures are the scene's to set; it only moves them.
/// </summary>
public sealed class RestockFrameAnimation : ScriptBehaviour
{
    public const float DurationSecs = 1f;
    public const float CrateDropHeight = 420f;

    private Sequence? _playing;
    private Vector2 _crateRest;
    private Vector2 _bellRest;
    private bool _restsKept;

    public CanvasGroup? Veil { get; set; }
    public RectTransform? Crate { get; set; }
    public RectTransform? Bell { get; set; }
    public RectTransform? Word { get; set; }
    public List<RectTransform> Sparkles { get; } = [];

    public bool IsPlaying => _playing is { IsActive: true };

    /// <summary>Seconds since the last restart (the whole length once it has ended).</summary>
    public float Elapsed { get; private set; }

    /// <summary>Plays from the beginning, whatever was playing.</summary>
    public void Restart()
    {
        _playing?.Kill();
        KeepRests();
        Elapsed = 0f;
        if (Veil is not null) Veil.Alpha = 0f;
        if (Crate is not null) Crate.AnchoredPosition = _crateRest - new Vector2(0f, CrateDropHeight);
        if (Bell is not null)
        {
            Bell.AnchoredPosition = _bellRest - new Vector2(0f, CrateDropHeight);
            Bell.LocalRotation = 0f;
        }
        if (Word is not null) Word.LocalScale = new Vector3(0f, 0f, 1f);
        foreach (var sparkle in Sparkles)
        {
            sparkle.AnchoredPosition = _crateRest;
            sparkle.LocalScale = new Vector3(0.2f, 0.2f, 1f);
            if (sparkle.GetComponent<Image>() is { } image) image.Color = image.Color with { A = 0f };
        }

        var s = Tweens.Sequence();
        if (Veil is not null) s.Insert(0f, Veil.FadeTo(1f, 0.12f));
        if (Crate is not null)
        {
            s.Insert(0.05f, Tweens.To(() => Crate.AnchoredPosition, v => Crate.AnchoredPosition = v, _crateRest, 0.4f).SetEase(Ease.OutBounce));
        }
        if (Bell is not null)
        {
            s.Insert(0.05f, Tweens.To(() => Bell.AnchoredPosition, v => Bell.AnchoredPosition = v, _bellRest, 0.4f).SetEase(Ease.OutBounce));
            // Three swings, smaller each time.
            float at = 0.45f;
            foreach (float angle in new[] { 24f, -18f, 10f, 0f })
            {
                s.Insert(at, Bell.RotateTo(angle, 0.1f).SetEase(Ease.InOutSine));
                at += 0.1f;
            }
        }
        if (Word is not null)
        {
            s.Insert(0.3f, Word.ScaleTo(1.15f, 0.18f).SetEase(Ease.OutBack));
            s.Insert(0.48f, Word.ScaleTo(1f, 0.12f));
        }
        for (int i = 0; i < Sparkles.Count; i++)
        {
            var sparkle = Sparkles[i];
            float angle = MathF.Tau * i / Sparkles.Count;
            var to = _crateRest + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 260f;
            s.Insert(0.45f, Tweens.To(() => sparkle.AnchoredPosition, v => sparkle.AnchoredPosition = v, to, 0.5f).SetEase(Ease.OutCubic));
            s.Insert(0.45f, sparkle.ScaleTo(1f, 0.25f));
            if (sparkle.GetComponent<Image>() is { } image)
            {
                s.Insert(0.45f, image.FadeTo(1f, 0.1f));
                s.Insert(0.75f, image.FadeTo(0f, 0.25f));
            }
        }
        s.Insert(0f, Tweens.Value(0f, DurationSecs, DurationSecs, t => Elapsed = t));
        _playing = s.SetLink(GameObject);
    }

    /// <summary>Ends at once where it would end.</summary>
    public void Stop()
    {
        _playing?.Complete();
        _playing = null;
    }

    private void KeepRests()
    {
        if (_restsKept) return;
        _restsKept = true;
        _crateRest = Crate?.AnchoredPosition ?? Vector2.Zero;
        _bellRest = Bell?.AnchoredPosition ?? Vector2.Zero;
    }
}
