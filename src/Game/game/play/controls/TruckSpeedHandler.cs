namespace Game.Play.Controls;

/// <summary>Caps the truck at 20 km/h outside drive (neutral and reverse) and gives its own top speed back in drive.</summary>
public sealed class TruckSpeedHandler : Behaviour
{
    public const float SlowSpeed = 20f;

    public VehicleController? truckController;
    public float origSpeed;

    public override void Start()
    {
        truckController = GetComponent<VehicleController>();
        if (truckController is not null) origSpeed = truckController.MaxSpeed;
    }

    public override void Update()
    {
        var gear = DashboardGearControl.gearButton;
        var truck = truckController.OrNull();
        if (gear is null || truck is null) return;
        truck.MaxSpeed = gear.gearDirection != GearControl.Drive ? SlowSpeed : origSpeed;
    }
}
