using Kestrune.Engine.Skeletal;

namespace Kestrune.DevTools;

/// <summary>The skeleton preview: one composed character with a picked character id, looping animation and emotion.</summary>
public sealed class SkeletonDebugModel : Model
{
    private IReadOnlyList<int> _characterIds = [];
    private IReadOnlyList<string> _animations = [];
    private IReadOnlyList<SkeletonCharacter.Emotion> _emotions = [];
    private int _characterId;
    private string? _animation;
    private SkeletonCharacter.Emotion _emotion = SkeletonCharacter.Emotion.Default;

    public Action<int>? OnUpdateSkeleton { get; set; }
    public Action<string>? OnUpdateAnimation { get; set; }
    public Action<SkeletonCharacter.Emotion>? OnUpdateEmotion { get; set; }
    public Action<IReadOnlyList<int>>? OnUpdateCharacterIds { get; set; }
    public Action<IReadOnlyList<string>>? OnUpdateAnimations { get; set; }
    public Action<IReadOnlyList<SkeletonCharacter.Emotion>>? OnUpdateEmotions { get; set; }

    /// <summary>The skeleton data whose animations are listed (the scene gives the character's).</summary>
    public SkeletonData? Skeleton { get; set; }

    protected override void Init()
    {
        _emotions = Enum.GetValues<SkeletonCharacter.Emotion>().OrderBy(e => (int)e).ToList();
        _animations = Skeleton?.Animations.Select(a => a.Name).ToList() ?? [];
        _characterIds = (MasterData.Instance?.characterSkeletonList ?? []).Select(c => c.id).ToList();
    }

    public void AfterBind()
    {
        OnUpdateEmotions?.Invoke(_emotions);
        OnUpdateAnimations?.Invoke(_animations);
        OnUpdateCharacterIds?.Invoke(_characterIds);
        if (_characterIds.Count > 0) SetCharacter(_characterIds[0]);
        // The character plays what the animation list shows first (it stood in its set-up pose, with no face, though
        // the list showed an animation).
        if (_animations.Count > 0) PlayAnimation(_animations[0]);
    }

    public void SetCharacter(int id)
    {
        if (id == _characterId) return;
        _characterId = id;
        OnUpdateSkeleton?.Invoke(id);
    }

    public void PlayAnimation(string name)
    {
        if (string.Equals(name, _animation, StringComparison.Ordinal)) return;
        _animation = name;
        OnUpdateAnimation?.Invoke(name);
    }

    public void SetEmotion(SkeletonCharacter.Emotion emotion)
    {
        if (emotion == _emotion) return;
        _emotion = emotion;
        OnUpdateEmotion?.Invoke(emotion);
    }

    public static void ReturnToTitle() => SceneLoader.TransitionToScene(Login.LoginSceneNames.Login, LoadSceneMode.Single);
}
