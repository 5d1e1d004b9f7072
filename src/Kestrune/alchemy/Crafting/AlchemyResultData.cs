using Kestrune.UserDatas;

namespace Kestrune;

public enum AlchemyResultType
{
    Fail = 0,
    Success = 1,
    SuperSuccess = 2,
}

/// <summary>What the craft animation needs.</summary>
public readonly record struct AlchemyResultAnimationArgs(AlchemyResultType ResultType, int ItemCountMultiplier, bool IsVideoAdOnSuccess);

/// <summary>What the cauldron hands over for one craft: the recipe and the cauldron's content (item object → units).</summary>
public sealed record AlchemyCraftArgs(AlchemyRecipeData RecipeData, IReadOnlyList<KeyValuePair<AlchemyItemData, int>> IngredientDictionary);

/// <summary>The outcome of one server call, as the animation and the result dialog show it.</summary>
public sealed class AlchemyResultData
{
    public AlchemyResultData(AlchemyResultType type, int itemId, int resultItemCount, int before, int after, int multiplier, bool isVideo,
        IReadOnlyList<Shelf>? shelves)
    {
        ResultType = type;
        ResultItemId = itemId;
        DisplayAnimationArgs = new AlchemyResultAnimationArgs(type, multiplier, isVideo);
        if (type == AlchemyResultType.Fail) return;
        ResultItemCount = resultItemCount;
        OwnedItemCountBefore = before;
        OwnedItemCountAfter = after;
        ItemCountMultiplier = multiplier;
        UserShelves = shelves;
    }

    public AlchemyResultType ResultType { get; }
    public int ResultItemId { get; }
    public int OwnedItemCountBefore { get; }
    public int ResultItemCount { get; }
    public int ItemCountMultiplier { get; } = 1;
    public int OwnedItemCountAfter { get; }
    public IReadOnlyList<Shelf>? UserShelves { get; }
    public AlchemyResultAnimationArgs DisplayAnimationArgs { get; }

    /// <summary>The units actually gained.</summary>
    public int ResultItemCountWithMultiplierApplied => OwnedItemCountAfter - OwnedItemCountBefore;

    public static AlchemyResultData GetFailedResult(int resultItemId) => new(AlchemyResultType.Fail, resultItemId, 0, 0, 0, 0, false, null);

    /// <summary>The doubled result of the watch-a-video bonus; without new shelves it keeps those of the result it doubles.</summary>
    public AlchemyResultData UpdateAlchemyResultDataAfterVideoAdOnSuccess(int ownedItemCountAfter, IReadOnlyList<Shelf>? userShelves = null) =>
        new(AlchemyResultType.SuperSuccess, ResultItemId, ResultItemCount, OwnedItemCountBefore, ownedItemCountAfter, ItemCountMultiplier * 2, true,
            userShelves ?? UserShelves);
}

/// <summary>What the result dialog shows and allows.</summary>
public sealed record AlchemyResultDialogArgs(AlchemyResultData ResultData, AlchemyShelfFillResult ShelfFillResult, bool IsIngredientsAvailableForRepeat,
    bool IsTotalItemCountMaxReached, bool IsVideoAdAvailable)
{
    public bool IsCanBeRepeated => IsIngredientsAvailableForRepeat && ResultData.OwnedItemCountAfter < AlchemyRules.OwnedItemMaxCount;

    /// <summary>The tutorial's result: no repeat, no video, and the guide's words over it.</summary>
    public bool IsTutorial { get; init; }

    public static AlchemyResultDialogArgs CreateTutorialDialogArgs(AlchemyResultData resultData) =>
        new(resultData, AlchemyShelfFillResult.None, false, false, false) { IsTutorial = true };
}
