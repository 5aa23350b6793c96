namespace Engine.UI;

/// <summary>
/// A component with an immediate-mode interface pass: <see cref="OnGui"/> runs once per frame after
/// every late update while <see cref="UseGuiLayout"/> is on, and what it draws goes over all canvases.
/// </summary>
public abstract class GuiBehaviour : Behaviour
{
    bool useGui = true;

    /// <summary>Whether the interface pass runs.</summary>
    public bool UseGuiLayout
    {
        get => useGui;
        set
        {
            if (useGui == value) return;
            useGui = value;
            if (!IsActiveAndEnabled) return;
            if (value) UISystem.Get().AddGui(this); else UISystem.Find()?.RemoveGui(this);
        }
    }

    /// <summary>Draw order among overlays; lower draws later (on top), as deeper ones sit behind.</summary>
    public int GuiDepth { get; set; }

    public abstract void OnGui(ImmediateGui gui);

    public override void OnEnable() { if (useGui) UISystem.Get().AddGui(this); }
    public override void OnDisable() => UISystem.Find()?.RemoveGui(this);
}
