namespace Game.Play.Minigames;

/// <summary>The tug of war's tap hint, shown on the first tug of war only ("TugOfWarTutorial").</summary>
public sealed class TugOfWarTutorial : FirstTimeHint<TugOfWarTutorial>
{
    public const string ShownKey = "TugOfWarTutorial";

    protected override string SeenKey => ShownKey;
}
