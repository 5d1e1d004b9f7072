namespace Kestrune;

/// <summary>Marks a modal layer whose way out is not on show for a moment (a card's button between its pages): while
/// it is active the back key counts it as an answer under way, so it presses no covered way back beneath it and does
/// not ask to quit the app over it.</summary>
public sealed class BackKeyHold : ScriptBehaviour
{
    protected override void OnEnable() => BackButton.Hold(this);

    protected override void OnDisable() => BackButton.Unhold(this);

    protected override void OnDestroy() => BackButton.Unhold(this);
}
