namespace Game.Screens;

/// <summary>The level-failed screen; its fail reasons go with the fail analytics event.</summary>
public partial class UIFailScreen
{
    public enum LevelFailState
    {
        NoLives = 0,
        NoTime = 1,
        FellOffMap = 2,
        lose = 3,
    }
}
