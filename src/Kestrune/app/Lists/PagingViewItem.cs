using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Engine.EventSystems;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>Base of every item view a pager shows.</summary>
public class PagingViewItem : ScriptBehaviour
{
    private RectTransform? _rectTransform;

    public new RectTransform RectTransform => _rectTransform ??= base.RectTransform;

    /// <summary>Called once when the pool creates the view.</summary>
    public virtual void OnCreate()
    {
    }
}
