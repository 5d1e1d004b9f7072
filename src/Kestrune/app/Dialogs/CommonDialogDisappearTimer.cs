namespace Kestrune;

/// <summary>The timing of a dialog's closing: how long it stays readable, then how long it fades.</summary>
public class CommonDialogDisappearTimer
{
    public float ReadDurationSecs { get; }
    public float FadeDurationSecs { get; }

    public CommonDialogDisappearTimer(float readDurationSecs, float fadeDurationSecs)
    {
        ReadDurationSecs = readDurationSecs;
        FadeDurationSecs = fadeDurationSecs;
    }

    public float TotalDurationSecs => ReadDurationSecs + FadeDurationSecs;
}
