namespace Kestrune;

/// <summary>Why the count may not grow, as shown to the player.</summary>
public interface ISelectItemCountIncreaseImpossibleReason
{
    string GetImpossibleReason();
}
