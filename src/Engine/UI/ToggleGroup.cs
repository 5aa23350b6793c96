/*
 * Tracks the toggles that join when enabled and leave when disabled. Toggle drives it: switching
 * one on calls TurnOthersOff, and switching one off first asks IsOnlyOn, so the refusal itself
 * happens in Toggle.
 */
namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : UIBehaviour
{
    readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    internal void Add(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Remove(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in toggles) if (o != t && o.IsOn) return false;
        return t.IsOn;
    }

    internal void TurnOthersOff(Toggle on)
    {
        // Iterates a copy because SetOffByGroup raises OnValueChanged, and a handler may enable or
        // disable toggles, changing the list.
        foreach (var o in toggles.ToArray())
            if (o != on && o.IsOn) o.SetOffByGroup();
    }

    public bool AnyTogglesOn()
    {
        foreach (var o in toggles) if (o.IsOn) return true;
        return false;
    }

    public Toggle? ActiveToggle
    {
        get { foreach (var o in toggles) if (o.IsOn) return o; return null; }
    }

    public void SetAllTogglesOff()
    {
        bool allow = AllowSwitchOff;
        // Without this, Toggle would refuse to switch off the last one.
        AllowSwitchOff = true;
        foreach (var o in toggles.ToArray()) o.IsOn = false;
        AllowSwitchOff = allow;
    }
}
