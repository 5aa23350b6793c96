namespace Engine.UI;

/// <summary>
/// The pointer-and-keyboard input module that sits next to the event system: mouse as touch 0,
/// keys for the focused text field. Switching it off stops pointer events.
/// </summary>
public sealed class StandaloneInputModule : UIBehaviour
{
    public override void OnEnable() => UISystem.Get().PointerEnabled = true;
    public override void OnDisable() { var s = UISystem.Find(); if (s is not null) s.PointerEnabled = false; }
}
