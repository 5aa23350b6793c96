namespace Game.Play;

/// <summary>Holds the control type the level analytics report; the A/B flags set it when they wake.</summary>
public partial class GameManager : Behaviour
{
    public enum ControlTypes
    {
        ARCADE = 0,
        SIMULATION = 1,
    }

    public static ControlTypes _controlType;

    /// <summary>The stored control choice ("control.Type").</summary>
    public static int controlTypesSave
    {
        get => Settings.GetInt("control.Type", 0);
        set => Settings.SetInt("control.Type", value);
    }
}
