namespace Kestrune;

/// <summary>The one look of every screen: the palette, the type sizes and the spacing, in reference-screen units
/// (1080 x 1920, y down).</summary>
public static class Theme
{
    public static readonly Color Ink = new(0.27f, 0.17f, 0.09f);
    public static readonly Color SoftInk = new(0.45f, 0.35f, 0.25f);
    public static readonly Color Paper = new(0.99f, 0.96f, 0.9f);
    public static readonly Color RowFill = new(0.95f, 0.9f, 0.82f);
    public static readonly Color RowFillDimmed = new(0.88f, 0.86f, 0.84f);
    public static readonly Color Accent = new(0.45f, 0.3f, 0.68f);
    public static readonly Color Primary = new(0.36f, 0.62f, 0.38f);
    public static readonly Color Neutral = new(0.55f, 0.55f, 0.58f);
    public static readonly Color Danger = new(0.78f, 0.3f, 0.28f);
    public static readonly Color Track = new(0.82f, 0.78f, 0.72f);
    public static readonly Color OnButton = Color.White;
    /// <summary>Behind a stacked screen: the screen below shows through, warm-tinted.</summary>
    public static readonly Color Backdrop = new(0.2f, 0.14f, 0.1f, 0.55f);
    /// <summary>Behind an overlay or dialog.</summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    /// <summary>The shop level's and the alchemy level's colours, wherever a level or its gauge shows.</summary>
    public static readonly Color ShopLevel = new(0.95f, 0.62f, 0.25f);
    public static readonly Color AlchemyLevel = new(0.45f, 0.72f, 0.98f);
    public static readonly Color Gold = new(1f, 0.86f, 0.35f);
    public static readonly Color Gem = new(0.6f, 0.9f, 1f);
    /// <summary>The header bar and the wells of its gauges.</summary>
    public static readonly Color HeaderBar = new(0.22f, 0.16f, 0.28f, 0.94f);
    public static readonly Color HeaderWell = new(0f, 0f, 0f, 0.35f);

    /// <summary>The home shop's room and its dialogs.</summary>
    public static class Shop
    {
        public static readonly Color Wall = Color.FromHex("#EAD9B8");
        public static readonly Color Floor = Color.FromHex("#C9A27A");
        public static readonly Color Counter = Color.FromHex("#8A5A36");
        /// <summary>The shelf editor's rating panel.</summary>
        public static readonly Color RatingPanel = new(0.3f, 0.22f, 0.3f);
        /// <summary>The delivery customer's speech bubble.</summary>
        public static readonly Color OrderBubble = Color.FromHex("#FFF8EA");
        /// <summary>A delivery order's count of an item the player lacks.</summary>
        public static readonly Color OrderItemMissing = new(1f, 0.2f, 0.2f, 1f);
        /// <summary>The login bonus dialog's banner, one colour a bonus track.</summary>
        public static readonly Color[] LoginBonusBanners = [Color.FromHex("#D9825B"), Color.FromHex("#5B8FD9"), Color.FromHex("#7A5BD9")];
    }

    /// <summary>The exploration map and its details.</summary>
    public static class Exploration
    {
        /// <summary>The explorer counter's dots: one at work, one free.</summary>
        public static readonly Color CounterActive = Color.FromHex("#F2B33D");
        public static readonly Color CounterInactive = Color.FromHex("#7C7F8C");
        /// <summary>A locked place's name on the map.</summary>
        public static readonly Color LockedText = new(0.36f, 0.36f, 0.36f, 1f);
        /// <summary>A locked place's pin: the shade over it and its padlock.</summary>
        public static readonly Color LockedPinShade = new(0f, 0f, 0f, 0.55f);
        public static readonly Color LockedPinMark = new(0.93f, 0.9f, 0.86f);
        /// <summary>The bag's gauge by how well it holds what the place gives.</summary>
        public static readonly Color BagPoor = Color.FromHex("#A68A64");
        public static readonly Color BagOk = Color.FromHex("#5B9BD5");
        public static readonly Color BagGood = Color.FromHex("#E8B83A");
        /// <summary>The price marks of an exploration: coins and tickets.</summary>
        public static readonly Color CostCoin = Color.FromHex("#E8B83A");
        public static readonly Color CostTicket = Color.FromHex("#6FA8DC");
    }

    /// <summary>The decoration shop.</summary>
    public static class Decoration
    {
        /// <summary>Behind a decoration's description: with an effect, without one.</summary>
        public static readonly Color EffectBackground = Color.FromHex("#FFF4D6");
        public static readonly Color NoEffectBackground = Color.FromHex("#ECECEC");
        /// <summary>The effect overview: the chosen decoration's mark and the blocks of the table.</summary>
        public static readonly Color Selected = new(0.91f, 0.82f, 0.15f, 1);
        public static readonly Color Block = Color.FromHex("#5B4B66");
        /// <summary>A locked upgrade's words.</summary>
        public static readonly Color LockedText = new(0.59f, 0.59f, 0.59f, 1);
    }

    /// <summary>The settings tab.</summary>
    public static class Settings
    {
        /// <summary>The campaign button of the settings menu.</summary>
        public static readonly Color Campaign = new(0.85f, 0.45f, 0.3f);
    }

    /// <summary>The desktop's stand-ins for the phone's services.</summary>
    public static class Platform
    {
        /// <summary>The video ad stand-in: its black, the picture and the picture's words.</summary>
        public static readonly Color VideoBlack = new(0.02f, 0.02f, 0.03f, 0.97f);
        public static readonly Color VideoPicture = new(0.16f, 0.22f, 0.32f);
        public static readonly Color VideoPictureInk = new(0.8f, 0.85f, 0.95f);
        /// <summary>The web page stand-in: its links and its text.</summary>
        public static readonly Color WebLink = new(0.18f, 0.35f, 0.7f);
        public static readonly Color WebText = new(0.18f, 0.13f, 0.09f);
    }

    /// <summary>The story scenes.</summary>
    public static class Story
    {
        /// <summary>Behind a story scene before its background shows.</summary>
        public static readonly Color Cover = new(0.12f, 0.1f, 0.15f);
        /// <summary>The words of a monologue.</summary>
        public static readonly Color MonologueInk = new(78f / 255f, 32f / 255f, 15f / 255f, 1f);
    }

    /// <summary>Menu lists.</summary>
    public static class Menu
    {
        /// <summary>Over a menu button that is still locked.</summary>
        public static readonly Color LockedVeil = new(0.1f, 0.08f, 0.06f, 0.6f);
    }

    /// <summary>Type sizes; a label shrinks below its size only to fit its box.</summary>
    public static class FontSize
    {
        public const float Logo = 84f;
        public const float Title = 56f;
        public const float Header = 54f;
        public const float Button = 44f;
        public const float Body = 40f;
        public const float Caption = 36f;
        public const float Small = 32f;
        public const float Tiny = 28f;
    }

    /// <summary>Spacing between and around parts.</summary>
    public static class Space
    {
        /// <summary>From a panel's edge to its content.</summary>
        public const float Edge = 40f;
        /// <summary>Between stacked rows.</summary>
        public const float Gap = 20f;
        /// <summary>The height of a panel's header line.</summary>
        public const float HeaderHeight = 110f;
        public const float ButtonHeight = 120f;
        public const float RowHeight = 124f;
    }

    /// <summary>Draw orders of screens that are not dialogs (those take <see cref="CommonDialogSceneBuilder.DialogSortingOrder"/>).</summary>
    public static class Order
    {
        /// <summary>Stacked screens draw over the main scenes and the persistent bars, under the dialogs.</summary>
        public const int StackedScreen = 200;
    }

    public static Color ButtonColor(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => Primary,
        ButtonStyle.Secondary => Accent,
        ButtonStyle.Neutral => Neutral,
        ButtonStyle.Danger => Danger,
        _ => throw new ArgumentOutOfRangeException(nameof(style), style, "unknown button style"),
    };

    /// <summary>The button sound of a style: a way back sounds like one.</summary>
    public static string ButtonSound(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => "Confirm",
        ButtonStyle.Neutral => "Return",
        _ => "Select",
    };
}
