using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Home;

/// <summary>The "+price" that rises over a table when a unit sells, then removes itself.</summary>
public sealed class HomeViewBuyEffect : ScriptBehaviour
{
    public const string ReceivedGoldAmountFormat = "+{0}";
    public const float RiseHeight = 100f;

    private Text _goldAmountText = null!;
    private RectTransform _animationTransform = null!;
    private CanvasGroup _animationCanvasGroup = null!;
    private bool _isInitialized;

    public string Text => _goldAmountText.Value;

    public static HomeViewBuyEffect Create(GameObject table)
    {
        var go = Ui.Rect(table, "HomeViewBuyEffect", new Vector2(HomeTable.Size.X / 2, -10), new Vector2(220, 70));
        var effect = go.AddComponent<HomeViewBuyEffect>();
        effect._animationTransform = go.Transform;
        effect._animationCanvasGroup = go.AddComponent<CanvasGroup>();
        effect._goldAmountText = Ui.Label(go, "Amount", "", Theme.FontSize.Body, new Color(0.85f, 0.6f, 0.05f));
        effect._goldAmountText.Bold = true;
        return effect;
    }

    public void DisplayBuyEffect(int receivedGoldAmount)
    {
        if (_isInitialized)
        {
            return;
        }
        _isInitialized = true;
        _goldAmountText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, ReceivedGoldAmountFormat,
            DigitLimiter.TrimDigits(receivedGoldAmount));
        _animationCanvasGroup.Alpha = 0f;
        Tweens.Sequence()
            .Append(_animationTransform.LocalMoveBy(new Vector3(0, -RiseHeight, 0), 0.5f))
            .Join(_animationCanvasGroup.FadeTo(1f, 0.1f))
            .Append(_animationCanvasGroup.FadeTo(0f, 0.5f))
            .AppendCallback(() => Destroy(GameObject))
            .SetLink(GameObject);
    }
}
