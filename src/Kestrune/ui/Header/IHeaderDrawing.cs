namespace Kestrune.Common.Header;

/// <summary>What the header's widgets do for one update; the header view draws, tests record.</summary>
public interface IHeaderDrawing
{
    void SetLevelText(LevelTrack track, int level);

    /// <summary>Both gauges of the track (main and preview) at once.</summary>
    void SetGauges(LevelTrack track, float fill);

    /// <summary>Shows the maximum marker; the gauges go to 0.</summary>
    void SetMaximum(LevelTrack track);

    void DisplayRating(int rating);

    /// <summary>Counts gold and gems from <paramref name="from"/> (none: at once) to <paramref name="to"/>; not awaited.</summary>
    void AnimateCurrencies(HeaderData? from, HeaderData to);

    /// <summary>Moves the track's gauges to <paramref name="fill"/>, then calls <paramref name="done"/>.</summary>
    void MoveGauge(LevelTrack track, float fill, Action done);

    /// <summary>Opens the level-up popup; <paramref name="onClose"/> hears once whether the player closed it.</summary>
    void OpenLevelUpPopup(LevelTrack track, int levelBefore, int levelAfter, Action<bool> onClose);
}
