using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Home;

/// <summary>
/// The assistant's speech bubble: the hint's pages one after another, sharing the hint's display time (each page
/// pops up over 0.2 s, then stays its share in whole seconds). The hint counts as displayed after its mandatory
/// time, whatever the pages are doing.
/// </summary>
public sealed class HomeHintView : ScriptBehaviour
{
    public const float StartDelaySecs = 0.5f;
    public const float PopSecs = 0.2f;
    public const float PopScale = 0.95f;

    internal RectTransform Bubble { get; set; } = null!;
    internal Text TextLabel { get; set; } = null!;

    private Action<HintService.Hint>? _onDidComplete;

    public bool IsBubbleShown => Bubble.GameObject.ActiveSelf;
    public string ShownText => TextLabel.Value;

    public void Init(Action<HintService.Hint> onDidComplete)
    {
        _onDidComplete = onDidComplete;
        Bubble.GameObject.SetActive(false);
    }

    public void Show(HintService.Hint hint)
    {
        ArgumentNullException.ThrowIfNull(hint);
        var settings = MasterData.Instance?.hintSettingsList.FirstOrDefault();
        var total = settings?.total_display_duration_sec ?? 0;
        var mandatory = settings?.mandatory_display_duration_sec ?? 0;
        var pages = hint.ProcessedTexts;
        if (pages.Count > 0)
        {
            var pageSecs = total / pages.Count;
            var sequence = Tweens.Sequence().AppendInterval(StartDelaySecs);
            foreach (var page in pages)
            {
                sequence.AppendCallback(() =>
                {
                    Bubble.GameObject.SetActive(true);
                    Bubble.LocalScale = new Vector3(PopScale, PopScale, 1f);
                    TextLabel.Value = page;
                });
                sequence.Append(Bubble.ScaleTo(1f, PopSecs));
                sequence.AppendInterval(pageSecs);
                sequence.AppendCallback(() => Bubble.GameObject.SetActive(false));
            }
            sequence.SetLink(GameObject);
        }
        Tweens.DelayedCall(mandatory, () => _onDidComplete?.Invoke(hint), unscaled: true).SetLink(GameObject);
    }
}
