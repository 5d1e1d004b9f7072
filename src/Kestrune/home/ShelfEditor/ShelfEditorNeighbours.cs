namespace Kestrune.Home;

/// <summary>What the shelf editor asks of the first-run tutorial, which installs its answer at start-up.</summary>
public static class ShelfEditorNeighbours
{
    static ShelfEditorNeighbours() => Reset();

    /// <summary>Takes the lineup the tutorial's editor confirmed, in place of "shop/update".</summary>
    public static Action<IReadOnlyList<HomeShelfEditorItemInfo>> UpdateShelfForTutorial { get; set; } = null!;

    [ResetOnRun]
    public static void Reset() => UpdateShelfForTutorial = _ => { };
}
