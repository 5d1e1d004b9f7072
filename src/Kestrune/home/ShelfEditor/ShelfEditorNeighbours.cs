namespace Kestrune.Home;

/// <summary>What the shelf editor asks of the first-run tutorial, which installs its answers at start-up.</summary>
public static class ShelfEditorNeighbours
{
    static ShelfEditorNeighbours() => Reset();

    /// <summary>Takes the lineup the tutorial's editor confirmed, in place of "shop/update".</summary>
    public static Action<IReadOnlyList<HomeShelfEditorItemInfo>> UpdateShelfForTutorial { get; set; } = null!;

    /// <summary>
    /// Told each time an editor has built its lineup and shows it: the tutorial takes the hooks from here to point
    /// its arrow at the inventory, wait for the lineup and point at the done button.
    /// </summary>
    public static Action<IHomeShelfEditorTutorial> EditorOpened { get; set; } = null!;

    [ResetOnRun]
    public static void Reset()
    {
        UpdateShelfForTutorial = _ => { };
        EditorOpened = _ => { };
    }
}
