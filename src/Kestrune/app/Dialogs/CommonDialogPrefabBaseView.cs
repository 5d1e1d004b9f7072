using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>The layout every common dialog scene holds: title, button row, return button, outside area.</summary>
public sealed class CommonDialogPrefabBaseView : ScriptBehaviour
{
    public const float DelayedRowFadeSecs = 0.2f;
    private const float ButtonSpacing = 40f;

    public GameObject? TitleObject { get; set; }
    public Text? TitleTextComponent { get; set; }
    public KSButton? OutsideArea { get; set; }
    public RectTransform? ButtonGridTransform { get; set; }
    /// <summary>Index 0 builds the Cancel-style button, index 1 the Ok-style one.</summary>
    public Func<RectTransform, CommonDialogButtonView>[] ButtonPrefabArray { get; set; } = [];
    public KSButton? ReturnButton { get; set; }
    /// <summary>The panel behind the title, body and button row: it grows at its foot for a button's bottom text.</summary>
    public RectTransform? PanelTransform { get; set; }
    public float DelayButtonDisplay { get; set; }
    public CanvasGroup? ButtonCanvasGroup { get; set; }
    public AudioClip? SoundEffectOnOpen { get; set; }

    public Action<CommonDialogButtonData>? OnClickCustomButton { get; set; }
    public Action? OnClickReturnButton { get; set; }
    public Action? OnTapOutsideDialog { get; set; }

    private readonly List<CommonDialogButtonView> _buttonList = new();
    private readonly CancellationTokenSource _animationCancellation = new();

    public IReadOnlyList<CommonDialogButtonView> Buttons => _buttonList;

    protected override void Awake()
    {
        if (ReturnButton is not null)
        {
            ReturnButton.GameObject.SetActive(false);
            ReturnButton.OnClick.AddListener(ClickReturnButton);
        }
        OutsideArea?.OnClick.AddListener(() =>
        {
            // Outside taps wait for a delayed button row.
            if (ButtonCanvasGroup is null || ButtonCanvasGroup.Interactable)
            {
                OnTapOutsideDialog?.Invoke();
            }
        });
        if (DelayButtonDisplay != 0f && ButtonCanvasGroup is not null)
        {
            ButtonCanvasGroup.Alpha = 0f;
            ButtonCanvasGroup.Interactable = false;
        }
        if (SoundEffectOnOpen is not null)
        {
            SoundManager.Instance.PlaySoundEffect(SoundEffectOnOpen);
        }
    }

    public void SetTitleText(string? text)
    {
        if (TitleObject is null)
        {
            return;
        }
        if (string.IsNullOrEmpty(text))
        {
            TitleObject.SetActive(false);
            return;
        }
        TitleObject.SetActive(true);
        if (TitleTextComponent is { } title)
        {
            // The title is one line high: a long one (Japanese runs wide at the title's size) shrinks to its
            // line rather than wrapping over the frame's top, down to a size that still reads as a title.
            var full = _titleFontSize ??= title.FontSize;
            title.FontSize = full;
            title.Value = text;
            var natural = title.GetPreferredWidth();
            var width = title.RectTransform.Rect.Width;
            if (natural > width)
            {
                title.FontSize = MathF.Max(full * MinTitleScale, MathF.Floor(full * width / natural));
            }
        }
    }

    /// <summary>The smallest a long title shrinks to, against its built size.</summary>
    public const float MinTitleScale = 0.6f;

    private float? _titleFontSize;

    public void DisplayButton(CommonDialogButtonData buttonData)
    {
        var parent = ButtonGridTransform ?? RectTransform;
        var button = ButtonPrefabArray[(int)buttonData.Style](parent);
        button.Init(buttonData, _animationCancellation.Token);
        button.OnClick = () => ClickCustomButton(buttonData);
        if (ReturnButton?.GameObject.ActiveSelf != true && button.Button.GetComponent<BackButtonTarget>() is null)
        {
            if (buttonData.Style == CommonDialogButtonStyle.Cancel)
            {
                // The back key cancels, as a phone's back key would; where the dialog has a return button, that is the way
                // back (a Cancel-styled button may then act, as a video offer's watch button does).
                button.Button.GameObject.AddComponent<BackButtonTarget>();
                DropSoleButtonTarget();
            }
            else if (_buttonList.Count == 0)
            {
                // A dialog's only button is its one way on (OK, Close): the back key presses it, rather than ask to quit
                // over the dialog or do nothing. A second button leaves the back key to the Cancel one, if any.
                _soleButtonTarget = button.Button.GameObject.AddComponent<BackButtonTarget>();
            }
            else if (_soleButtonTarget is not null)
            {
                DropSoleButtonTarget();
                // A choice between buttons none of which cancels: the back key waits for the player's answer (this
                // target presses nothing) instead of asking to quit over the dialog.
                GameObject.AddComponent<BackButtonTarget>();
            }
        }
        _buttonList.Add(button);
        if (!string.IsNullOrEmpty(buttonData.BottomText)) MakeRoomForBottomText();
        if (DelayButtonDisplay != 0f)
        {
            button.Button.IsAudioDisabled = true;
        }
        LayoutRow();
    }

    private BackButtonTarget? _soleButtonTarget;

    /// <summary>How much the panel grows at its foot for a bottom text: the text hangs under its button, past the
    /// panel's foot otherwise, where it ran over the panel's edge onto the dim.</summary>
    public const float BottomTextRoom = 50f;

    private bool _roomForBottomText;

    private void MakeRoomForBottomText()
    {
        if (_roomForBottomText || PanelTransform is not { } panel) return;
        _roomForBottomText = true;
        // The panel's top stays put (its title and body are placed from it); only its foot moves down.
        panel.SizeDelta += new Vector2(0f, BottomTextRoom);
        panel.AnchoredPosition += new Vector2(0f, BottomTextRoom / 2f);
    }

    private void DropSoleButtonTarget()
    {
        if (_soleButtonTarget is not null && IsAlive(_soleButtonTarget)) Destroy(_soleButtonTarget);
        _soleButtonTarget = null;
    }

    /// <summary>Lines the buttons up in one centred row in the order they were added.</summary>
    private void LayoutRow()
    {
        float total = _buttonList.Sum(b => b.RectTransform.SizeDelta.X) + ButtonSpacing * (_buttonList.Count - 1);
        float x = -total / 2f;
        foreach (var button in _buttonList)
        {
            float width = button.RectTransform.SizeDelta.X;
            button.RectTransform.AnchoredPosition = new Vector2(x + width / 2f, 0f);
            x += width + ButtonSpacing;
        }
    }

    public void SetReturnButtonVisible()
    {
        (ReturnButton ?? throw new InvalidOperationException("This dialog has no return button.")).GameObject.SetActive(true);
        foreach (var button in _buttonList)
        {
            if (button.Button.GetComponent<BackButtonTarget>() is { } target && !ReferenceEquals(button.Button, ReturnButton)) Destroy(target);
        }
    }

    public void SetIsOutsideTapActive(bool isActive) => OutsideArea?.SetIsInteractable(isActive);

    public void DeactivateConfirmButtonSoundEffect()
    {
        foreach (var button in _buttonList.Where(b => b.Style == CommonDialogButtonStyle.Ok))
        {
            button.DeactivateSoundEffect();
        }
    }

    public void ActivateAllButtons()
    {
        foreach (var button in _buttonList)
        {
            button.Activate();
        }
        if (DelayButtonDisplay == 0f || ButtonCanvasGroup is null)
        {
            return;
        }
        var group = ButtonCanvasGroup;
        Tweens.Sequence()
            .AppendInterval(DelayButtonDisplay)
            .Append(Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, DelayedRowFadeSecs))
            .AppendCallback(() =>
            {
                group.Interactable = true;
                foreach (var button in _buttonList)
                {
                    button.Button.IsAudioDisabled = false;
                }
            })
            .SetLink(GameObject);
    }

    public void KillAllTweens() => _animationCancellation.Cancel();

    private void ClickCustomButton(CommonDialogButtonData data)
    {
        DeactivateAllButtons();
        OnClickCustomButton?.Invoke(data);
    }

    private void ClickReturnButton()
    {
        DeactivateAllButtons();
        OnClickReturnButton?.Invoke();
    }

    private void DeactivateAllButtons()
    {
        foreach (var button in _buttonList)
        {
            button.Deactivate();
        }
        ReturnButton?.OnClick.RemoveAllListeners();
    }

    protected override void OnDestroy() => _animationCancellation.Dispose();
}
