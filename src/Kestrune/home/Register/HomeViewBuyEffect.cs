using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Home;

/// <summary>The "+price" that rises over a table when a unit sells, then puts itself away. A selling shop shows one
/// every few frames, so a finished one waits, hidden, under its table for the next sale there instead of being
/// built again (objects, text and their first layout each time), and plays its rise again.</summary>
public sealed class HomeViewBuyEffect : ScriptBehaviour
{
    public const string ReceivedGoldAmountFormat = "+{0}";
    public const float RiseHeight = 100f;

    private Text _goldAmountText = null!;
    private RectTransform _animationTransform = null!;
    private CanvasGroup _animationCanvasGroup = null!;
    private bool _isInitialized;
    private Vector2 _restPosition;
    private Action _finish = null!;
    private Sequence? _rise;

    public string Text => _goldAmountText.Value;

    /// <summary>Shows the price over <paramref name="table"/> with a put-away effect of the table's, or a new one.</summary>
    public static HomeViewBuyEffect Show(GameObject table, int receivedGoldAmount)
    {
        var effect = PutAway(table);
        if (effect is null)
        {
            effect = Create(table);
        }
        else
        {
            // As a new one would be: on top of the table's other children, at the start of its rise.
            effect.GameObject.SetActive(true);
            effect._animationTransform.SetAsLastSibling();
            effect._animationTransform.AnchoredPosition = effect._restPosition;
            effect._isInitialized = false;
        }
        effect.DisplayBuyEffect(receivedGoldAmount);
        return effect;
    }

    private static HomeViewBuyEffect? PutAway(GameObject table)
    {
        var children = table.Transform;
        for (var i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i).GameObject;
            if (!child.ActiveSelf && child.GetComponent<HomeViewBuyEffect>() is { } effect)
                return effect;
        }
        return null;
    }

    public static HomeViewBuyEffect Create(GameObject table)
    {
        var go = Ui.Rect(table, "HomeViewBuyEffect", new Vector2(HomeTable.Size.X / 2, -10), new Vector2(220, 70));
        var effect = go.AddComponent<HomeViewBuyEffect>();
        effect._animationTransform = go.Transform;
        effect._animationCanvasGroup = go.AddComponent<CanvasGroup>();
        effect._goldAmountText = Ui.Label(go, "Amount", "", Theme.FontSize.Body, new Color(0.85f, 0.6f, 0.05f));
        effect._goldAmountText.Bold = true;
        effect._restPosition = effect._animationTransform.AnchoredPosition;
        effect._finish = () => effect.GameObject.SetActive(false);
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
        // The rise of an effect put away is played again (back at its rest and clear, as it first started).
        if (_rise is not null)
        {
            _rise.Restart();
            return;
        }
        _rise = Tweens.Sequence()
            .Append(_animationTransform.LocalMoveBy(new Vector3(0, -RiseHeight, 0), 0.5f))
            .Join(_animationCanvasGroup.FadeTo(1f, 0.1f))
            .Append(_animationCanvasGroup.FadeTo(0f, 0.5f))
            .AppendCallback(_finish)
            .SetLink(GameObject);
    }
}
