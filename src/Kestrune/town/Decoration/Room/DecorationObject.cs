using Kestrune.Engine.Drawing;
using Kestrune.Engine.Skeletal;
using Kestrune.Masterdata;

namespace Kestrune.Decoration;

/// <summary>One room category's decoration: a still picture, or a skeleton for an animated one. A decoration just
/// set flashes white when highlighting is on.</summary>
public class DecorationObject : ScriptBehaviour
{
    public const string DefaultAnimationName = "default";

    public FillColorImage? StaticDecoration { get; set; }
    /// <summary>A wall or a floor: the whole surface takes the decoration's own colour instead of a picture.</summary>
    public bool IsSurface { get; set; }
    public SkeletonGraphic? AnimatedDecoration { get; set; }
    /// <summary>The decoration shown now, 0 for none.</summary>
    public int ShownId { get; private set; }
    public bool IsAnimatedShown => AnimatedDecoration?.GameObject.ActiveSelf == true;

    public virtual void SetAnimationType(AnimationType type)
    {
    }

    public void SetDecorationDesign(DecorationData data, bool isHighlightEnabled)
    {
        ArgumentNullException.ThrowIfNull(data);
        ShownId = data.Id;
        if (data.AnimationType != AnimationType.None && AnimatedDecoration is not null)
        {
            SetAnimatedAsync(data, isHighlightEnabled).LogExceptionsFromTaskAsync();
            return;
        }
        AnimatedDecoration?.GameObject.SetActive(false);
        if (StaticDecoration is null) return;
        StaticDecoration.GameObject.SetActive(true);
        if (IsSurface) StaticDecoration.Color = SurfaceColour(data.Id, data.Category == DecorationItemCategory.Counter ? 0.45f : 0.62f);
        else StaticDecoration.SetSpriteFromSpriteAtlas(DecorationThumbnailService.AtlasName, DecorationThumbnailService.GetRoomAssetName(data.Id));
        SetAnimationType(AnimationType.None);
        if (isHighlightEnabled) StaticDecoration.BlinkDecoration(GameObject);
        else StaticDecoration.ResetHighlight();
    }

    private async Task SetAnimatedAsync(DecorationData data, bool isHighlightEnabled)
    {
        var graphic = AnimatedDecoration!;
        StaticDecoration?.GameObject.SetActive(false);
        graphic.GameObject.SetActive(true);
        var asset = await KSAssetLoader.Instance.LoadAssetOnceAsync<SkeletonData>(DecorationThumbnailService.GetRoomAssetName(data.Id));
        if (!EngineObject.IsAlive(graphic) || ShownId != data.Id) return;
        SetAnimationType(data.AnimationType);
        SetSkeletonGraphicAsset(graphic, asset);
        if (isHighlightEnabled) _ = graphic.BlinkDecoration(GameObject);
        else graphic.ResetHighlight();
    }

    /// <summary>A calm colour of the decoration's own, so another wallpaper or floor shows at once.</summary>
    public static Color SurfaceColour(int id, float lightness = 0.62f)
    {
        var hash = (uint)id * 2654435761u;
        float Part(int shift) => lightness + ((hash >> shift) & 0xFF) / 255f * 0.3f;
        return new Color(Part(0), Part(8), Part(16));
    }

    public void HideItem()
    {
        ShownId = 0;
        StaticDecoration?.GameObject.SetActive(false);
        AnimatedDecoration?.GameObject.SetActive(false);
        SetAnimationType(AnimationType.None);
    }

    public void PrepareForLeavingScene()
    {
        StaticDecoration?.ResetHighlight();
        AnimatedDecoration?.ResetHighlight();
    }

    public static void SetSkeletonGraphicAsset(SkeletonGraphic graphic, SkeletonData? asset)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        graphic.SkeletonData = asset;
        graphic.Initialize(true);
        graphic.AnimationState?.SetAnimation(0, DefaultAnimationName, true);
    }
}

/// <summary>A decoration that switches between its "tap" and "default" animations on each tap, when it is made so.</summary>
public sealed class TappableDecorationObject : DecorationObject
{
    public const string TapAnimationName = "tap";

    private bool _isInTapState;

    public KSButton? Button { get; set; }
    public bool IsTapToSwitch { get; private set; }

    public override void SetAnimationType(AnimationType type)
    {
        IsTapToSwitch = type == AnimationType.TapToSwitch;
        _isInTapState = false;
        if (Button is null) return;
        Button.OnClick.RemoveAllListeners();
        Button.GameObject.SetActive(IsTapToSwitch);
        if (IsTapToSwitch) Button.OnClick.AddListener(Switch);
    }

    private void Switch()
    {
        _isInTapState = !_isInTapState;
        AnimatedDecoration?.AnimationState?.SetAnimation(0, _isInTapState ? TapAnimationName : DefaultAnimationName, false);
    }
}
