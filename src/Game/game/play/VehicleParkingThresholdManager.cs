namespace Game.Play;

/// <summary>The scene's one place for the parking alignment threshold and the loose-cargo values.</summary>
public partial class VehicleParkingThresholdManager : Behaviour
{
    public float parkingThershold = 0.95f;
    public float boxDrag = 3f;
    public float boxEffectPower = 1000f;
    public Color parkingParticlesWinColor = Color.Green;
}
