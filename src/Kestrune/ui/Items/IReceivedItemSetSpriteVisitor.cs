using Kestrune.Engine;

namespace Kestrune;

/// <summary>Sets the icon of each kind of displayable item.</summary>
public interface IReceivedItemSetSpriteVisitor
{
    void SetGemSprite(Image target);
    void SetGoldSprite(Image target);
    void SetExperienceSprite(Image target);
    void SetDecoItemSprite(Image target, int decoItemId);
    void SetAlchemyItemSprite(Image target, int itemId);
}
