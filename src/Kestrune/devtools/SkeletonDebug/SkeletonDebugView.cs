/*
 * Shows the character and its three pickers, passing choices out through delegates and applying
 * what the model sends back. Each dropdown is wrapped in a DropdownWithValues, which turns a
 * chosen index into an id, a name or an emotion. The wrappers are created in Init, so a list sent
 * before then is dropped.
 */
namespace Kestrune.DevTools;

public sealed class SkeletonDebugView : View
{
    public SkeletonCharacter? Character { get; set; }
    public Dropdown? CharacterIds { get; set; }
    public Dropdown? Animations { get; set; }
    public Dropdown? Emotions { get; set; }
    public KSButton? ReturnButton { get; set; }

    public Action<int>? OnSelectCharacterId { get; set; }
    public Action<string>? OnSelectAnimation { get; set; }
    public Action<SkeletonCharacter.Emotion>? OnSelectEmotion { get; set; }

    private DropdownWithValues<int>? _characterIds;
    private DropdownWithValues<string>? _animations;
    private DropdownWithValues<SkeletonCharacter.Emotion>? _emotions;

    public override void Init()
    {
        // The lambdas read the delegate when a choice is made, so the presenter may assign it
        // after Init.
        if (CharacterIds is not null) _characterIds = new(CharacterIds, id => OnSelectCharacterId?.Invoke(id));
        if (Animations is not null) _animations = new(Animations, name => OnSelectAnimation?.Invoke(name));
        if (Emotions is not null) _emotions = new(Emotions, emotion => OnSelectEmotion?.Invoke(emotion));
    }

    /// <summary>
    /// Refilling selects index 0 without notifying, so the model has to set the first character
    /// itself.
    /// </summary>
    public void UpdateCharacterIds(IReadOnlyList<int> ids) => _characterIds?.ResetValues(ids);

    public void UpdateAnimations(IReadOnlyList<string> names)
    {
        Log.Info("Update animations: " + string.Join(", ", names));
        _animations?.ResetValues(names);
    }

    public void UpdateEmotions(IReadOnlyList<SkeletonCharacter.Emotion> emotions) => _emotions?.ResetValues(emotions);

    public void UpdateSkeleton(int id) => Character?.SetSkeletonGraphicOnce(id);

    public void UpdateEmotion(SkeletonCharacter.Emotion emotion) => Character?.SetEmotion(emotion);

    public void PlayAnimation(string name) => Character?.PlayAnimationLoop(name);
}
