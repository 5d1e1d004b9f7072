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
