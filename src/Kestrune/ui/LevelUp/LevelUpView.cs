/*
 * Builds the layer for a level track and plays it, which needs SetLevelUpType to run before
 * DisplayLevelAnimation.
 */
using Kestrune.Engine;

namespace Kestrune;

public sealed class LevelUpView : View
{
    public RectTransform? Canvas { get; set; }
    public Func<RectTransform, LevelUpLayer>? ShopLayerTemplate { get; set; }
    public Func<RectTransform, LevelUpLayer>? AlchemyLayerTemplate { get; set; }
    public LevelUpLayer? Layer { get; private set; }
    public Action? OnClose { get; set; }

    public override void Init()
    {
    }

    public void SetLevelUpType(LevelUpType type)
    {
        var template = type switch
        {
            LevelUpType.Shop => ShopLayerTemplate,
            LevelUpType.Alchemy => AlchemyLayerTemplate,
            _ => throw new ArgumentException($"Level up type {type} not supported.", nameof(type)),
        };
        // A template that was not set leaves Layer null instead of throwing; DisplayLevelAnimation
        // handles that case.
        Layer = template?.Invoke(Canvas ?? RectTransform);
    }

    public void DisplayLevelAnimation(DisplayNewLevelArgs args)
    {
        // With no layer there is no button to close, so the close is reported at once and the
        // scene does not stay open empty.
        if (Layer is null)
        {
            OnClose?.Invoke();
            return;
        }
        Layer.OnClose = OnClose;
        Layer.StartAnimation(args);
    }
}
