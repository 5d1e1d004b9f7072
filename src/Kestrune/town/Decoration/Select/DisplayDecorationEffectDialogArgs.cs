using Kestrune.Masterdata;

namespace Kestrune.Decoration;

/// <summary>The effect overview's two tables: what the player owns, and what the chosen decorations would add.</summary>
public sealed record DisplayDecorationEffectDialogArgs(
    IReadOnlyDictionary<DecorationEffectCategoryId, DisplayDecorationEffectCategoryArgs> OwnedDecoEffects,
    IReadOnlyDictionary<DecorationEffectCategoryId, DisplayDecorationEffectCategoryArgs> SelectedDecoEffects);
