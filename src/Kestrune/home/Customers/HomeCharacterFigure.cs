using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Skeletal;

namespace Kestrune.Home;

/// <summary>The paper-doll figure of a shop character, its feet at its object's pivot.</summary>
public static class HomeCharacterFigure
{
    public const float FigureScale = 0.7f;

    private static SkeletonData? _data;

    [ResetOnRun]
    private static void ResetRunState() => _data = null;

    /// <summary>One skeleton for every figure of the run: building it is the costly part.</summary>
    public static SkeletonData Data => _data ??= CharacterRig.CreateCharacter();

    /// <summary>Applies a character's skin; a character without its skin row keeps the plain figure (and says so).</summary>
    public static void ApplySkin(SkeletonCharacter character, int characterId)
    {
        try
        {
            character.SetSkeletonGraphicOnce(characterId);
        }
        catch (Exception exception) when (exception is KeyNotFoundException or InvalidOperationException)
        {
            Log.Warning($"character {characterId} has no skin: {exception.Message}");
        }
    }

    public static SkeletonCharacter Build(GameObject parent, string name, Vector2 feet, float scale = FigureScale)
    {
        var figure = Ui.Rect(parent, name, feet, Vector2.Zero);
        var character = figure.AddComponent<SkeletonCharacter>();
        character.SkeletonGraphic = figure.AddComponent<SkeletonGraphic>();
        character.CanvasGroup = figure.AddComponent<CanvasGroup>();
        character.SkeletonGraphic.SkeletonData = Data;
        character.SkeletonGraphic.Scale = scale;
        character.SkeletonGraphic.RaycastTarget = false;
        return character;
    }
}
