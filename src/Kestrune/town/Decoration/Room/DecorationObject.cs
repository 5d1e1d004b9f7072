/*
 * Shows a room decoration through one of two graphics, a still image or a skeleton, and hides the
 * other. SetDecorationDesign picks the graphic from the data; the skeleton's asset loads
 * asynchronously, and ShownId tells whether the loaded one is still wanted. SetAnimationType is
 * the hook by which TappableDecorationObject turns its button on or off whenever the design
 * changes or is hidden.
 */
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
    /// <summary>A wall, floor, counter or rug: its picture fills the whole slot, stretched, instead of keeping its proportions.</summary>
    public bool IsSurface { get; set; }
    public SkeletonGraphic? AnimatedDecoration { get; set; }
    /// <summary>The decoration shown now, 0 for none.</summary>
    public int ShownId { get; private set; }
    public bool IsAnimatedShown => AnimatedDecoration?.GameObject.ActiveSelf == true;

    /// <summary>
    /// Does nothing for a plain decoration; the tappable kind overrides it to set up its button.
    /// </summary>
    public virtual void SetAnimationType(AnimationType type)
    {
    }

    public void SetDecorationDesign(DecorationData data, bool isHighlightEnabled)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Set before any loading starts, because SetAnimatedAsync compares it with its own id
        // afterwards.
        ShownId = data.Id;
        // Animated data on an object without a skeleton graphic falls through to the still
        // picture.
        if (data.AnimationType != AnimationType.None && AnimatedDecoration is not null)
        {
            SetAnimatedAsync(data, isHighlightEnabled).LogExceptionsFromTaskAsync();
            return;
        }
        AnimatedDecoration?.GameObject.SetActive(false);
        if (StaticDecoration is null) return;
        StaticDecoration.GameObject.SetActive(true);
        StaticDecoration.SetSpriteFromSpriteAtlas(DecorationThumbnailService.AtlasName, DecorationThumbnailService.GetRoomAssetName(data.Id));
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
        // During the load the graphic may have been destroyed or another design chosen. If 5 is
        // loading when 9 is set, ShownId is 9 by the time 5 arrives, and 5 is dropped instead of
        // replacing it.
        if (!EngineObject.IsAlive(graphic) || ShownId != data.Id) return;
        SetAnimationType(data.AnimationType);
        SetSkeletonGraphicAsset(graphic, asset);
        if (isHighlightEnabled) _ = graphic.BlinkDecoration(GameObject);
        else graphic.ResetHighlight();
    }

    public void HideItem()
    {
        // Besides marking the slot empty, this makes a skeleton load still under way end without
        // showing anything.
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
        // Starts the default animation on track 0, looping; skipped when the graphic has no
        // animation state.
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

    /// <summary>
    /// Resets the tap state for each new design, so the first tap plays "tap". The button is active
    /// only for the tap-to-switch type.
    /// </summary>
    public override void SetAnimationType(AnimationType type)
    {
        IsTapToSwitch = type == AnimationType.TapToSwitch;
        _isInTapState = false;
        if (Button is null) return;
        // Removes the listener of the previous design; with two of them, one tap would switch
        // there and back.
        Button.OnClick.RemoveAllListeners();
        Button.GameObject.SetActive(IsTapToSwitch);
        if (IsTapToSwitch) Button.OnClick.AddListener(Switch);
    }

    private void Switch()
    {
        _isInTapState = !_isInTapState;
        // Plays once without looping, unlike the default animation started when the design is set.
        AnimatedDecoration?.AnimationState?.SetAnimation(0, _isInTapState ? TapAnimationName : DefaultAnimationName, false);
    }
}
