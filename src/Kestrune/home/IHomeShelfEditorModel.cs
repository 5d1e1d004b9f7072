namespace Kestrune.Home;

/// <summary>What the home hands the shelf editor when it opens it over the shop.</summary>
public interface IHomeShelfEditorModel
{
    int SelectedShelfIndex { set; }

    /// <summary>Turns the shop's stock recount on or off while the editor is open.</summary>
    Action<bool>? OnEnableSaleTimer { set; }

    Action? OnClose { set; }
}
