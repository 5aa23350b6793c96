namespace Game.Play;

/// <summary>
/// The parking spot (tag "Finish", with a box collider). On every physics step in which the player's
/// vehicle touches it, the vehicle wins when it is lined up with the spot's direction closely
/// enough. The spot's forward is the way a reverse-parked vehicle faces.
/// </summary>
public sealed class WinTrigger : Behaviour
{
    public enum TruckParkType
    {
        REVERSE_ONLY = 0,
        BOTH = 1,
    }

    public float dotProductCurrentValue;
    public float secondPartCurrentValue;
    public float dotProductMaxValuee = 0.9f;
    public float dotProductMaxNegValue;

    /// <summary>The spot's border lights, lit one pair every 0.2 s at a win.</summary>
    public List<ParticleEmitter?> particlesLeft = new();
    public List<ParticleEmitter?> particlesRight = new();
    public TruckParkType parkType = TruckParkType.REVERSE_ONLY;

    /// <summary>The last win was a reverse parking; the star rule reads it.</summary>
    public static bool reverseParked;

    public override void Start()
    {
        var thresholds = GameObject.FindObjectOfType<VehicleParkingThresholdManager>();
        if (thresholds is not null) dotProductMaxValuee = thresholds.parkingThershold;
    }

    public override void OnTriggerStay(Collider other) => Test(other);

    public override void OnCollisionStay(Collision collision) => Test(collision.Collider);

    void Test(Collider other)
    {
        var truck = other.GetComponentInParent<TruckEvents>();
        if (truck is not null) CheckWin(truck);
    }

    public void CheckWin(TruckEvents truck)
    {
        truck.destination = Transform;
        EngineLog.Debug("Parking");
        float t = dotProductMaxValuee;
        var spotForward = Transform.Forward;
        float d = System.Numerics.Vector3.Dot(truck.Transform.Forward, spotForward);
        dotProductMaxNegValue = -t;
        if (truck.truckSecondPart.OrNull() is { } trailer)
        {
            d = System.Numerics.Vector3.Dot(trailer.Forward, spotForward);
            secondPartCurrentValue = d;
        }
        dotProductCurrentValue = d;
        if (truck.gameFinish) return;
        bool backedIn = d > 0f && d >= t;
        bool noseIn = d < 0f && d <= -t;
        if (parkType == TruckParkType.REVERSE_ONLY)
        {
            if (noseIn) UIReverseParkingOnlyWarining.instance?.ShowWarning();
            else if (backedIn)
            {
                // remembered at every win, so a reverse win here is never scored as the last forward one
                reverseParked = true;
                CompleteLevel(truck);
            }
        }
        else if (backedIn || noseIn)
        {
            reverseParked = backedIn;
            CompleteLevel(truck);
        }
    }

    public void CompleteLevel(TruckEvents truck)
    {
        LightUp(particlesLeft);
        LightUp(particlesRight);
        truck.LevelComplete(GameObject);
    }

    static void LightUp(List<ParticleEmitter?> lights)
    {
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            // a light destroyed by then is skipped
            CInvoker.InvokeDelayed(() => light.OrNull()?.Play(), i * 0.2f);
        }
    }
}
