namespace Game.Play.Minigames;

/// <summary>The drag race's hint over the accelerator, shown on the first race only ("FirstRace").</summary>
public sealed class AccelrationButtonTutorial : FirstTimeHint<AccelrationButtonTutorial>
{
    public const string ShownKey = "FirstRace";

    protected override string SeenKey => ShownKey;
}
