using Kestrune.Engine.EventSystems;
using System.Numerics;
using Kestrune.Tutorials;

namespace Kestrune;

/// <summary>Marks the on-screen button that stands for going back; registered with the back key while enabled.</summary>
public sealed class BackButtonTarget : ScriptBehaviour
{
    private static readonly List<RaycastResult> _raycastResultList = new();

    [ResetOnRun]
    private static void ResetRunState() => _raycastResultList.Clear();

    private PointerEventData? _pointerEventData;

    protected override void OnEnable() => BackButton.Register(this);

    protected override void OnDisable() => BackButton.Unregister(this);

    protected override void OnDestroy() => BackButton.Unregister(this);

    public void PressDown()
    {
        var eventData = new PointerEventData
        {
            Button = MouseButton.Left,
            Position = GetCenterPosition(RectTransform),
            EligibleForClick = true,
        };
        eventData.PressPosition = eventData.Position;
        _pointerEventData = eventData;
        GameObject? hit = null;
        try
        {
            EventSystem.Current.RaycastAll(eventData.Position, _raycastResultList);
            foreach (var result in _raycastResultList)
            {
                if (result.GameObject is not null)
                {
                    hit = result.GameObject;
                    break;
                }
            }
        }
        finally
        {
            _raycastResultList.Clear();
        }
        if (hit is null)
        {
            return;
        }
        // Only a press whose handler is this target itself counts; any other handler means it is covered.
        var handler = ExecuteEvents.GetEventHandler<IPointerDownHandler>(hit);
        if (!ReferenceEquals(handler, GameObject))
        {
            return;
        }
        eventData.PointerPress = GameObject;
        eventData.RawPointerPress = hit;
        ExecuteEvents.Execute(GameObject, eventData, ExecuteEvents.PointerDownHandler);
    }

    public void Release()
    {
        var eventData = _pointerEventData;
        _pointerEventData = null;
        if (eventData?.PointerPress is not { } pressed)
        {
            return;
        }
        ExecuteEvents.Execute(pressed, eventData, ExecuteEvents.PointerUpHandler);
        ExecuteEvents.Execute(pressed, eventData, ExecuteEvents.PointerClickHandler);
    }

    /// <summary>The centre of the rectangle in world space, whatever its pivot; rotation is ignored.</summary>
    public static Vector2 GetCenterPosition(RectTransform rectTransform)
    {
        var position = rectTransform.Position;
        var pivot = rectTransform.Pivot;
        if (Vector2.DistanceSquared(pivot, new Vector2(0.5f, 0.5f)) < 1e-10f)
        {
            return new Vector2(position.X, position.Y);
        }
        var size = rectTransform.Rect.Size;
        var scale = rectTransform.LossyScale;
        var p = Vector2.Clamp(pivot, Vector2.Zero, Vector2.One);
        // Layout space runs y-down with the pivot measured from the top-left, so the same formula holds per axis.
        return new Vector2(
            position.X + size.X / 2 * scale.X * (1 - 2 * p.X),
            position.Y + size.Y / 2 * scale.Y * (1 - 2 * p.Y));
    }
}
