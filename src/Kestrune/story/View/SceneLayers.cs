using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Drawing;
using Kestrune.Engine.Tweening;

namespace Kestrune.StoryScene;

/// <summary>The background picture: the first one fades in, every later one crossfades from the one before.</summary>
public sealed class BackgroundView : ScriptBehaviour
{
    public const string MainTexturePropertyName = "_Texture1";
    public const string SecondaryTexturePropertyName = "_Texture2";
    public const string BlendValuePropertyName = "_Blend";
    public const string MainAlphaPropertyName = "_MainAlpha";

    private bool _isBackgroundDisplayed;
    private Sprite? _sprite;

    public CrossfadeImage Image { get; set; } = null!;

    /// <summary>A plain picture on the same rectangle that shows the background between crossfades: the engine
    /// draws unchanged plain pictures from a copy at the screen's size, which a crossfade cannot be.</summary>
    public Image? RestImage { get; set; }

    /// <summary>Raised with true when the picture settles opaque over the whole rectangle, with false when it
    /// starts to change again: what lies under it need not be drawn meanwhile.</summary>
    public Action<bool>? OnOpaqueChanged { get; set; }

    public bool IsOpaque { get; private set; }

    public bool IsBackgroundDisplayed => _isBackgroundDisplayed;
    /// <summary>The picture shown once the running crossfade ends.</summary>
    public Sprite? Sprite => _sprite;
    public bool IsShown => Image.GameObject.ActiveSelf && Image.MainAlpha > 0f;

    public void Init()
    {
        Image.GameObject.SetActive(false);
        Image.Blend = 1f;
        Image.MainAlpha = 1f;
        Animate();
    }

    /// <summary>From now on the crossfade draws (a tween is about to change it).</summary>
    private void Animate()
    {
        Image.Enabled = true;
        if (RestImage is { } rest)
        {
            rest.Enabled = false;
        }
        SetOpaque(false);
    }

    private void SetOpaque(bool opaque)
    {
        if (IsOpaque == opaque)
        {
            return;
        }
        IsOpaque = opaque;
        OnOpaqueChanged?.Invoke(opaque);
    }

    /// <summary>The crossfade has settled on one picture at full strength: show it as a plain picture when it fits
    /// the rectangle as it is.</summary>
    private void Settle()
    {
        if (RestImage is not { } rest || Image.Blend < 1f || Image.MainAlpha < 1f || Image.Texture2 is not { } sprite)
        {
            return;
        }
        var size = Image.RectTransform.Rect.Size;
        if (size.X <= 0f || size.Y <= 0f || MathF.Abs(sprite.Size.X / sprite.Size.Y - size.X / size.Y) > 0.01f * (size.X / size.Y))
        {
            return;
        }
        rest.Sprite = sprite;
        rest.Color = Image.Color;
        rest.Enabled = true;
        Image.Enabled = false;
        SetOpaque(Image.Color.A >= 1f && Image.GameObject.ActiveInHierarchy);
    }

    public void SetBackgroundCrossfade(ChangeBackgroundArgs args)
    {
        if (!_isBackgroundDisplayed)
        {
            SetInitialBackground(args);
            return;
        }
        Animate();
        Image.Texture1 = Image.Texture2;
        Image.Blend = 0f;
        Image.Texture2 = args.Sprite;
        var sprite = args.Sprite;
        Tweens.To(() => Image.Blend, v => Image.Blend = v, 1f, args.DurationSecs)
            .SetTarget(Image).SetLink(Image.GameObject)
            .OnComplete(() =>
            {
                Image.Color = Color.White;
                _sprite = sprite;
                Settle();
            })
            .CompleteOn(args.CancellationToken);
    }

    public void SetInitialBackground(ChangeBackgroundArgs args)
    {
        Animate();
        Image.Texture2 = args.Sprite;
        Image.Blend = 1f;
        Image.MainAlpha = 0f;
        _sprite = args.Sprite;
        Image.GameObject.SetActive(true);
        Tweens.To(() => Image.MainAlpha, v => Image.MainAlpha = v, 1f, args.DurationSecs)
            .SetEase(Ease.Linear).SetTarget(Image).SetLink(Image.GameObject)
            .OnComplete(Settle)
            .CompleteOn(args.CancellationToken);
        _isBackgroundDisplayed = true;
    }

    /// <summary>Holds a picture for a later crossfade without showing it.</summary>
    public void SetUpMaterialTextureForCrossfade(Sprite? sprite)
    {
        _isBackgroundDisplayed = true;
        Image.Blend = 1f;
        Image.Texture2 = sprite;
        _sprite = sprite;
    }

    public void SetUpMaterialTextureForFadeOut() => SetUpMaterialTextureForCrossfade(_sprite);

    public void HideBackground(HideBackgroundArgs args)
    {
        Animate();
        var go = Image.GameObject;
        Tweens.To(() => Image.MainAlpha, v => Image.MainAlpha = v, 0f, args.DurationSecs)
            .SetTarget(Image).SetLink(go)
            .OnComplete(() =>
            {
                go.SetActive(false);
                _isBackgroundDisplayed = false;
            })
            .CompleteOn(args.CancellationToken);
    }

    /// <summary>Shows the held picture at full strength at once (the start of a fade-out over a wipe).</summary>
    public void ShowHeldImmediately()
    {
        Image.MainAlpha = 1f;
        Image.Blend = 1f;
        Image.GameObject.SetActive(true);
        Settle();
    }
}

/// <summary>The full-screen cover that wipes in diagonally, tile by tile, when a story shows its first picture
/// and wipes out when it ends.</summary>
public sealed class StoryBackgroundCoverAnimation : ScriptBehaviour
{
    public const string FillPropertyName = "_Fill";
    public const string BlurSizePropertyName = "_BlurSize";
    public const string TileWidthPropertyName = "_TileWidth";
    public const string FillDirectionPropertyName = "_FillDirection";
    public const float FillDirectionFadeIn = 1f;
    public const float FillDirectionFadeOut = -1f;
    public const float FillDurationSecs = 0.75f;
    public const float BlurSize = 0.3f;

    public TiledWipeImage Image { get; set; } = null!;
    public float TextureWidth { get; set; } = 120f;

    public bool IsShown => Image.GameObject.ActiveSelf && Image.Fill > 0f;

    public void Init()
    {
        Image.BlurSize = BlurSize;
        Image.TileWidth = TextureWidth;
        Image.GameObject.SetActive(false);
    }

    public void Show()
    {
        Image.GameObject.SetActive(true);
        Image.FillDirection = FillDirectionFadeIn;
        Image.Fill = 0f;
        Tweens.Kill(Image);
        Tweens.To(() => Image.Fill, v => Image.Fill = v, TiledWipeImage.FullFill, FillDurationSecs).SetTarget(Image).SetLink(Image.GameObject);
    }

    public void Hide()
    {
        Image.FillDirection = FillDirectionFadeOut;
        Image.Fill = TiledWipeImage.FullFill;
        Tweens.Kill(Image);
        Tweens.To(() => Image.Fill, v => Image.Fill = v, 0f, FillDurationSecs).SetTarget(Image).SetLink(Image.GameObject);
    }

    public void ShowImmediately()
    {
        Tweens.Kill(Image);
        Image.FillDirection = FillDirectionFadeIn;
        Image.Fill = TiledWipeImage.FullFill;
        Image.GameObject.SetActive(true);
    }

    public void HideImmediately()
    {
        Tweens.Kill(Image);
        Image.GameObject.SetActive(false);
    }

    public void SetSprite(Sprite? sprite) => Image.Sprite = sprite;
}

/// <summary>The colour curtain of the fade steps.</summary>
public sealed class FadeCurtainView : ScriptBehaviour
{
    public Image Curtain { get; set; } = null!;

    public bool IsShown => Curtain.GameObject.ActiveSelf && Curtain.Color.A > 0f;

    public void Init() => Curtain.GameObject.SetActive(false);

    public void FadeOut(FadeOutArgs args)
    {
        Curtain.Color = new Color(0f, 0f, 0f, 0f);
        Curtain.GameObject.SetActive(true);
        Curtain.ColorTo(args.Color, args.DurationSecs).CompleteOn(args.CancellationToken);
    }

    public void FadeIn(FadeInArgs args)
    {
        var go = Curtain.GameObject;
        Curtain.ColorTo(new Color(0f, 0f, 0f, 0f), args.DurationSecs).OnComplete(() => go.SetActive(false)).CompleteOn(args.CancellationToken);
    }
}

/// <summary>An item's icon popping up, with a glow for rare items and its sound.</summary>
public sealed class ItemIconDialogView : ScriptBehaviour
{
    public RectTransform IconGroup { get; set; } = null!;
    public Image IconImage { get; set; } = null!;
    public GameObject RareEffect { get; set; } = null!;
    public AudioClip? AppearSoundEffect { get; set; }
    public ReceivedItemBaseSpriteSetter SpriteSetter { get; } = new();

    public bool IsShown => IconGroup.GameObject.ActiveSelf;

    public void ShowIcon(DisplayItemIconArgs args)
    {
        SpriteSetter.SetAlchemyItemSprite(IconImage, args.ItemData.ItemId);
        RareEffect.SetActive(args.ItemData.IsRare);
        IconGroup.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        IconGroup.GameObject.SetActive(true);
        IconGroup.ScaleTo(1f, args.DurationSecs).CompleteOn(args.CancellationToken);
        SoundManager.Instance.PlaySoundEffect(AppearSoundEffect);
    }

    public void Hide(HideDialogArgs args) => HideImmediate();

    public void HideImmediate()
    {
        Tweens.Kill(IconGroup);
        IconGroup.GameObject.SetActive(false);
    }
}

/// <summary>The two-option choice of a branch.</summary>
public sealed class StoryBranchView : ScriptBehaviour
{
    public const float AnimationDurationSecs = 0.2f;
    public const float ClosedScale = 0.8f;

    public CanvasGroup Group { get; set; } = null!;
    public KSButton[] OptionButtons { get; set; } = [];
    public Text[] OptionTexts { get; set; } = [];

    public Action<int>? OnSelection { get; set; }

    public bool IsOpen => GameObject.ActiveSelf;

    public void Init()
    {
        RectTransform.LocalScale = new Vector3(ClosedScale, ClosedScale, 1f);
        GameObject.SetActive(false);
    }

    public void Open(IReadOnlyList<BranchSelection> selections)
    {
        for (int i = 0; i < OptionButtons.Length && i < selections.Count; i++)
        {
            var selection = selections[i];
            OptionTexts[i].Value = selection.Text;
            OptionButtons[i].OnClick.RemoveAllListeners();
            OptionButtons[i].OnClick.AddListener(() => OnSelection?.Invoke(selection.Index));
        }
        Group.Alpha = 0f;
        GameObject.SetActive(true);
        Tweens.Sequence()
            .Append(RectTransform.ScaleTo(1f, AnimationDurationSecs))
            .Join(Group.FadeTo(1f, AnimationDurationSecs))
            .SetLink(GameObject);
    }

    public void Close()
    {
        var go = GameObject;
        Tweens.Sequence()
            .Append(RectTransform.ScaleTo(ClosedScale, AnimationDurationSecs))
            .Join(Group.FadeTo(0f, AnimationDurationSecs))
            .OnComplete(() => go.SetActive(false))
            .SetLink(GameObject);
    }
}
