/*
 * Creates the story screen's object tree in code and wires its parts together. Build makes the
 * pictures, portraits, curtain, still, dialogs and developer group through private helpers, hands
 * the resulting components to StoryModel and StoryView, and adds StoryPresenter last. Depth comes
 * from two things: sibling order inside a layer, and the sorting-order constants for layers that
 * have a canvas of their own. Decorative pictures and texts turn RaycastTarget off, so that a tap
 * on them can reach the full-screen continue button behind.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine.Assets;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Drawing;
using Kestrune.Engine.Skeletal;

namespace Kestrune.StoryScene;

/// <summary>Builds the scene "Story": its layers from back to front, the five portrait slots, the balloons,
/// the system box, the overlays and the developer group, with the model, view and presenter.</summary>
public static class StoryScene
{
    /// <summary>The story draws over every screen, the persistent bars and the dialogs below it.</summary>
    public const int SortingOrder = CharacterPortraitView.PortraitBaseSortingOrder;
    /// <summary>Between the portraits at rest (401 to 405) and the lifted ones (411 to 415).</summary>
    public const int FadeCurtainSortingOrder = SortingOrder + 8;
    /// <summary>
    /// With the portraits at rest starting at 401, this is 416: one above the highest lifted
    /// portrait, so a still covers the characters and the fade curtain.
    /// </summary>
    public const int StillSortingOrder = SortingOrder + 16;
    /// <summary>
    /// Comes to 420, over the still layer, so the continue button, the skip button and the choices
    /// stay reachable while a still is shown.
    /// </summary>
    public const int DialogSortingOrder = SortingOrder + 20;
    public const float PortraitScale = 3.0f;
    /// <summary>
    /// The five slots share this height; they differ in x, in their slide values and in depth.
    /// </summary>
    public const float PortraitFeetY = 2010f;
    public const float TextSize = 42f;

    /// <summary>
    /// The position in this list is the background's index: the provider's array has the same
    /// length and entry i is loaded from name i. Inserting or reordering names changes which
    /// picture an index shows, so new ones belong at the end.
    /// </summary>
    public static readonly string[] BackgroundNames =
    [
        "bg_shop", "bg_alchemy", "bg_town", "bg_tea_room", "bg_normal_market", "bg_premium_market", "bg_limited_market",
        "bg_decoration_shop", "bg_castle", "bg_river", "bg_deep_forest", "bg_inferno", "bg_mountains", "bg_magical_river",
        "bg_jurassic", "bg_beach", "bg_monster",
    ];

    /// <summary>
    /// Sizes the still array, so valid indexes run from 0 to 3 and the names from bg_story_still_0
    /// to bg_story_still_3. Raising it needs a picture for the new number.
    /// </summary>
    public const int StillCount = 4;
    public const string ProceedSoundName = "se_story_proceed";
    public const string SkipLabelKey = "ui_story_skip";
    public const string ItemAppearSoundName = "se_story_item_appear";


    /// <summary>
    /// The invariant culture keeps the digits and sign the same in every language, since the result
    /// is a resource name: StillName(2) gives "bg_story_still_2".
    /// </summary>
    public static string StillName(int id) => "bg_story_still_" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The order of the calls is the order of the siblings, so moving a block can change what
    /// covers what and which object gets a tap. References are gathered in locals on the way down
    /// and handed to the model and the view at the end.
    /// </summary>
    public static void Build(Scene scene)
    {
        var screenCanvas = ScreenCanvas.Build("Story", SortingOrder);
        var root = screenCanvas.Root;
        var group = screenCanvas.Group;

        var backgroundProvider = root.AddComponent<BackgroundSpriteProvider>();
        // Starts with null entries; the sprites are loaded by index through OnFirstUse, so
        // building the scene does not load all the backgrounds. The stills below work the same
        // way.
        backgroundProvider.BackgroundSpriteArray = new Sprite?[BackgroundNames.Length];
        backgroundProvider.OnFirstUse = new FirstUseSprites(i => ResourceLoader.Default.Load<Sprite>(BackgroundNames[i]));
        var stillProvider = root.AddComponent<StillSpriteProvider>();
        stillProvider.StillSpriteArray = new Sprite?[StillCount];
        stillProvider.OnFirstUse = new FirstUseSprites(i => ResourceLoader.Default.Load<Sprite>(StillName(i)));

        // Made before the background so that it lies under it; the view switches its image off
        // while the background is opaque.
        var cover = BuildCover(root, "BackgroundCover", null);
        var background = BuildBackground(root, "Background");

        var mainPanel = Ui.Stretched(root, "MainPanelAndDialogRoot");
        var conversation = mainPanel.AddComponent<CharacterPortraitAndConversationDialogView>();
        // One skeleton data object serves the five portraits. If the resource is not found, the
        // rig built in code takes its place, so the slots have a skeleton either way.
        var characterData = ResourceLoader.Default.Load<SkeletonData>("CharacterSkeleton") ?? CharacterRig.CreateCharacter();
        // The last argument is the slot's place in depth: secondaries 1 and 2 lie behind the mains
        // 3 and 4, with the centre at 5 in front. The left slots take negative slide and walk-over
        // distances, the right ones and the centre positive ones.
        conversation.LeftSecondary = BuildPortrait(mainPanel, "LeftSecondary", characterData, 440f, -120f, -720f, -980f, 1);
        conversation.RightSecondary = BuildPortrait(mainPanel, "RightSecondary", characterData, 640f, 120f, 720f, 980f, 2);
        conversation.LeftMain = BuildPortrait(mainPanel, "LeftMain", characterData, 200f, 120f, -720f, -980f, 3);
        conversation.RightMain = BuildPortrait(mainPanel, "RightMain", characterData, 880f, -120f, 720f, 980f, 4);
        conversation.Center = BuildPortrait(mainPanel, "Center", characterData, 540f, 0f, 720f, 980f, 5);

        // A child of the root, not of the main panel, so the curtain stays when the view turns the
        // main panel off. It starts fully transparent and takes no taps, so it does not block the
        // story while it is clear.
        var curtainLayer = Ui.Stretched(root, "FadeCurtainLayer");
        OverrideSorting(curtainLayer, FadeCurtainSortingOrder);
        var curtainObject = Ui.Stretched(curtainLayer, "Curtain");
        var curtain = curtainLayer.AddComponent<FadeCurtainView>();
        curtain.Curtain = Ui.Image(curtainObject, new Color(0f, 0f, 0f, 0f), raycastTarget: false);

        // Also kept outside the main panel: at the story's end the still calls back to hide that
        // panel, and must not switch itself off with it.
        var stillLayer = Ui.Stretched(root, "Still");
        OverrideSorting(stillLayer, StillSortingOrder);
        var still = stillLayer.AddComponent<StillView>();
        still.Cover = BuildCover(stillLayer, "StillCover", null);
        // The still's wipe shows the picture itself, untinted.
        still.Cover.Image.Color = Color.White;
        still.Background = BuildBackground(stillLayer, "StillPicture");
        var stillTextObject = Ui.Rect(stillLayer, "StillText", new Vector2(540f, 1620f), new Vector2(940f, 200f));
        still.Text = NewRichText(stillTextObject, 46f, Color.White, TextAnchor.UpperLeft);
        still.NextIcon = BuildNextIcon(stillLayer, new Vector2(990f, 1820f), StoryArt.NextLight, StoryArt.NextDark, startLight: true);

        // Belongs to the main panel and so disappears with it, but its own canvas lifts it above
        // the still layer, which the panel itself lies under.
        var dialogs = Ui.Stretched(mainPanel, "Dialogs");
        OverrideSorting(dialogs, DialogSortingOrder);
        // First child of the dialogs, so the choices, the skip button and the developer toggles
        // made later lie over it and get their taps first. The image is invisible but still a
        // raycast target, and that flag is what the view switches to enable or disable continuing.
        var continueObject = Ui.Stretched(dialogs, "Continue");
        var continueImage = Ui.Image(continueObject, new Color(0f, 0f, 0f, 0f));
        var continueButton = continueObject.AddComponent<KSButton>();
        // The button's own effect and sound are set to "None" because StoryView.Proceed plays the
        // proceed sound itself, depending on the state of the text.
        continueButton.SelectedOnPressedEffectName = "None";
        continueButton.SelectedAudioClipName = "None";

        var balloons = Ui.Stretched(dialogs, "Balloons");
        conversation.LeftDialog = BuildBalloon(balloons, "LeftDialog", new Vector2(380f, 470f), left: true, right: false);
        conversation.RightDialog = BuildBalloon(balloons, "RightDialog", new Vector2(700f, 720f), left: false, right: true);
        conversation.CenterDialog = BuildBalloon(balloons, "CenterDialog", new Vector2(540f, 595f), left: true, right: true);
        // The first x of each pair repeats the anchor given to BuildBalloon just above, so the two
        // must be changed together. The second is 100 nearer the middle for the side balloons (480
        // and 600) and the same for the centre one.
        conversation.LeftDialogPositions = [380f, 480f];
        conversation.RightDialogPositions = [700f, 600f];
        conversation.CenterDialogPositions = [540f, 540f];

        var system = BuildSystemBox(dialogs);
        var centered = BuildCenteredText(dialogs);
        var item = BuildItemIcon(dialogs);
        var branch = BuildBranch(dialogs);

        // The back key asks to skip, as the button does (while the button shows). It sits below the header, which
        // stays on screen when a story plays over a main scene.
        var skip = Ui.Button(dialogs, "Skip", new Vector2(960f, 250f), new Vector2(190f, 84f), ButtonStyle.Neutral, SkipLabelKey,
            Theme.FontSize.Caption).AsBackTarget();

        // Last among the dialogs, so it is drawn over the rest of them. It is built in every run;
        // StoryView.Init decides whether it shows.
        var debug = BuildDebugGroup(dialogs, out var autoContinue, out var autoCancel, out var storyIdText);

        // The model and the view get their references before the presenter is added, since binding
        // reads the child views, the branch view and the close button from the view.
        var model = root.AddComponent<StoryModel>();
        model.BackgroundSpriteProvider = backgroundProvider;
        model.StillSpriteProvider = stillProvider;
        var view = root.AddComponent<StoryView>();
        view.MainPanelAndDialogRoot = mainPanel;
        view.ConversationView = conversation;
        view.SystemDialog = system;
        view.StoryBranchView = branch;
        view.CenteredTextDialog = centered;
        view.FadeCurtain = curtain;
        view.ItemIconDialogView = item;
        view.Background = background;
        view.BackgroundCover = cover;
        view.StillView = still;
        view.ContinueButton = continueButton;
        view.ContinueButtonImage = continueImage;
        view.CloseEventButton = skip;
        view.ViewGroup = group;
        // The view's property accepts null, so a missing clip does not stop the scene from being
        // built.
        view.ProceedSoundEffect = ResourceLoader.Default.Load<AudioClip>(ProceedSoundName);
        view.DebugGroup = debug;
        view.AutoContinueToggle = autoContinue;
        view.AutoCancelToggle = autoCancel;
        view.StoryIdText = storyIdText;
        root.AddComponent<StoryPresenter>();
    }

    /// <summary>
    /// Gives the object a canvas that sorts by its own number instead of its place among its
    /// siblings. Its children move with it in depth.
    /// </summary>
    private static void OverrideSorting(GameObject go, int order)
    {
        var canvas = go.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
    }

    /// <summary>
    /// Shared by the screen's cover and the still's. Both callers pass no sprite here, and the
    /// still then replaces the theme colour with white.
    /// </summary>
    private static StoryBackgroundCoverAnimation BuildCover(GameObject parent, string name, Sprite? sprite)
    {
        var go = Ui.Stretched(parent, name);
        var image = go.AddComponent<TiledWipeImage>();
        image.Color = Theme.Story.Cover;
        image.Sprite = sprite;
        // The cover hides the screen below the story, so it also takes the taps meant for it.
        image.RaycastTarget = true;
        var cover = go.AddComponent<StoryBackgroundCoverAnimation>();
        cover.Image = image;
        cover.TextureWidth = 120f;
        return cover;
    }

    /// <summary>
    /// Two pictures are stacked: the crossfading one on the object and a plain Image in the child
    /// "Rest", drawn over it. BackgroundView receives both. The child takes no taps.
    /// </summary>
    private static BackgroundView BuildBackground(GameObject parent, string name)
    {
        var go = Ui.Stretched(parent, name);
        var image = go.AddComponent<CrossfadeImage>();
        image.Fit = PictureFit.Cover;
        var rest = Ui.Stretched(go, "Rest").AddComponent<Image>();
        rest.RaycastTarget = false;
        var view = go.AddComponent<BackgroundView>();
        view.Image = image;
        view.RestImage = rest;
        return view;
    }

    /// <summary>
    /// Nests three objects: a full-screen root with the slot's canvas, a zero-size "Animation" node
    /// at the feet position, and the skeleton inside it. The view is given the middle node to move,
    /// so the skeleton keeps its own place at that node's origin.
    /// </summary>
    private static CharacterPortraitView BuildPortrait(GameObject parent, string name, SkeletonData data, float x, float localCenterX,
        float slideDistance, float walkOverFinalLocalX, int zOrder)
    {
        var root = Ui.Stretched(parent, name);
        var canvas = root.AddComponent<Canvas>();
        // No sorting order is set here: the portrait view gets the canvas together with ZOrder,
        // because a slot's order changes between resting and lifted.
        canvas.OverrideSorting = true;
        var animation = Ui.Rect(root, "Animation", new Vector2(x, PortraitFeetY), Vector2.Zero);
        var skeletonObject = Ui.Rect(animation, "Skeleton", Vector2.Zero, new Vector2(600f, 1000f));
        var skeleton = skeletonObject.AddComponent<PortraitSkeletonGraphic>();
        skeleton.SkeletonData = data;
        skeleton.Scale = PortraitScale;
        skeleton.StartingAnimation = CharacterPortraitView.DefaultEmotionName;
        skeleton.StartingLoop = false;
        // Must follow the data, scale and starting animation, so that the skeleton is set up with
        // them and begins in the default emotion, played once without looping.
        skeleton.Initialize(true);
        var portrait = root.AddComponent<CharacterPortraitView>();
        portrait.AnimationTransform = animation.Transform;
        portrait.Skeleton = skeleton;
        portrait.PortraitCanvas = canvas;
        portrait.LocalCenterX = localCenterX;
        portrait.SlideDistanceX = slideDistance;
        // The walk-over target is local to the layer, whose origin is the screen's centre.
        portrait.WalkOverFinalLocalX = walkOverFinalLocalX;
        portrait.ZOrder = zOrder;
        return portrait;
    }

    /// <summary>
    /// The texts made here wrap inside their box and let taps through, so tapping on the words
    /// continues the story like tapping beside them.
    /// </summary>
    private static RichText NewRichText(GameObject go, float size, Color color, TextAnchor alignment)
    {
        var text = go.AddComponent<StoryRichText>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Wrap = true;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// The icon keeps both sprites; startLight picks the one shown first and nothing else. The
    /// still passes true, while the balloons and the system box start with the dark one.
    /// </summary>
    private static NextIconAnimation BuildNextIcon(GameObject parent, Vector2 at, Sprite light, Sprite dark, bool startLight = false)
    {
        var go = Ui.Rect(parent, "NextIcon", at, new Vector2(48f, 36f));
        var image = go.AddComponent<Image>();
        image.Sprite = startLight ? light : dark;
        image.RaycastTarget = false;
        // Hidden by disabling the image, not the object, so the animation component stays active
        // and can be told to show it.
        image.Enabled = false;
        var icon = go.AddComponent<NextIconAnimation>();
        icon.IconImage = image;
        icon.LightSprite = light;
        icon.DarkSprite = dark;
        return icon;
    }

    /// <summary>
    /// A zero-size anchor object carries the DialogView and the screen position, and the box inside
    /// it carries the picture. The box can then grow with its text while the anchor stays where it
    /// is.
    /// </summary>
    private static DialogView BuildBalloon(GameObject parent, string name, Vector2 anchor, bool left, bool right)
    {
        var anchorObject = Ui.Rect(parent, name, anchor, Vector2.Zero);
        var box = Ui.Rect(anchorObject, "Balloon", Vector2.Zero, new Vector2(DialogBaseView.MinDialogWidth, DialogBaseView.MinDialogHeight));
        var image = box.AddComponent<Image>();
        image.Sprite = StoryArt.Balloon;
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        var blackoutObject = Ui.Child(box, "Blackout");
        // The shade works on the balloon's own image through its target list, so it darkens the
        // balloon without a picture of its own being added here.
        blackoutObject.AddComponent<BalloonShade>().Targets.Add(image);
        var textObject = Ui.Stretched(box, "Text");
        var view = anchorObject.AddComponent<DialogView>();
        // Read from the view so the text area agrees with the padding the view uses. Half goes to
        // each side: a padding 100 wide would leave 50 free at the left and 50 at the right.
        var padding = view.DialogPadding;
        textObject.Transform.OffsetMin = padding / 2f;
        textObject.Transform.OffsetMax = -padding / 2f;
        var nameObject = new GameObject("NamePlate", box.Transform);
        var plate = nameObject.Transform;
        // Anchored to the box's (0, 0) corner with the pivot at half height, so the plate
        // straddles that edge, starting 36 in, and stays on the corner when the box changes size.
        plate.AnchorMin = Vector2.Zero;
        plate.AnchorMax = Vector2.Zero;
        plate.Pivot = new Vector2(0f, 0.5f);
        plate.AnchoredPosition = new Vector2(36f, 0f);
        plate.SizeDelta = new Vector2(300f, DialogView.NamePlateHeight);
        var plateImage = nameObject.AddComponent<Image>();
        plateImage.Sprite = StoryArt.NamePlate;
        plateImage.Type = ImageType.Sliced;
        plateImage.RaycastTarget = false;
        var nameText = Ui.Label(nameObject, "Name", "", 38f, new Color(1f, 0.96f, 0.88f));
        nameText.Bold = true;

        view.DialogTransform = box.Transform;
        view.DialogImage = image;
        view.BlackoutObjects.Add(blackoutObject);
        view.Text = NewRichText(textObject, TextSize, Theme.Ink, TextAnchor.UpperLeft);
        view.CharacterNameText = nameText;
        view.CharacterNameContainer = plate;
        // The order is the index of the balloon's shape: 0 is the plain balloon, 1 the shout and 2
        // the thought. The image starts with the first.
        view.BalloonSprites = [StoryArt.Balloon, StoryArt.Shout, StoryArt.Thought];
        view.NextIcon = BuildNextIcon(box, Vector2.Zero, StoryArt.NextLight, StoryArt.NextDark);
        var icon = view.NextIcon.RectTransform;
        // The zero position passed above is replaced here: anchored to the (1, 1) corner, the icon
        // stays 70 and 48 inside it when the box is resized.
        icon.AnchorMin = Vector2.One;
        icon.AnchorMax = Vector2.One;
        icon.AnchoredPosition = new Vector2(-70f, -48f);
        // Which screen edges the balloon is kept within: a side balloon checks its own side, the
        // centre one both.
        view.ConstrainInsideLeftScreenEdge = left;
        view.ConstrainInsideRightScreenEdge = right;
        // Switched off last, after its shade has its target, so a new balloon starts undimmed.
        blackoutObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// Built like a balloon, with an anchor and a box, but without a name plate. The insets leave
    /// 1009 - 140 = 869 by 340 - 120 = 220 for the text.
    /// </summary>
    private static SystemDialogView BuildSystemBox(GameObject parent)
    {
        var anchorObject = Ui.Rect(parent, "SystemDialog", new Vector2(540f, 1590f), Vector2.Zero);
        var box = Ui.Rect(anchorObject, "Box", Vector2.Zero, new Vector2(1009f, 340f));
        var image = box.AddComponent<Image>();
        image.Sprite = StoryArt.SystemBox;
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        var textObject = Ui.Stretched(box, "Text");
        textObject.Transform.OffsetMin = new Vector2(70f, 60f);
        textObject.Transform.OffsetMax = new Vector2(-70f, -60f);
        var view = anchorObject.AddComponent<SystemDialogView>();
        view.DialogTransform = box.Transform;
        view.DialogImage = image;
        view.Text = NewRichText(textObject, TextSize, Color.White, TextAnchor.UpperLeft);
        // The order matters, as the array is picked from by index: 0 is the monologue box, 1 the
        // system box that the image starts with.
        view.BoxSprites = [StoryArt.MonologueBox, StoryArt.SystemBox];
        view.NextIcon = BuildNextIcon(box, Vector2.Zero, StoryArt.NextLight, StoryArt.NextDark);
        var icon = view.NextIcon.RectTransform;
        icon.AnchorMin = Vector2.One;
        icon.AnchorMax = Vector2.One;
        icon.AnchoredPosition = new Vector2(-70f, -48f);
        return view;
    }

    /// <summary>
    /// The blackout is made before the text so that it darkens the screen behind it. It starts
    /// transparent and lets taps through to the continue button.
    /// </summary>
    private static CenteredTextDialogView BuildCenteredText(GameObject parent)
    {
        var root = Ui.Stretched(parent, "CenteredText");
        var blackoutObject = Ui.Stretched(root, "Blackout");
        var blackout = Ui.Image(blackoutObject, new Color(0f, 0f, 0f, 0f), raycastTarget: false);
        var textObject = Ui.Rect(root, "Text", new Vector2(540f, 1010f), new Vector2(900f, 500f));
        var view = root.AddComponent<CenteredTextDialogView>();
        view.Blackout = blackout;
        view.Text = NewRichText(textObject, 48f, Color.White, TextAnchor.MiddleCenter);
        return view;
    }

    /// <summary>
    /// Glow, frame and icon are stacked in that order and centred at 180, half of the 360 group.
    /// The glow is 520 wide, so it shows 80 beyond the frame on each side.
    /// </summary>
    private static ItemIconDialogView BuildItemIcon(GameObject parent)
    {
        var holder = Ui.Stretched(parent, "ItemIcon");
        var groupObject = Ui.Rect(holder, "IconGroup", new Vector2(540f, 800f), new Vector2(360f, 360f));
        var glowObject = Ui.Rect(groupObject, "Rare", new Vector2(180f, 180f), new Vector2(520f, 520f));
        var glow = glowObject.AddComponent<Image>();
        glow.Sprite = StoryArt.Glow;
        glow.RaycastTarget = false;
        var frame = Ui.Stretched(groupObject, "Frame");
        Ui.Panel(frame, Theme.Paper, raycastTarget: false);
        var iconObject = Ui.Rect(groupObject, "Icon", new Vector2(180f, 180f), new Vector2(260f, 260f));
        var icon = iconObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var view = holder.AddComponent<ItemIconDialogView>();
        view.IconGroup = groupObject.Transform;
        view.IconImage = icon;
        // The object is passed, not its image, so the view can turn the whole glow on or off.
        view.RareEffect = glowObject;
        view.AppearSoundEffect = ResourceLoader.Default.Load<AudioClip>(ItemAppearSoundName);
        return view;
    }

    /// <summary>
    /// Both arrays share one index, so button i belongs to text i. The options stand at 1150 and
    /// 1350 and are 150 high, which leaves a gap of 50. A third choice would need both array sizes
    /// and the loop bound changed.
    /// </summary>
    private static StoryBranchView BuildBranch(GameObject parent)
    {
        var root = Ui.Stretched(parent, "Branch");
        var group = root.AddComponent<CanvasGroup>();
        var dim = Ui.Stretched(root, "Dim");
        // The dim takes the taps that miss both choices: the story waits for a choice.
        Ui.Image(dim, Theme.Dim with { A = 0.35f });
        var buttons = new KSButton[2];
        var texts = new Text[2];
        for (int i = 0; i < 2; i++)
        {
            var option = Ui.Rect(root, "Option" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(540f, 1150f + i * 200f), new Vector2(860f, 150f));
            Ui.Panel(option, Theme.Paper);
            texts[i] = Ui.Label(option, "Text", "", Theme.FontSize.Button, Theme.Ink);
            texts[i].Bold = true;
            buttons[i] = option.AddComponent<KSButton>();
        }
        var view = root.AddComponent<StoryBranchView>();
        view.Group = group;
        view.OptionButtons = buttons;
        view.OptionTexts = texts;
        return view;
    }

    /// <summary>
    /// The toggles are 150 wide around x 85 and 255, so they cover 10 to 160 and 180 to 330 of the
    /// 340 panel. The story id's label is cut by 100 to keep clear of them.
    /// </summary>
    private static GameObject BuildDebugGroup(GameObject parent, out Toggle autoContinue, out Toggle autoCancel, out Text storyId)
    {
        var root = Ui.Rect(parent, "Debug", new Vector2(190f, 90f), new Vector2(340f, 150f));
        Ui.Panel(root, new Color(0f, 0f, 0f, 0.55f), raycastTarget: false);
        storyId = Ui.Label(root, "StoryId", "", 30f, Color.White);
        storyId.RectTransform.OffsetMax = new Vector2(0f, -100f);
        autoContinue = DebugToggle(root, "AutoContinue", "debug_story_auto_continue", new Vector2(85f, 105f));
        autoCancel = DebugToggle(root, "AutoTap", "debug_story_auto_tap", new Vector2(255f, 105f));
        return root;
    }

    /// <summary>A developer toggle labelled in the run's language, as the developer menu is (it was Japanese in an
    /// English run).</summary>
    private static Toggle DebugToggle(GameObject parent, string name, string labelKey, Vector2 at)
    {
        var go = Ui.Rect(parent, name, at, new Vector2(150f, 70f));
        // This panel keeps its raycast target, so the tap lands on the toggle's own object. The
        // mark above it lets taps through, and the label is added after the mark so that it stays
        // readable when checked.
        Ui.Panel(go, new Color(0.4f, 0.4f, 0.45f));
        var check = Ui.Stretched(go, "On");
        var mark = Ui.Panel(check, new Color(0.35f, 0.7f, 0.4f), raycastTarget: false);
        Ui.TextLabel(go, labelKey, 28f, Color.White);
        var toggle = go.AddComponent<Toggle>();
        toggle.Checkmark = mark;
        return toggle;
    }

}
