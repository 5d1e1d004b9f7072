namespace Kestrune;

/// <summary>What a button means to the player; its colour and sound follow from it.</summary>
public enum ButtonStyle
{
    /// <summary>The way forward: confirm, retry, agree.</summary>
    Primary,
    /// <summary>One choice among equals: menu entries, links to pages.</summary>
    Secondary,
    /// <summary>The safe way out: return, close, keep.</summary>
    Neutral,
    /// <summary>Something that cannot be undone: delete, cancel a transfer, leave.</summary>
    Danger,
}
