/*
 * Supplies the display name for each reward kind, by id where needed.
 */
using Kestrune.Engine;

namespace Kestrune;

public interface IReceivedItemNameTextProvider
{
    string GetGemNameText();
    string GetGoldNameText();
    string GetExperienceNameText();
    string GetDecoItemNameText(int id);
    string GetAlchemyItemNameText(int id);
}
