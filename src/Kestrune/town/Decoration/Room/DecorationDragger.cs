using Kestrune.Engine.EventSystems;

namespace Kestrune.Decoration;

/// <summary>
/// A surface over the room that turns vertical drags into camera moves and lets plain taps through: a tap that
/// does not end a drag presses the first button beneath it in the same scene (never one of another scene).
/// </summary>
public sealed class DecorationDragger : ScriptBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    private readonly List<RaycastResult> _hits = new();
    private bool _isDragging;
    private bool _clearAfterFrame;

    public Action<float>? OnReportVerticalDrag { get; set; }
    public bool IsDragging => _isDragging;

    public void OnBeginDrag(PointerEventData eventData) => _isDragging = true;

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        OnReportVerticalDrag?.Invoke(eventData.Delta.Y);
    }

    public void OnEndDrag(PointerEventData eventData) => _clearAfterFrame = true;

    protected override void LateUpdate()
    {
        if (!_clearAfterFrame) return;
        _clearAfterFrame = false;
        _isDragging = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (_isDragging) return;
        _hits.Clear();
        EventSystem.Current.RaycastAll(eventData, _hits);
        var scene = GameObject.Scene;
        foreach (var hit in _hits)
        {
            if (hit.GameObject is not { } hitObject || ReferenceEquals(hitObject, GameObject)) continue;
            if (!ReferenceEquals(hitObject.Scene, scene)) return;
            var button = hitObject.GetComponentInParent<KSButton>();
            if (button is not null)
            {
                button.ForcePressButton(eventData);
                return;
            }
        }
    }
}
