using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The full-screen image that catches every tap while blocking. Its image hides only at the end
/// of a frame in which the count reached 0, so a tap in the frame of the release is still caught.</summary>
public sealed class TapBlockerCanvas : ScriptBehaviour
{
    public Image? Image { get; set; }
    public Image? CounterImage { get; set; }
    public Text? CounterText { get; set; }

    internal bool RequestDeactivate { get; set; }

    public bool IsImageShown => Image is not null && Image.GameObject.ActiveSelf;

    protected override void Awake()
    {
        Image?.GameObject.SetActive(false);
        CounterImage?.GameObject.SetActive(false);
    }

    public void Activate()
    {
        RequestDeactivate = false;
        Image?.GameObject.SetActive(true);
    }

    public void Deactivate() => RequestDeactivate = true;

    protected override void Update()
    {
        // Nothing acts while the block lasts: once it has lasted a moment, the controls look it.
        var blocker = TapBlocker.Instance;
        if (blocker.IsActive && Time.UnscaledTime - blocker.ActiveSince >= TapBlocker.DisabledLookAfterSecs) HeldControls.SetBlocked(true);
    }

    protected override void LateUpdate()
    {
        if (!RequestDeactivate)
        {
            return;
        }
        RequestDeactivate = false;
        Image?.GameObject.SetActive(false);
        // They act again from the next frame on, and look it.
        HeldControls.SetBlocked(false);
    }

    public void SetCounter(int counter)
    {
        if (CounterImage is null || CounterText is null)
        {
            return;
        }
        CounterText.Value = counter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        CounterImage.Color = counter <= 0 ? Color.White : new Color(1f, 0f, 0f, 1f);
    }
}
