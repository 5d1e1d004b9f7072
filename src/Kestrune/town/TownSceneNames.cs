namespace Kestrune;

/// <summary>The scenes of the town's shops.</summary>
public static class TownSceneNames
{
    public const string Market = "Market";
    public const string Quest = "Quest";

    /// <summary>The shops draw over the town but under the header, whose gold and gems they change.</summary>
    public const int ShopSortingOrder = ShellPrefabs.PersistentBarsOrder - 10;

    /// <summary>A shop shows the header and hides the footer (given back when it closes).</summary>
    public static void ShowHeaderHideFooter(Model model)
    {
        ArgumentNullException.ThrowIfNull(model);
        model.PreserveHeader = false;
        model.ShowHeaderSetting = true;
        model.PreserveFooter = false;
        model.ShowFooterSetting = false;
    }
}
