/*
 * Creates the widgets of the map tab and stores the ones that change in the view, the counter and
 * the badges. MainSceneBuilder supplies the model, view and presenter; Build then adds the map,
 * the counter row and a badge for each master data row that has a position. BuildBadge lays out
 * the parts of all looks together, and ExploreLocationBadge later switches them on and off.
 */
using Kestrune.Engine.Assets;
using System.Numerics;
using Kestrune.Engine.Skeletal;

namespace Kestrune;

/// <summary>Builds the "Exploration" tab: the map picture, the explorer counter and one badge per location.</summary>
public static class ExplorationScene
{
    /// <summary>Where each location sits on the map (reference screen units).</summary>
    public static readonly IReadOnlyDictionary<ExploreLocation, Vector2> BadgePositions = new Dictionary<ExploreLocation, Vector2>
    {
        [ExploreLocation.Lake] = new(300, 860),
        [ExploreLocation.Forest] = new(780, 720),
        [ExploreLocation.Volcano] = new(760, 1240),
        [ExploreLocation.Valley] = new(300, 1320),
        [ExploreLocation.Cave] = new(540, 1520),
        [ExploreLocation.Tower] = new(300, 560),
        [ExploreLocation.Island] = new(800, 1580),
    };

    /// <summary>
    /// Child positions in BuildBadge are laid out for this 340 by 300 box, so changing the size
    /// means moving them too.
    /// </summary>
    public static readonly Vector2 BadgeSize = new(340, 300);

    public static void Build()
    {
        var mover = MainSceneBuilder.Build<ExplorationModel, ExplorationView, ExplorationPresenter>(MainScenes.Exploration).GameObject;
        // The builder returns the inner mover, while the view sits two levels up. The new widgets
        // go under the mover and the components on this root.
        var root = mover.Transform.Parent!.Parent!.GameObject;
        var view = root.GetComponent<ExplorationView>()!;
        var map = Ui.Rect(mover, "Map", new Vector2(540, 1060), new Vector2(1040, 1280));
        // Decorative images here are no raycast targets, so they do not take taps meant for the
        // badges.
        Ui.Image(map, Color.White, raycastTarget: false).Sprite = ExplorationArt.Map;

        var counter = Ui.Rect(mover, "Counter", new Vector2(540, 440), new Vector2(600, 90));
        Ui.Panel(counter, Theme.RowFill, raycastTarget: false);
        var icons = Ui.Rect(counter, "Explorers", new Vector2(300, 45), new Vector2(560, 72));
        var row = icons.AddComponent<HorizontalLayoutGroup>();
        // Six icons of 72 with gaps of 12 take 492 of the 560 units; a seventh would need 576 and
        // overflow the row.
        row.Spacing = 12f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // Without this the icons would spread over the row instead of standing together in the
        // middle.
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        var counterView = root.AddComponent<ExplorationCounterView>();
        // Needed before the first SetNumberOfExplorers, which does nothing without a parent.
        counterView.ExplorersParent = icons;
        view.Counter = counterView;

        foreach (var row2 in MasterData.Instance?.explorationList ?? [])
        {
            var location = (ExploreLocation)row2.exploration_id;
            // A row without a position gets no badge, and EnableDestinations throws when asked to
            // show such a location. A new location therefore needs an entry in BadgePositions as
            // well.
            if (!BadgePositions.TryGetValue(location, out var at)) continue;
            // The view's Init and the presenter's BindView walk this list, so the badges must be
            // in it before those run.
            view.LocationBadges.Add(BuildBadge(mover, location, at));
        }
    }

    private static ExploreLocationBadge BuildBadge(GameObject parent, ExploreLocation location, Vector2 at)
    {
        var go = Ui.Rect(parent, "Badge" + (int)location, at, BadgeSize);
        var badge = go.AddComponent<ExploreLocationBadge>();
        badge.Location = location;
        var tapArea = Ui.Rect(go, "Tap", BadgeSize / 2f, BadgeSize);
        // Almost invisible, yet it gives the button a surface over the whole badge to receive
        // taps. Unlike the other images here, it keeps the default raycast setting.
        Ui.Image(tapArea, new Color(1f, 1f, 1f, 0.01f));
        badge.Tap = tapArea.AddComponent<KSButton>();

        // The two pins share position and size, so the spin can swap one for the other without a
        // visible jump.
        var pin = Ui.Rect(go, "DefaultPin", new Vector2(170, 100), new Vector2(120, 140));
        badge.DefaultPin = Ui.Image(pin, Color.FromHex("#D9534F"), raycastTarget: false);
        badge.DefaultPin.Sprite = ResourceLoader.Default.Load<Sprite>("badge_pin");
        // A locked place: the pin itself darkened (its own shape, not a square over it) with a padlock on its head.
        var overlay = Ui.Rect(pin, "Dark", new Vector2(60, 70), new Vector2(120, 140));
        Ui.Image(overlay, Theme.Exploration.LockedPinShade, raycastTarget: false).Sprite = ResourceLoader.Default.Load<Sprite>("badge_pin");
        Ui.Image(Ui.Rect(overlay, "Lock", new Vector2(60, 52), new Vector2(50, 50)), Theme.Exploration.LockedPinMark, raycastTarget: false).Sprite =
            ResourceLoader.Default.Load<Sprite>("badge_lock");
        // As a child of the pin, the shade turns and disappears together with it.
        badge.DefaultPinDarkOverlay = overlay;
        var exploringPin = Ui.Rect(go, "ExploringPin", new Vector2(170, 100), new Vector2(120, 140));
        badge.ExploringPin = Ui.Image(exploringPin, Color.FromHex("#4A90D9"), raycastTarget: false);
        badge.ExploringPin.Sprite = ResourceLoader.Default.Load<Sprite>("badge_pin");

        var character = Ui.Rect(go, "Character", new Vector2(70, 150), new Vector2(120, 180));
        var skeleton = character.AddComponent<SkeletonCharacter>();
        skeleton.SkeletonGraphic = character.AddComponent<SkeletonGraphic>();
        skeleton.SkeletonGraphic.SkeletonData = CharacterRig.CreateCharacter();
        skeleton.SkeletonGraphic.Scale = 0.45f;
        badge.Character = skeleton;
        // Stays hidden until a run is displayed; ShowCharacter then switches it on.
        character.SetActive(false);

        var name = Ui.Rect(go, "Name", new Vector2(170, 200), new Vector2(340, 56));
        Ui.Panel(name, new Color(0.15f, 0.2f, 0.3f, 0.85f), raycastTarget: false);
        // The key is built from the id, so Lake uses "exploration_1" and Island "exploration_100".
        // The badge changes the key while the place is locked.
        var nameText = Ui.TextLabel(name, "exploration_" + (int)location, Theme.FontSize.Caption, Color.White, wrap: false);
        badge.LocationText = nameText.GetComponent<TextLabel>();

        var isNew = Ui.Rect(go, "New", new Vector2(280, 40), new Vector2(90, 50));
        Ui.Panel(isNew, Theme.Danger, raycastTarget: false);
        Ui.TextLabel(isNew, "ui_new", Theme.FontSize.Small, Color.White, wrap: false);
        badge.IsNewIcon = isNew;

        var time = Ui.Rect(go, "TimeLeft", new Vector2(170, 264), new Vector2(300, 64));
        // The group's alpha lets box, gauge and text fade as one.
        badge.TimeLeftContainer = time.AddComponent<CanvasGroup>();
        Ui.Panel(time, new Color(1f, 1f, 1f, 0.9f), raycastTarget: false);
        var gauge = Ui.Rect(time, "Gauge", new Vector2(150, 54), new Vector2(280, 10));
        badge.TimeLeftGauge = Ui.Image(gauge, Theme.Accent, raycastTarget: false);
        // A filled image is cut by its FillAmount: at 0.5, half of the 280 units show.
        badge.TimeLeftGauge.Type = ImageType.Filled;
        badge.TimeLeftGauge.FillMethod = FillMethod.Horizontal;
        // Empty until the badge writes the remaining time or the finished text.
        badge.TimeLeftText = Ui.Label(Ui.Rect(time, "Text", new Vector2(150, 26), new Vector2(280, 44)), "Text", "", Theme.FontSize.Caption, Theme.Ink);

        var check = Ui.Rect(go, "Check", new Vector2(250, 120), new Vector2(64, 64));
        Ui.Image(check, Color.FromHex("#3DAA5C"), raycastTarget: false).Sprite = ResourceLoader.Default.Load<Sprite>("badge_check");
        // The check mark, the notice and the exploring pin are left switched on here. The first
        // DisplayDefault hides them, which works because a new badge's state is None and so passes
        // its early return.
        badge.CheckImage = check;
        var notice = Ui.Rect(go, "Notification", new Vector2(170, 10), new Vector2(70, 70));
        Ui.Image(notice, Theme.Danger, raycastTarget: false).Sprite = ResourceLoader.Default.Load<Sprite>("badge_notice");
        Ui.Label(notice, "Mark", "!", Theme.FontSize.Header, Color.White);
        badge.NotificationImage = notice;
        return badge;
    }
}
