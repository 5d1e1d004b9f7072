/*
 * Shows the result of a credited gem purchase over the shop. PurchaseGemsScene calls Build once,
 * PurchaseGemsView.Init then connects the closing tap and hides the dialog, and each completed
 * purchase calls Display. The same object is reused for each purchase, so Display sets the text
 * and the icons anew.
 */
using System.Numerics;
using Kestrune.Engine.Assets;
using Kestrune.Engine.Audio;

namespace Kestrune.PurchaseGems;

/// <summary>The in-scene message that a gem purchase is complete: the pack's icon and the gems received. A tap
/// anywhere (or the back key) closes it.</summary>
public sealed class PurchaseGemsCompleteDialog : ScriptBehaviour
{
    public const string SoundKey = "se_purchase_complete";
    /// <summary>
    /// Build reads GemsOfferView.IconTints at each index below this count, so it must not exceed
    /// the number of tints there.
    /// </summary>
    public const int IconCount = 6;

    public Text? DescriptionText { get; set; }
    public GameObject[] Icons { get; set; } = [];
    public KSButton? OverlayButton { get; set; }
    public DialogAnimation? DialogAnimation { get; set; }
    public AudioClip? SoundClip { get; set; }

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>
    /// Called once, since each call adds another listener to the overlay. A clip already set in
    /// SoundClip is kept; otherwise the default one is loaded here, ahead of the first Display.
    /// </summary>
    public void Init(Action onClose)
    {
        OverlayButton?.OnClick.AddListener(() => onClose());
        SoundClip ??= ResourceLoader.Default.Load<AudioClip>(SoundKey);
    }

    public void Hide() => GameObject.SetActive(false);

    public void Display(int iconId, string description)
    {
        GameObject.SetActive(true);
        if (DescriptionText is not null) DescriptionText.Value = description;
        // Exactly one icon is on for an id from 0 to 5; the others go off, which also clears the
        // icon of the previous purchase.
        for (var i = 0; i < Icons.Length; i++) Icons[i].SetActive(i == iconId);
        DialogAnimation?.FadeIn(playFast: false);
        if (SoundClip is not null) SoundManager.Instance.PlaySoundEffect(SoundClip);
    }

    public static PurchaseGemsCompleteDialog Build(GameObject root)
    {
        var layer = Ui.Stretched(root, "CompleteDialog");
        var group = layer.AddComponent<CanvasGroup>();
        var overlay = Ui.Stretched(layer, "Overlay");
        Ui.Image(overlay, Theme.Dim);
        var button = overlay.AddComponent<KSButton>();
        button.SelectedOnPressedEffectName = "None";
        button.AsBackTarget();
        var panel = Ui.Rect(layer, "Body", new Vector2(540f, 960f), new Vector2(820f, 560f));
        // The panel and its icons take no raycasts, so a tap on them reaches the overlay button
        // behind.
        Ui.Panel(panel, Theme.Paper, raycastTarget: false);
        var dialog = layer.AddComponent<PurchaseGemsCompleteDialog>();
        var icons = new GameObject[IconCount];
        for (var i = 0; i < IconCount; i++)
        {
            // The icons lie on the same spot with the same size, which works because Display
            // leaves at most one of them active.
            var icon = Ui.Rect(panel, "Icon" + i, new Vector2(410f, 200f), new Vector2(200f, 200f));
            var image = Ui.Image(icon, GemsOfferView.IconTints[i], raycastTarget: false);
            image.Sprite = ResourceLoader.Default.Load<Sprite>(GemsOfferView.IconSpriteKey);
            image.PreserveAspect = true;
            icons[i] = icon;
        }
        dialog.Icons = icons;
        var description = Ui.Rect(panel, "Description", new Vector2(410f, 420f), new Vector2(740f, 140f));
        dialog.DescriptionText = Ui.Label(description, "Text", "", Theme.FontSize.Body, Theme.Ink);
        dialog.OverlayButton = button;
        var animation = layer.AddComponent<DialogAnimation>();
        animation.CanvasGroup = group;
        animation.DialogBody = panel.Transform;
        dialog.DialogAnimation = animation;
        return dialog;
    }
}
