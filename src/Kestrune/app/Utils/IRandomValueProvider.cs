namespace Kestrune;

/// <summary>A source of random integers in [minInclusive, maxExclusive); injectable so rolls can be scripted.</summary>
public interface IRandomValueProvider
{
    int Next(int minInclusive, int maxExclusive);
}
