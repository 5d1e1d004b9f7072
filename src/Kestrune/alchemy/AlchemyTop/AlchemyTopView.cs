/*
 * Shows the tab's new-recipe count and animates its characters. Init dresses the characters,
 * remembers the assistant's resting place and makes them all transparent, so it must run before an
 * entrance. EnterCharacter then brings in the assistant alone, while
 * EnterCharactersForTutorialAsync fades in the tutorial characters as well and waits.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune.Alchemy;

/// <summary>The Alchemy tab: the cauldron, the recipe and storeroom buttons, the new-recipe count, and the
/// assistant (Merevin) who walks in; the tutorial's two characters (Merevin and Quenna) wait faded out.</summary>
public sealed class AlchemyTopView : MainSceneView
{
    public const int AssistantCharacterId = 1;
    public const int TutorialAssistantCharacterId = 2;
    /// <summary>
    /// Matched by index with TutorialCharacters; Init leaves a character beyond the end of this
    /// list undressed.
    /// </summary>
    public static readonly IReadOnlyList<int> TutorialCharacterIds = [1, 3];
    public const float EnterFadeSecs = 0.25f;
    public const float EnterWalkSecs = 1.2f;
    public const float EnterWalkDistance = 140f;

    public KSButton? RecipesButton { get; set; }
    public KSButton? StorageButton { get; set; }
    public TextLabel? NewRecipeLabel { get; set; }
    public SkeletonCharacter? Assistant { get; set; }
    public List<SkeletonCharacter> TutorialCharacters { get; } = [];

    /// <summary>
    /// The assistant's resting place, read once in Init before a walk moves it. Reading it during a
    /// walk would shift the place a little to the left with each restart.
    /// </summary>
    private Vector2 _assistantPlace;

    public override void Init()
    {
        Dress(Assistant, AssistantCharacterId);
        for (var i = 0; i < TutorialCharacters.Count && i < TutorialCharacterIds.Count; i++) Dress(TutorialCharacters[i], TutorialCharacterIds[i]);
        if (Assistant?.rectTransform is { } rect) _assistantPlace = rect.AnchoredPosition;
        foreach (var character in TutorialCharacters.Append(Assistant))
        {
            if (character?.CanvasGroup is { } group) group.Alpha = 0f;
        }
    }

    /// <summary>A character whose appearance the master data lacks stays away: the tab works without it.</summary>
    private static void Dress(SkeletonCharacter? character, int characterId)
    {
        // Only the two exception types below are handled, by logging and deactivating the
        // character; others pass on to the caller. EnterCharacter checks ActiveSelf and so skips
        // an assistant deactivated here.
        if (character is null) return;
        try
        {
            character.SetSkeletonGraphicOnce(characterId);
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException)
        {
            Log.Error($"The Alchemy tab's character {characterId} can't be shown: {e.Message}");
            character.GameObject.SetActive(false);
        }
    }

    /// <summary>Fades the assistant in while it walks from the left to its place, then idles.</summary>
    public void EnterCharacter()
    {
        if (Assistant is not { GameObject.ActiveSelf: true } || Assistant.rectTransform is not { } rect || Assistant.CanvasGroup is not { } group) return;
        // Stops an entrance still under way, so that old and new tweens don't both write the
        // position and the alpha.
        Tweens.Kill(rect);
        Tweens.Kill(group);
        group.Alpha = 0f;
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, EnterFadeSecs).SetTarget(group).SetLink(GameObject);
        Assistant.PlayAnimationLoop("walk");
        // Starts 140 units left of the resting place and covers them in 1.2 seconds at even speed,
        // to match the looping walk. The fade ends after 0.25 seconds, so most of the walk is
        // fully visible.
        rect.AnchoredPosition = _assistantPlace - new Vector2(EnterWalkDistance, 0f);
        rect.AnchorPosTo(_assistantPlace, EnterWalkSecs).SetEase(Ease.Linear).SetTarget(rect)
            .OnComplete(() => Assistant.PlayAnimationLoop("idle")).SetLink(GameObject);
    }

    public async Task EnterCharactersForTutorialAsync()
    {
        foreach (var character in TutorialCharacters)
        {
            // The fade is started without being awaited, so both characters appear together.
            if (character.CanvasGroup is { } group) _ = Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.2f).SetTarget(group).SetLink(GameObject);
        }
        Dress(Assistant, TutorialAssistantCharacterId);
        EnterCharacter();
        // A fixed wait, not tied to the tweens: 2 seconds outlast the 1.2-second walk, so the
        // assistant is normally idle when the task completes. Lengthening the walk means checking
        // this value too.
        await GameDelay.Seconds(2f);
    }

    public void UpdateNewRecipeCount(int count)
    {
        if (NewRecipeLabel is null) return;
        // A count of 0 hides the label instead of showing a zero.
        NewRecipeLabel.GameObject.SetActive(count > 0);
        NewRecipeLabel.SetArgs(count);
    }
}
