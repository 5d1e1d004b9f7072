using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>A list animation that plays by itself when its object is created, unless started by hand.</summary>
public sealed class OnTransitionAnimation : BaseAnimation
{
    public int DelayOrder { get; set; }
    public bool IsManualStart { get; set; }

    protected override void OnCreated()
    {
        if (IsManualStart)
        {
            return;
        }
        HideParts();
        AnimateAppear(DelayOrder);
    }
}
