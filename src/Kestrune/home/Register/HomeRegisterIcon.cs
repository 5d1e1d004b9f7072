/*
 * Builds the register's coin in layers, a glow behind and a twinkle in front, and animates them
 * with tweens. Create only builds; Init fades the icon in and starts the endless bob and glow, and
 * Twinkle plays a short burst on its own layer, which is clear until then.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Masterdata;

namespace Kestrune.Home;

/// <summary>The coin that bobs over the register while sales wait there; it twinkles when a reward hint shows.</summary>
public sealed class HomeRegisterIcon : ScriptBehaviour
{
    public const float BobHeight = 10f;
    public const float BobSecs = 0.67f;

    private RectTransform _rootTransform = null!;
    private CanvasGroup _rootCanvasGroup = null!;
    private Image _effectImage = null!;
    private Image _twinkleImage = null!;

    public static HomeRegisterIcon Create(GameObject parent)
    {
        var go = Ui.Rect(parent, "HomeRegisterIcon", new Vector2(parent.Transform.SizeDelta.X / 2, 40), new Vector2(110, 110));
        var icon = go.AddComponent<HomeRegisterIcon>();
        icon._rootTransform = go.Transform;
        icon._rootCanvasGroup = go.AddComponent<CanvasGroup>();
        icon._effectImage = Ui.Panel(Ui.Stretched(go, "Glow"), new Color(1f, 0.93f, 0.5f, 0.8f), raycastTarget: false);
        var coin = Ui.Image(Ui.Stretched(go, "Coin"), Color.White, raycastTarget: false);
        coin.Sprite = ItemIconService.GetCurrencyIcon(Currency.Gold);
        coin.PreserveAspect = true;
        icon._twinkleImage = Ui.Image(Ui.Stretched(go, "Twinkle"), new Color(1f, 1f, 1f, 0f), raycastTarget: false);
        return icon;
    }

    public void Init()
    {
        _rootCanvasGroup.Alpha = 0f;
        _rootCanvasGroup.FadeTo(1f, 0.2f).SetLink(GameObject);
        // Negative y is up, so the coin rises 10 and comes back; one full bob takes 2 × 0.67 =
        // 1.34 s.
        _rootTransform.LocalMoveBy(new Vector3(0, -BobHeight, 0), BobSecs).SetLoops(-1, LoopType.Yoyo).SetLink(GameObject);
        // Create gives the glow an alpha of 0.8, the same as the fade's target, so without this
        // reset there would be nothing to pulse.
        _effectImage.Color = _effectImage.Color with { A = 0f };
        _effectImage.FadeTo(0.8f, BobSecs).SetDelay(0.33f).SetLoops(-1, LoopType.Yoyo).SetLink(GameObject);
    }

    public void Twinkle()
    {
        _twinkleImage.Color = _twinkleImage.Color with { A = 0f };
        // Six yoyo loops are three flashes of 0.7 s in and 0.7 s out, 4.2 s in all; the even count
        // leaves the layer clear again.
        _twinkleImage.FadeTo(0.8f, 0.7f).SetLoops(6, LoopType.Yoyo).SetEase(Ease.Linear).SetLink(GameObject);
    }
}
