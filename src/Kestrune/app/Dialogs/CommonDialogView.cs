using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>The view side that a concrete dialog fills with its body.</summary>
public interface IDialogView<in TBody>
{
    void DisplayBody(TBody? body);
}

/// <summary>Fixed layout values of a dialog: its block's final y and height and its button row's final y.</summary>
public abstract class DialogSizeDataBaseProvider
{
    public abstract float DialogY { get; protected set; }
    public abstract float DialogHeight { get; protected set; }
    public abstract float DialogButtonY { get; protected set; }
}

/// <summary>The two shared components a common dialog view forwards to.</summary>
public interface ICommonDialogViewParts
{
    CommonDialogPrefabBaseView BaseView { get; set; }
    CommonDialogAnimation Animation { get; set; }
}

/// <summary>The generic view of the common dialogs; forwards to the layout and animation components.</summary>
public abstract class CommonDialogView<TBody> : View, IDialogView<TBody>, ICommonDialogViewParts
{
    public CommonDialogPrefabBaseView BaseView { get; set; } = null!;
    public CommonDialogAnimation Animation { get; set; } = null!;

    public Action<CommonDialogButtonData>? OnClickCustomButton { get; set; }
    public Action? OnClickReturnButton { get; set; }
    public Action? OnTapOutsideDialog { get; set; }

    public override void Init()
    {
    }

    public abstract void DisplayBody(TBody? body);

    public void AfterSubscription()
    {
        BaseView.OnClickCustomButton = OnClickCustomButton;
        BaseView.OnClickReturnButton = OnClickReturnButton;
        BaseView.OnTapOutsideDialog = OnTapOutsideDialog;
    }

    public void SetDialogPositionAndSizeData(DialogSizeDataBaseProvider sizeData) => Animation.SetDialogPositionAndSize(sizeData);

    public void OnLoadAllFeatures() => OpenAsync().LogExceptionsFromTaskAsync();

    private async Task OpenAsync()
    {
        Animation.ApplyDialogPositionAndSizeData();
        try
        {
            await Animation.DialogFadeIn();
        }
        catch (OperationCanceledException)
        {
            // The dialog went away while opening: nothing left to enable.
            return;
        }
        BaseView.ActivateAllButtons();
    }

    public void SetTitleText(string? text) => BaseView.SetTitleText(text);

    public void DisplayButton(CommonDialogButtonData buttonData) => BaseView.DisplayButton(buttonData);

    public void SetReturnButtonVisible() => BaseView.SetReturnButtonVisible();

    public void SetIsOutsideTapAreaActive(bool isActive) => BaseView.SetIsOutsideTapActive(isActive);

    public void DisappearDialog(CommonDialogDisappearTimer timer) => Animation.DisappearDialog(timer);

    public void KillAllTweens()
    {
        Animation.KillAllTweens();
        BaseView.KillAllTweens();
    }

    public void DeactivateConfirmButtonSoundEffect() => BaseView.DeactivateConfirmButtonSoundEffect();

    public IButtonDescription RequestButton(int index) => BaseView.Buttons[index];
}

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
            ReturnButton.onClick.AddListener(ClickReturnButton);
        }
        OutsideArea?.onClick.AddListener(() =>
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
        if (TitleTextComponent is not null)
        {
            TitleTextComponent.Value = text;
        }
    }

    public void DisplayButton(CommonDialogButtonData buttonData)
    {
        var parent = ButtonGridTransform ?? RectTransform;
        var button = ButtonPrefabArray[(int)buttonData.Style](parent);
        button.Init(buttonData, _animationCancellation.Token);
        button.OnClick = () => ClickCustomButton(buttonData);
        if (buttonData.Style == CommonDialogButtonStyle.Cancel && button.Button.GetComponent<BackButtonTarget>() is null)
        {
            // The back key cancels, as a phone's back key would.
            button.Button.GameObject.AddComponent<BackButtonTarget>();
        }
        _buttonList.Add(button);
        if (DelayButtonDisplay != 0f)
        {
            button.Button.IsAudioDisabled = true;
        }
        LayoutRow();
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

    public void SetReturnButtonVisible() =>
        (ReturnButton ?? throw new InvalidOperationException("This dialog has no return button.")).GameObject.SetActive(true);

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
        ReturnButton?.onClick.RemoveAllListeners();
    }

    protected override void OnDestroy() => _animationCancellation.Dispose();
}

/// <summary>One created dialog button.</summary>
public sealed class CommonDialogButtonView : ScriptBehaviour, IButtonDescription
{
    public Text? Label { get; set; }
    public KSButton Button { get; set; } = null!;
    public GameObject? BubbleObjectGroup { get; set; }
    public Text? BubbleText { get; set; }
    public GameObject? TopRibbonObjectGroup { get; set; }
    public Text? TopRibbonText { get; set; }
    public GameObject? BottomTextObjectGroup { get; set; }
    public Text? BottomText { get; set; }
    public Image? BrushEffect { get; set; }

    public CommonDialogButtonStyle Style { get; private set; }
    public Action? OnClick { get; set; }

    public RectTransform BaseTransform => RectTransform;

    /// <summary>Ends when the disabled seconds have passed (or at once without any).</summary>
    public Task DisableTimer { get; private set; } = Task.CompletedTask;

    public void Init(CommonDialogButtonData buttonData, CancellationToken cancellation)
    {
        Style = buttonData.Style;
        if (BrushEffect is not null) BrushEffect.FillAmount = 0f;
        Button.SetIsInteractable(buttonData.IsInteractable);
        if (!buttonData.IsInteractable)
        {
            Button.SetPlaySoundOnClick(KSButton.KSButtonSoundType.InactiveSound);
        }
        if (Label is not null) Label.Value = buttonData.Text;
        if (BottomText is not null) BottomText.Value = buttonData.BottomText ?? "";
        ShowOptional(BubbleObjectGroup, BubbleText, buttonData.TopBubbleText);
        ShowOptional(BottomTextObjectGroup, BottomText, buttonData.BottomText);
        ShowOptional(TopRibbonObjectGroup, TopRibbonText, buttonData.TopRibbonText);
        Button.onClick.AddListener(() => OnClick?.Invoke());
        DisableTimer = DisableForAsync(buttonData.DisableSeconds);
        DisableTimer.LogExceptionsFromTaskAsync();
    }

    private static void ShowOptional(GameObject? group, Text? text, string? value)
    {
        if (string.IsNullOrEmpty(value) || group is null)
        {
            return;
        }
        group.SetActive(true);
        if (text is not null) text.Value = value;
    }

    private async Task DisableForAsync(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }
        Button.SetIsInteractable(false);
        await GameDelay.Seconds(seconds, realtime: true);
        if (IsAlive(Button))
        {
            Button.SetIsInteractable(true);
        }
    }

    public void UpdateText(string text)
    {
        if (Label is not null) Label.Value = text;
    }

    public void DeactivateSoundEffect() => Button.SetPlaySoundOnClick(KSButton.KSButtonSoundType.None);

    public void Activate()
    {
    }

    public void Deactivate()
    {
    }
}

/// <summary>Keeps a thin line crisp: its position snaps to whole output pixels after every frame's updates.</summary>
public sealed class ConstantSizeLine : ScriptBehaviour
{
    protected override void Awake()
    {
        // Layout units are reference pixels and canvases are not scaled, so the size needs no correction.
        float scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        RectTransform.LocalScale /= scale;
    }

    protected override void LateUpdate()
    {
        float pixels = Screen.Scale;
        if (pixels <= 0f)
        {
            return;
        }
        var p = RectTransform.Position;
        float x = (float)(Math.Round(p.X * pixels, MidpointRounding.ToEven) / pixels);
        float y = (float)(Math.Round(p.Y * pixels, MidpointRounding.ToEven) / pixels);
        if (x != p.X || y != p.Y)
        {
            RectTransform.Position = new System.Numerics.Vector3(x, y, p.Z);
        }
    }
}
