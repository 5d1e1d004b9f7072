/*
 * Assembles the exploration detail screen in code and wires the created objects into the view
 * classes. Build creates the canvas and the book, then calls BuildStage, BuildBefore and
 * BuildDuring. BuildStage has to come before BuildDuring: it creates the DuringExplorationView on
 * the stage, and BuildDuring fills in that component's texts, bar and buttons, which lie in a
 * separate panel. Objects that appear later, such as the explorer, monsters and the before panel,
 * are built inactive and switched on by other classes.
 */
using System.Numerics;
using Kestrune.Engine.Assets;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Skeletal;

namespace Kestrune;

/// <summary>Builds "ExplorationDetail": the book with the title, the landscape stage and its figures, the before
/// panel and the running panel, and the back button.</summary>
public static class ExplorationDetailScene
{
    /// <summary>
    /// Positions inside the book are centres: the title at x 500 with width 900 leaves 50 on either
    /// side of the 1000.
    /// </summary>
    public static readonly Vector2 BookSize = new(1000, 1560);
    public static readonly Vector2 StageSize = new(940, 440);
    public static readonly Vector2 PanelSize = new(940, 860);
    /// <summary>Scroll speeds of the layers, front to back: the nearer, the faster.</summary>
    public static readonly float[] LayerSpeeds = [0.12f, 0.07f, 0.04f, 0.015f];

    public static void Build()
    {
        var screenCanvas = ScreenCanvas.Build(ExplorationSceneNames.ExplorationDetail, Theme.Order.StackedScreen, Theme.Backdrop);
        var root = screenCanvas.Root;
        root.AddComponent<ExplorationDetailsModel>();
        var view = root.AddComponent<ExplorationDetailsView>();
        view.DetailsParent = root;

        var book = Ui.Rect(root, "Book", new Vector2(540, 990), BookSize);
        view.BookCanvasGroup = book.AddComponent<CanvasGroup>();
        Ui.Panel(book, Theme.Paper);
        view.Title = Ui.Label(Ui.Rect(book, "Title", new Vector2(500, 70), new Vector2(900, 90)), "Title", "", Theme.FontSize.Title, Theme.Ink);
        view.Title.Bold = true;

        BuildStage(book, view);
        view.BeforeExplorationDetailsView = BuildBefore(book);
        // Reads view.DuringExplorationView, which BuildStage has set.
        BuildDuring(book, view);
        view.BackButton = Ui.ReturnButton(book, new Vector2(500, BookSize.Y - 80));
        // Added last, when the view's references are filled in, so the presenter finds them
        // complete.
        root.AddComponent<ExplorationDetailsPresenter>();
    }

    /// <summary>
    /// Builds the landscape, the act object, the explorer with his sounds, the monsters and the
    /// bag, and hands them to the running view.
    /// </summary>
    private static void BuildStage(GameObject book, ExplorationDetailsView view)
    {
        var stage = Ui.Rect(book, "Stage", new Vector2(500, 360), StageSize);
        // Clips what lies beyond the stage: objects and an entering explorer start 610 from the
        // centre, while the stage ends at 470.
        stage.AddComponent<RectMask>();
        // Comes before the figures so that the landscape's objects are created first, behind them.
        // The array runs back to front, which is the order of the assignment below.
        var layers = BuildLandscape(stage);
        (view.Back, view.Middle2, view.Middle1, view.Front) = (layers[0], layers[1], layers[2], layers[3]);

        // The carrier that the approach tween moves; the image inside is shown and faded
        // separately, so hiding one does not reset the other.
        var objectPosition = OnGround(stage, "ObjectPosition", DuringExplorationView.ObjectOffStageX, new Vector2(180, 180));
        var objectImage = Ui.Image(Ui.Rect(objectPosition, "Object", new Vector2(90, 90), new Vector2(160, 160)), Color.White, raycastTarget: false);
        objectPosition.SetActive(false);

        var manager = stage.AddComponent<ExplorationDetailsCharacterManager>();
        var figure = OnGround(stage, "Explorer", 0f, new Vector2(220, 340));
        var character = figure.AddComponent<SkeletonCharacter>();
        character.SkeletonGraphic = figure.AddComponent<SkeletonGraphic>();
        character.SkeletonGraphic.SkeletonData = CharacterRig.CreateCharacter();
        character.SkeletonGraphic.Scale = 0.55f;
        // Hidden until the view's DisplayCharacter or Apply shows the figure.
        figure.SetActive(false);
        manager.Character = character;
        // Sounds without an entry, such as None, resolve to null and stay silent.
        var clips = new Dictionary<ExplorationSoundEffects, string>
        {
            [ExplorationSoundEffects.Walk] = "se_exploration_walk",
            [ExplorationSoundEffects.SearchGrass] = "se_exploration_grass",
            [ExplorationSoundEffects.Mining] = "se_exploration_rock",
            [ExplorationSoundEffects.BattleAttack] = "se_exploration_attack",
            [ExplorationSoundEffects.BattleDamage] = "se_exploration_damage",
        };
        // Each clip is made once for the stage: a load generates the sound again, and a looping act keeps playing its
        // clip only while it is the same one.
        var loaded = new Dictionary<ExplorationSoundEffects, AudioClip?>();
        manager.Clips = effect =>
        {
            // A missing clip is stored as null too, so the lookup is done once per effect either
            // way.
            if (!loaded.TryGetValue(effect, out var clip))
                loaded[effect] = clip = clips.TryGetValue(effect, out var key) ? ResourceLoader.Default.Load<AudioClip>(key) : null;
            return clip;
        };
        view.CharacterManager = manager;

        var during = stage.AddComponent<DuringExplorationView>();
        during.Character = manager;
        during.ObjectPosition = objectPosition;
        during.ObjectImage = objectImage;
        during.NormalMonster = Monster(stage, "NormalMonster", "monster_1", 1f);
        during.RareMonster = Monster(stage, "RareMonster", "monster_2", 1.3f);
        during.AcquireItemNormalSoundEffect = ResourceLoader.Default.Load<AudioClip>("se_exploration_item");
        during.AcquireItemRareSoundEffect = ResourceLoader.Default.Load<AudioClip>("se_exploration_item_rare");
        // Stands 150 right of the centre, beside the explorer, who is moved to the centre before
        // the bag appears.
        var bag = OnGround(stage, "Bag", 150f, new Vector2(120, 120));
        var bagView = bag.AddComponent<ExplorationBag>();
        bagView.Image = Ui.Image(bag, Color.White, raycastTarget: false);
        bagView.Image.Sprite = ExplorationArt.Bag;
        during.Bag = bagView;
        view.DuringExplorationView = during;
    }

    private static SkeletonMonster Monster(GameObject stage, string name, string key, float scale)
    {
        // At 97 + 60 = 157 from the centre. Monsters are not carried in like the act object: they
        // stand here and are switched on when their act begins.
        var go = OnGround(stage, name, ObjectPositionX, new Vector2(220, 220));
        var monster = go.AddComponent<SkeletonMonster>();
        monster.SkeletonGraphic = go.AddComponent<SkeletonGraphic>();
        monster.SkeletonGraphic.SkeletonData = CharacterRig.CreateMonster(key);
        monster.SkeletonGraphic.Scale = scale;
        // Lets the end of a fight fade the whole monster through one alpha value.
        monster.CanvasGroup = go.AddComponent<CanvasGroup>();
        go.SetActive(false);
        return monster;
    }

    /// <summary>The four scrolling layers over the whole stage, back to front; each knows the layers drawn over it.</summary>
    internal static ScrollingRawImage[] BuildLandscape(GameObject stage)
    {
        var layers = new ScrollingRawImage[4];
        string[] names = ["Back", "Middle2", "Middle1", "Front"];
        for (int i = 0; i < 4; i++)
        {
            var go = Ui.Stretched(stage, names[i]);
            var raw = go.AddComponent<LandscapeLayer>();
            var layer = go.AddComponent<ScrollingRawImage>();
            layer.RawImage = raw;
            // The speeds are listed front to back and the layers are made back to front, hence the
            // reversed index: Back (0) gets 0.015, Front (3) gets 0.12.
            layer.ScrollSpeed = LayerSpeeds[3 - i];
            layers[i] = layer;
        }
        // Needs a second loop, because a layer refers to later ones that must exist first. Back
        // gets three layers, Front an empty array.
        for (int i = 0; i < 4; i++) layers[i].RawImage!.Over = layers[(i + 1)..].Select(l => l.RawImage!).ToArray();
        return layers;
    }

    /// <summary>Where monsters stand: the spot the act objects are carried to.</summary>
    private const float ObjectPositionX = DuringExplorationView.ObjectStageX + 60f;

    /// <summary>A figure standing on the stage's ground, <paramref name="x"/> from the centre (the stage's moves are in these units).</summary>
    private static GameObject OnGround(GameObject stage, string name, float x, Vector2 size)
    {
        var go = Ui.Child(stage, name);
        var t = go.Transform;
        // Anchor and pivot both sit at the horizontal middle, so X is the distance between the
        // figure's middle and the stage's. The view's moves and its constants 97 and 610 rely on
        // this.
        t.AnchorMin = t.AnchorMax = new Vector2(0.5f, 1f);
        t.Pivot = new Vector2(0.5f, 1f);
        t.SizeDelta = size;
        t.AnchoredPosition = new Vector2(x, -30f);
        return go;
    }

    /// <summary>
    /// Builds the panel seen before the start, with description, three value rows, buttons and
    /// stamp. It begins inactive and with alpha 0, so whoever shows it has to change both.
    /// </summary>
    private static BeforeExplorationDetailsView BuildBefore(GameObject book)
    {
        var panel = Ui.Rect(book, "Before", new Vector2(500, 1030), PanelSize);
        var before = panel.AddComponent<BeforeExplorationDetailsView>();
        before.CanvasGroup = panel.AddComponent<CanvasGroup>();
        before.CanvasGroup.Alpha = 0f;
        panel.SetActive(false);

        before.Description = Ui.Label(Ui.Rect(panel, "Description", new Vector2(470, 100), new Vector2(880, 190)), "Text", "",
            Theme.FontSize.Body, Theme.Ink, TextAnchor.UpperLeft);
        before.Description.Wrap = true;
        Row(panel, 250, "ui_exploration_items", out var items);
        before.AvailableItems = items;
        Row(panel, 340, "ui_exploration_time", out var time);
        before.TimeText = time;
        var cost = Row(panel, 430, "ui_exploration_cost", out var costText);
        before.Cost = costText;
        before.CostTypeImage = Ui.Image(Ui.Rect(cost, "CostIcon", new Vector2(840, 40), new Vector2(39, 39)), Theme.Exploration.CostCoin, raycastTarget: false);
        // Makes room for the coin: the value's right edge would be at 850, while the icon covers
        // about 820 to 860. Shifted by 50, the text ends at 800.
        costText.RectTransform.AnchoredPosition -= new Vector2(50, 0);
        before.CostTypeImage.Sprite = ResourceLoader.Default.Load<Sprite>("receive_currency_1");

        before.ShowDetailsButton = Ui.Button(panel, "ShowItems", new Vector2(470, 560), new Vector2(560, 100), ButtonStyle.Secondary, "exploration_details_items_header");
        before.StartExploreButton = Ui.Button(panel, "Start", new Vector2(470, 720), new Vector2(560, 140), ButtonStyle.Primary, "ui_exploration_start").WithGreyOut();
        var stamp = Ui.Rect(panel, "Stamp", new Vector2(700, 640), new Vector2(260, 260));
        // The stamp overlaps the start button (y 510 to 770 against 650 to 790), so it must not
        // take the clicks meant for the button.
        before.Stamp = Ui.Image(stamp, Color.FromHex("#C0392B"), raycastTarget: false);
        before.Stamp.Sprite = ResourceLoader.Default.Load<Sprite>("stamp_exploration");
        Ui.TextLabel(stamp, "ui_exploration_start", Theme.FontSize.Header, Color.White, wrap: false);
        before.StampSoundEffect = ResourceLoader.Default.Load<AudioClip>("se_exploration_stamp");
        return before;
    }

    /// <summary>
    /// One line with a label on the left (20 to 320) and a right-aligned value (350 to 850) in a
    /// width of 880. The label key also names the object; the value text starts empty and is
    /// returned for the caller to keep.
    /// </summary>
    private static GameObject Row(GameObject panel, float y, string labelKey, out Text value)
    {
        var row = Ui.Rect(panel, labelKey, new Vector2(470, y), new Vector2(880, 80));
        Ui.Panel(row, Theme.RowFill, raycastTarget: false);
        Ui.TextLabel(Ui.Rect(row, "Label", new Vector2(170, 40), new Vector2(300, 70)), labelKey, Theme.FontSize.Body, Theme.Ink, TextAnchor.MiddleLeft);
        value = Ui.Label(Ui.Rect(row, "Value", new Vector2(600, 40), new Vector2(500, 70)), "Value", "", Theme.FontSize.Caption, Theme.Ink, TextAnchor.MiddleRight);
        return row;
    }

    private static void BuildDuring(GameObject book, ExplorationDetailsView view)
    {
        var panel = Ui.Rect(book, "During", new Vector2(500, 1030), PanelSize);
        view.DuringExplorationCanvasGroup = panel.AddComponent<CanvasGroup>();
        // The component sits on the stage, not in this panel, so it keeps running independently of
        // the panel's own object.
        var during = view.DuringExplorationView!;
        var bar = Ui.Rect(panel, "TimeBar", new Vector2(470, 40), new Vector2(880, 60));
        Ui.Panel(bar, Theme.RowFill, raycastTarget: false);
        var fill = Ui.Image(Ui.Rect(bar, "Fill", new Vector2(440, 30), new Vector2(860, 44)), Theme.Primary, raycastTarget: false);
        // A filled image lets Update set the bar with FillAmount alone, without resizing it.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        during.TimeLeftPercentageImage = fill;
        during.TimeLeftText = Ui.Label(Ui.Rect(bar, "TimeLeft", new Vector2(440, 30), new Vector2(860, 50)), "Text", "", Theme.FontSize.Body, Theme.Ink);
        // Lies in the same place as the time left. Init hides it, and ApplyComplete hides the time
        // and shows this instead.
        var done = Ui.Rect(bar, "CompleteText", new Vector2(440, 30), new Vector2(860, 50));
        Ui.TextLabel(done, "exploration_complete", Theme.FontSize.Body, Color.White);
        during.CompleteText = done;

        during.FlavourText = Ui.Label(Ui.Rect(panel, "Flavour", new Vector2(470, 220), new Vector2(880, 260)), "Text", "", Theme.FontSize.Body, Theme.Ink,
            TextAnchor.UpperLeft);
        during.FlavourText.Wrap = true;

        // The strip holds a whole item cell with a margin: cells taller than the strip ran over its edges.
        var found = Ui.Rect(panel, "Found", new Vector2(470, 435), new Vector2(880, ExplorationResultItemView.CellSize.Y + 20f));
        Ui.Panel(found, Theme.RowFill, raycastTarget: false);
        // Half a cell plus 10 is the middle of the strip, which is one cell plus 20 high, so 10
        // remain above and below.
        var cells = Ui.Rect(found, "Cells", new Vector2(440, ExplorationResultItemView.CellSize.Y / 2f + 10f),
            new Vector2(860, ExplorationResultItemView.CellSize.Y));
        var row = cells.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16f;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        // Without forced expansion the cells keep their own width and line up from the left;
        // otherwise a few items would be spread over the whole strip.
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        during.AcquiredItemsParent = cells;

        during.ShowItemDetailsButton = Ui.Button(panel, "ShowItems", new Vector2(470, 580), new Vector2(560, 90), ButtonStyle.Secondary, "exploration_details_items_header");
        during.CompleteNowButton = Ui.Button(panel, "CompleteNow", new Vector2(470, 720), new Vector2(560, 130), ButtonStyle.Primary, "exploration_instant_complete");
        // Shares its place with the complete-now button, so only one of them may be visible: Init
        // hides this one and ApplyComplete swaps them.
        during.ReceiveButton = Ui.Button(panel, "Receive", new Vector2(470, 720), new Vector2(560, 130), ButtonStyle.Primary, "ui_exploration_receive");
    }
}
