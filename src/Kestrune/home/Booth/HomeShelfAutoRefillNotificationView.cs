using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Home;

/// <summary>The notice that the day's refill restocked the shelves: it pops in over the shop's controls, stays 3 s and goes.</summary>
public sealed class HomeShelfAutoRefillNotificationView : ScriptBehaviour
{
    public const string TextKey = "ui_home_auto_refill";
    public const float PopSecs = 0.165f;
    public const float HoldSecs = 3f;

    private CanvasGroup _canvasGroup = null!;

    public bool IsShown => _canvasGroup.Alpha > 0f;

    public static HomeShelfAutoRefillNotificationView Create(GameObject parent, Vector2 centre)
    {
        var go = Ui.Rect(parent, "AutoRefillNotification", centre, new Vector2(900, 140));
        Ui.Panel(go, new Color(0.36f, 0.62f, 0.38f, 0.95f));
        Ui.TextLabel(go, TextKey, Theme.FontSize.Body, Color.White).Bold = true;
        var view = go.AddComponent<HomeShelfAutoRefillNotificationView>();
        view._canvasGroup = go.AddComponent<CanvasGroup>();
        return view;
    }

    public void Init() => EnableCanvasGroup(false);

    public void EnableCanvasGroup(bool enabled)
    {
        if (!enabled)
        {
            _canvasGroup.Alpha = 0f;
        }
        _canvasGroup.BlocksRaycasts = enabled;
        _canvasGroup.Interactable = enabled;
    }

    public void Display()
    {
        var t = RectTransform;
        Tweens.Kill(t);
        // Shortcuts are added to the shop after it is built: the notice comes to the front of them when it shows.
        t.SetAsLastSibling();
        t.LocalScale = CreateEqualVector3(0.8f);
        _canvasGroup.Alpha = 0f;
        EnableCanvasGroup(true);
        Tweens.Sequence()
            .Append(t.ScaleTo(CreateEqualVector3(1.05f), PopSecs))
            .Join(_canvasGroup.FadeTo(1f, PopSecs))
            .Append(t.ScaleTo(CreateEqualVector3(1f), PopSecs))
            .AppendInterval(HoldSecs)
            .Append(t.ScaleTo(CreateEqualVector3(0.8f), PopSecs))
            .Join(_canvasGroup.FadeTo(0f, PopSecs))
            .AppendCallback(() => EnableCanvasGroup(false))
            .SetTarget(t)
            .SetLink(GameObject);
    }

    public static Vector3 CreateEqualVector3(float value) => new(value, value, 1f);
}
