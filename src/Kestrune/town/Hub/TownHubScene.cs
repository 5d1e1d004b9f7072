/*
 * Lays out the town square and hands its five places to the TownView. Build draws the ground first
 * and then calls Icon once per place, which builds an open look, a closed look, a sign, a tap area
 * and a badge, and returns them wired into a ShopIcon. Places start closed and are opened later
 * through ShopIcon.Init.
 */
using System.Globalization;
using System.Numerics;

namespace Kestrune;

/// <summary>Builds the town square on the footer tab's frame, under the tab's title: the castle at the top, the
/// market's three shops and the decoration shop below it, each with its badge and its closed look.</summary>
public static class TownHubScene
{
    public static void Build()
    {
        var mover = MainSceneBuilder.Build<TownModel, TownView, TownPresenter>(MainScenes.Town).GameObject;
        // The view sits two levels above the mover. This relies on the nesting made by
        // MainSceneBuilder; with another depth the lookup would find no TownView and the first use
        // of the view would fail.
        var root = mover.Transform.Parent!.Parent!.GameObject;
        var view = root.GetComponent<TownView>()!;

        Ui.Image(Ui.Rect(mover, "Road", new Vector2(540, 1150), new Vector2(260, 1300)), Color.FromHex("#E4D3B0"), raycastTarget: false);
        Ui.Image(Ui.Rect(mover, "Square", new Vector2(540, 1200), new Vector2(900, 170)), Color.FromHex("#E4D3B0"), raycastTarget: false);
        view.Quest = Icon(mover, "Castle", new Vector2(540, 540), new Vector2(500, 320), Color.FromHex("#9AA7C7"), "ui_town_castle");
        // Shop rows are 420 apart: a house takes 300 and its tap area reaches 60 further down,
        // which leaves 60 free before the next row.
        view.Shops[ShopType.Water] = Icon(mover, "ShopWater", new Vector2(230, 960), new Vector2(380, 300), Color.FromHex("#8FC1E3"), MarketName(ShopType.Water));
        view.Shops[ShopType.Fire] = Icon(mover, "ShopFire", new Vector2(850, 960), new Vector2(380, 300), Color.FromHex("#E8A47E"), MarketName(ShopType.Fire));
        view.Shops[ShopType.Wood] = Icon(mover, "ShopWood", new Vector2(230, 1380), new Vector2(380, 300), Color.FromHex("#A6CF8C"), MarketName(ShopType.Wood));
        view.DecorationShop = Icon(mover, "Decoration", new Vector2(850, 1380), new Vector2(380, 300), Color.FromHex("#C9A6D8"), "ui_town_decoration");
    }

    /// <summary>
    /// The text key uses the enum's number and not its name, so renumbering ShopType would change
    /// the signs.
    /// </summary>
    private static string MarketName(ShopType shop) => "market_" + ((int)shop).ToString(CultureInfo.InvariantCulture);

    private static ShopIcon Icon(GameObject parent, string name, Vector2 centre, Vector2 size, Color colour, string labelKey)
    {
        var go = Ui.Rect(parent, name, centre, size);
        var icon = go.AddComponent<ShopIcon>();
        // A little house: its roof, its walls with a door, its sign.
        var open = Ui.Stretched(go, "Unlocked");
        // Parts are placed by fractions of the size, measured from the top. At a height of 300 the
        // roof spans 0 to 120 and the walls 96 to 276, so the two overlap by 24.
        Ui.Panel(Ui.Rect(open, "Roof", new Vector2(size.X / 2, size.Y * 0.2f), new Vector2(size.X, size.Y * 0.4f)), Darker(colour), raycastTarget: false);
        Ui.Panel(Ui.Rect(open, "Walls", new Vector2(size.X / 2, size.Y * 0.62f), new Vector2(size.X * 0.86f, size.Y * 0.6f)), colour, raycastTarget: false);
        Ui.Panel(Ui.Rect(open, "Door", new Vector2(size.X / 2, size.Y * 0.78f), new Vector2(size.X * 0.2f, size.Y * 0.3f)), Darker(Darker(colour)), raycastTarget: false);
        var locked = Ui.Stretched(go, "Locked");
        Ui.Panel(Ui.Rect(locked, "Roof", new Vector2(size.X / 2, size.Y * 0.2f), new Vector2(size.X, size.Y * 0.4f)), Color.FromHex("#8E8E8E"), raycastTarget: false);
        Ui.Panel(Ui.Rect(locked, "Walls", new Vector2(size.X / 2, size.Y * 0.62f), new Vector2(size.X * 0.86f, size.Y * 0.6f)), Color.FromHex("#B5B5B5"), raycastTarget: false);
        Ui.TextLabel(Ui.Rect(locked, "Closed", new Vector2(size.X / 2, size.Y * 0.6f), new Vector2(size.X * 0.8f, 60)), "ui_town_locked",
            Theme.FontSize.Caption, Theme.OnButton).Bold = true;
        // At a height of 300 the sign spans 265 to 355, hanging below the house; the tap area, 0
        // to 360, still covers it.
        var sign = Ui.Rect(go, "Sign", new Vector2(size.X / 2, size.Y + 10), new Vector2(size.X * 0.9f, 90));
        Ui.Panel(sign, Theme.ButtonColor(ButtonStyle.Secondary), raycastTarget: false).Sprite = KitArt.RaisedPanel;
        Ui.TextLabel(sign, labelKey, Theme.FontSize.Caption, Theme.OnButton).Bold = true;
        // The whole house and its sign answer a tap; the sign greys while the place is closed, as a button that
        // does nothing looks.
        var tap = Ui.Rect(go, "Tap", new Vector2(size.X / 2, size.Y / 2 + 30), new Vector2(size.X, size.Y + 60));
        // Fully transparent but still a raycast target, unlike the panels, so this is what
        // receives the tap.
        Ui.Image(tap, new Color(1, 1, 1, 0f));
        var button = tap.AddComponent<KSButton>();
        button.SelectedAudioClipName = Theme.ButtonSound(ButtonStyle.Secondary);
        button.WithGreyOut(sign);
        icon.ShopButton = button;
        icon.UnlockedObject = open;
        icon.LockedObject = locked;
        icon.Badge = TownBadge.Build(go, new Vector2(size.X - 20, 20));
        // Must follow the assignments above: Init skips null slots, so a look assigned later would
        // stay visible beside the other one.
        icon.Init(false);
        return icon;
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha; applied twice, as for the door, it leaves 0.5625
    /// of the brightness.
    /// </summary>
    private static Color Darker(Color c) => new(c.R * 0.75f, c.G * 0.75f, c.B * 0.75f, c.A);
}
