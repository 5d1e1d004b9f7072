/*
 * Builds the level-up popup and plays it from appearance to close. BuildShop and BuildAlchemy pass
 * a title key and a colour to the shared Build, which creates the object tree, fills the layer's
 * properties and leaves the animated part inactive. StartAnimation writes the two levels, shows
 * that part and starts the tweens and the sound. The close button then leads through Close and its
 * fade to Finish, which invokes OnClose, so that callback has to be set before the fade ends.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Skeletal;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The celebration: rays turning, the player character, "Lv.old" and the new level, a close button.</summary>
public sealed class LevelUpLayer : ScriptBehaviour
{
    public const string LevelBeforeFormat = "Lv.{0}";
    public const string SkeletonIdlePose = "idle";
    public const float LightTurnSecs = 40f;

    public GameObject? AnimationObject { get; set; }
    public CanvasGroup? CanvasGroup { get; set; }
    public SkeletonGraphic? PlayerSkeleton { get; set; }
    public RectTransform? Light { get; set; }
    public RectTransform? Banner { get; set; }
    public Text? LevelBeforeText { get; set; }
    public Text? LevelAfterText { get; set; }
    public KSButton? CloseButton { get; set; }
    public float FadeOutDurationSecs { get; set; } = 0.3f;
    public AudioClip? LevelUpSoundEffect { get; set; }
    public Action? OnClose { get; set; }

    protected override void Awake() => AnimationObject?.SetActive(false);

    public void StartAnimation(DisplayNewLevelArgs args)
    {
        SetLevelText(args.LevelBefore, args.LevelAfter);
        CloseButton?.OnClick.AddListener(Close);
        // Close leaves the group faded to 0, so a layer started again would stay invisible without
        // this reset.
        if (CanvasGroup is not null) CanvasGroup.Alpha = 1f;
        AnimationObject?.SetActive(true);
        PlayerSkeleton?.AnimationState?.SetAnimation(0, SkeletonIdlePose, true);
        if (Banner is not null)
        {
            // The banner starts at 0.4 of its size and grows to 1 in 0.35 seconds; the OutBack
            // ease shoots a little past 1 before it settles.
            Banner.LocalScale = new Vector3(0.4f, 0.4f, 1f);
            Banner.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack).SetLink(Banner.GameObject);
        }
        // One relative turn of 360 degrees in 40 seconds is 9 degrees a second, and the linear
        // ease keeps that speed where one loop meets the next.
        Light?.RotateTo(360f, LightTurnSecs).SetRelative().SetEase(Ease.Linear).SetLoops(-1).SetLink(Light.GameObject);
        SoundManager.Instance.PlayMusicEffect(LevelUpSoundEffect);
    }

    public void SetLevelText(int levelBefore, int levelAfter)
    {
        // The old level carries the prefix and the new one is the bare number: 9 and 10 show as
        // "Lv.9" and "10". The invariant culture keeps the digits independent of the device's
        // language.
        if (LevelBeforeText is not null) LevelBeforeText.Value = string.Format(CultureInfo.InvariantCulture, LevelBeforeFormat, levelBefore);
        if (LevelAfterText is not null) LevelAfterText.Value = levelAfter.ToString(CultureInfo.InvariantCulture);
    }

    public void Close()
    {
        // Removing the listeners first means a second tap during the fade does not start another
        // fade and a second Finish.
        CloseButton?.OnClick.RemoveAllListeners();
        // Without a canvas group there is no fade whose end could call Finish, so it is called
        // directly and OnClose still runs.
        if (CanvasGroup is null)
        {
            Finish();
            return;
        }
        CanvasGroup.FadeTo(0f, FadeOutDurationSecs).SetLink(GameObject).OnComplete(Finish);
    }

    private void Finish()
    {
        // The popup is hidden before the callback, because the callback may unload the scene this
        // layer belongs to.
        AnimationObject?.SetActive(false);
        OnClose?.Invoke();
    }

    public static LevelUpLayer BuildShop(RectTransform parent) => Build(parent, "ui_levelup_shop", Theme.ShopLevel);

    public static LevelUpLayer BuildAlchemy(RectTransform parent) => Build(parent, "ui_levelup_alchemy", Theme.AlchemyLevel);

    private static LevelUpLayer Build(RectTransform parent, string titleKey, Color colour)
    {
        var root = Ui.Stretched(parent.GameObject, "LevelUpLayer");
        var layer = root.AddComponent<LevelUpLayer>();
        layer.CanvasGroup = root.AddComponent<CanvasGroup>();
        var animation = Ui.Stretched(root, "Animation");
        layer.AnimationObject = animation;
        Ui.Image(animation, new Color(0f, 0f, 0f, 0.7f));
        var light = Ui.Rect(animation, "Light", new Vector2(540, 800), new Vector2(1500, 1500));
        var rays = Ui.Image(light, colour.WithAlpha(0.35f), raycastTarget: false);
        // When the ray picture does not load, the kit's spinner turns in its place.
        rays.Sprite = Engine.Assets.ResourceLoader.Default.Load<Sprite>("fx_light_rays") ?? KitArt.Spinner;
        layer.Light = light.Transform;

        var chara = Ui.Rect(animation, "Player", new Vector2(540, 1320), new Vector2(400, 600));
        var skeleton = chara.AddComponent<SkeletonGraphic>();
        // The shop owner: the first character of the paper-doll set.
        skeleton.InitialSkinName = CharacterRig.BustupSkinPrefix + "1";
        skeleton.SkeletonData = CharacterRig.CreateCharacter();
        skeleton.Scale = 1.5f;
        layer.PlayerSkeleton = skeleton;

        var banner = Ui.Rect(animation, "Banner", new Vector2(540, 520), new Vector2(860, 360));
        Ui.Panel(banner, colour, raycastTarget: false);
        layer.Banner = banner.Transform;
        // Positions inside the banner count from its own box: 430 is the middle of its 860 width,
        // and the two levels sit 200 to either side of the arrow, at 230 and 630.
        var title = Ui.Rect(banner, "Title", new Vector2(430, 70), new Vector2(800, 100));
        Ui.TextLabel(title, titleKey, Theme.FontSize.Title, Theme.OnButton).Bold = true;
        var before = Ui.Rect(banner, "Before", new Vector2(230, 230), new Vector2(300, 120));
        layer.LevelBeforeText = Ui.Label(before, "Text", "", 64, Color.White);
        var arrow = Ui.Rect(banner, "Arrow", new Vector2(430, 230), new Vector2(120, 120));
        Ui.Label(arrow, "Text", "→", 80, Color.White);
        var after = Ui.Rect(banner, "After", new Vector2(630, 230), new Vector2(300, 160));
        layer.LevelAfterText = Ui.Label(after, "Text", "", 120, Color.White);
        layer.LevelAfterText.Bold = true;

        layer.CloseButton = Ui.Button(animation, "Close", new Vector2(540, 1560), new Vector2(420, 130), ButtonStyle.Primary, "close").AsBackTarget();
        layer.LevelUpSoundEffect = Engine.Assets.ResourceLoader.Default.Load<AudioClip>("se_levelup");
        animation.SetActive(false);
        return layer;
    }
}
