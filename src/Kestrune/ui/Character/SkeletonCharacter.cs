using Kestrune.Engine;
using Kestrune.Engine.Skeletal;
using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>
/// The paper-doll character: one skeleton whose parts are swapped per character id (hair, face, collar, hands,
/// clothes, feet from the master rows), composed once per id for the run and shared by every widget, with one of
/// four faces forced over the animation.
/// </summary>
public sealed class SkeletonCharacter : SkeletonBase
{
    public enum Emotion
    {
        Default = 0,
        Smile = 1,
        Anger = 2,
        Damage = 3,
    }

    public const string FaceSlot = "face";

    private static readonly IReadOnlyDictionary<Emotion, string> EmotionAttachments = new Dictionary<Emotion, string>
    {
        [Emotion.Default] = "face_0",
        [Emotion.Smile] = "face_1",
        [Emotion.Anger] = "face_2",
        [Emotion.Damage] = "face_3",
    };

    private static readonly SkinCache Skins = new();

    [ResetOnRun]
    private static void ResetRunState() => Skins.Clear();

    private int? _currentCharacterId;
    private Emotion? _currentEmotion;
    private SkeletonGraphic? _hooked;

    /// <summary>The part pictures ("collar_4", "face_2_7"); by default our generated paper-doll parts.</summary>
    public Func<string, Sprite?> PartSprites { get; set; } = CharacterRig.GeneratedSprite;

    public int? CurrentCharacterId => _currentCharacterId;
    public Emotion? CurrentEmotion => _currentEmotion;

    public static int CachedSkinCount => Skins.Count;

    public RectTransform? rectTransform => SkeletonGraphic?.RectTransform;

    /// <summary>Forgets every composed skin (a new run).</summary>
    public static void ClearSkins() => Skins.Clear();

    /// <summary>Applies the character's composed skin unless it is already applied (the same id, its rows unchanged
    /// since), and stores a given emotion.</summary>
    public void SetSkeletonGraphicOnce(int characterId, Emotion? emotion = null)
    {
        var changed = _currentCharacterId != characterId;
        Skin? skin = null;
        if (!changed && SkeletonGraphic?.Skeleton is { } shown && MasterData.Instance is not null)
        {
            // The same id again: its rows may have changed since (a master-data update), and so its skin.
            skin = GetOrCreateSkin(characterId, shown.Data);
            changed = !ReferenceEquals(skin, shown.Skin);
        }
        if (changed && SkeletonGraphic?.Skeleton is { } skeleton)
        {
            Log.Info($"applying character: {characterId}");
            GameObject.SetActive(false);
            skin ??= GetOrCreateSkin(characterId, skeleton.Data);
            skeleton.SetSkin(skin);
            skeleton.SetSlotsToSetupPose();
            SkeletonGraphic.UpdateAnimation(0f);
            // A part removed with id 0 stays empty. Asked under the slot's setup attachment, not the slot's name: the
            // face slot's attachments are "face_0".."face_3", so asking for "face" emptied every face, and an
            // animation that keys no face (idle, walk) showed the head as back hair only.
            foreach (var slot in skeleton.Slots)
            {
                if (slot.Data.SetupAttachment is { } setup && skin.GetAttachment(slot.Data.Index, setup) is null)
                {
                    slot.Attachment = null;
                }
            }
            _currentCharacterId = characterId;
        }
        if (emotion is { } e && e != _currentEmotion)
        {
            _currentEmotion = e;
        }
        if (changed && SkeletonGraphic?.Skeleton is not null)
        {
            GameObject.SetActive(true);
        }
        HookFaces();
    }

    public void SetEmotion(Emotion emotion, bool force = false)
    {
        if (!force && _currentEmotion == emotion)
        {
            return;
        }
        _currentEmotion = emotion;
        HookFaces();
    }

    public override void PlayAnimationLoop(string animationName)
    {
        _currentEmotion = null;
        base.PlayAnimationLoop(animationName);
    }

    public override Task PlayAnimationOnce(string animationName)
    {
        _currentEmotion = null;
        return base.PlayAnimationOnce(animationName);
    }

    /// <summary>Builds the skins of these characters in advance.</summary>
    public void CreateAndCacheSkins(IEnumerable<int> characterIds)
    {
        ArgumentNullException.ThrowIfNull(characterIds);
        if (SkeletonGraphic?.SkeletonData is not { } data)
        {
            return;
        }
        foreach (var id in characterIds)
        {
            GetOrCreateSkin(id, data);
        }
    }

    public void Display()
    {
        if (CanvasGroup is not null) CanvasGroup.Alpha = 1f;
    }

    public void Hide()
    {
        if (CanvasGroup is not null) CanvasGroup.Alpha = 0f;
    }

    public void Initialize(bool overwrite)
    {
        SkeletonGraphic?.Initialize(overwrite);
        if (overwrite)
        {
            _currentCharacterId = null;
        }
    }

    /// <summary>(part name, part id) of a row in field order; the face gives its four expressions.</summary>
    public static IEnumerable<(string Part, int Id)> GetPartIds(CharacterSkeleton row)
    {
        ArgumentNullException.ThrowIfNull(row);
        yield return ("hair_front", row.hair_front_id);
        for (var e = 0; e < EmotionAttachments.Count; e++)
        {
            yield return ($"face_{e}", row.face_id);
        }
        yield return ("collar", row.collar_id);
        yield return ("hand_right", row.hand_right_id);
        yield return ("clothes", row.clothes_id);
        yield return ("hand_left", row.hand_left_id);
        yield return ("foot_right", row.foot_right_id);
        yield return ("foot_left", row.foot_left_id);
        yield return ("clothes_back", row.clothes_back_id);
        yield return ("hair_back", row.hair_back_id);
    }

    /// <summary>The message of a character id without a skin row, logged once a run for each such id.</summary>
    public static string NoRowMessage(int characterId) =>
        $"characterSkeletonList has no character {characterId}: it is shown in the skeleton's default parts.";

    /// <summary>The composed skin of the id, made again once its row changed (a master-data update that gave an id its
    /// row, or other parts): the stamp of an entry is the part ids it was composed from, none for an id without a row.</summary>
    private Skin GetOrCreateSkin(int characterId, SkeletonData data)
    {
        if (MasterData.Instance is not { } master)
        {
            return Skins.Find(characterId) ?? throw new InvalidOperationException("Character skins need the master data.");
        }
        var row = FindRow(master.characterSkeletonList, characterId);
        return Skins.GetOrCreate(characterId, row is null ? null : PartsStamp(row), () =>
        {
            if (row is null)
            {
                // The default parts rather than nothing: the failure left the widget hidden (it hides while its skin
                // changes). Kept for the id like a composed skin, so it is said once (again only after its rows changed).
                Log.Warning(NoRowMessage(characterId));
                return data.DefaultSkin;
            }
            return SkinComposer.Compose(data, Guid.NewGuid().ToString(), GetPartIds(row), PartSprites,
                message => Log.Info(message + " It might not be needed."));
        });
    }

    private static CharacterSkeleton? FindRow(List<CharacterSkeleton> rows, int characterId)
    {
        foreach (var row in rows)
        {
            if (row.id == characterId) return row;
        }
        return null;
    }

    /// <summary>What a skin is composed from, compared by value: the row's part ids in order.</summary>
    private static string PartsStamp(CharacterSkeleton row) => string.Join(',', GetPartIds(row).Select(p => p.Id));

    // The face is set after the animation has posed the skeleton, every frame.
    private void HookFaces()
    {
        if (_hooked == SkeletonGraphic)
        {
            return;
        }
        if (_hooked is not null) _hooked.UpdateComplete -= UpdateEmotion;
        _hooked = SkeletonGraphic;
        if (_hooked is not null) _hooked.UpdateComplete += UpdateEmotion;
    }

    private void UpdateEmotion(SkeletonGraphic graphic)
    {
        if (_currentEmotion is { } emotion && graphic.Skeleton is { } skeleton && skeleton.FindSlot(FaceSlot) is not null)
        {
            skeleton.SetAttachment(FaceSlot, EmotionAttachments[emotion]);
        }
    }

    protected override void OnDestroy()
    {
        if (_hooked is not null) _hooked.UpdateComplete -= UpdateEmotion;
        _hooked = null;
    }
}
