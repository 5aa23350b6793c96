namespace Engine.UI;

/// <summary>
/// While this object is active, it takes all input: pointer events reach only the widgets under it,
/// "pointer over UI" is true everywhere, and the game's own input reads (the static Input) see
/// nothing. The full-screen ad and the consent dialog put one on their root.
/// </summary>
public sealed class ModalOverlay : UIBehaviour
{
    public override void OnEnable() => UISystem.Get().PushModal(this);
    public override void OnDisable() => UISystem.Find()?.PopModal(this);
}
