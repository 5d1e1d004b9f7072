namespace Kestrune;

/// <summary>A text that takes its value from the localization store and can be refreshed (the kit's <see cref="TextLabel"/>).</summary>
public interface ILocalizedText
{
    void ForceUpdate();
}
