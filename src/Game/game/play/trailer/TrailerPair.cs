using System.Numerics;

namespace Game.Play.Trailer;

/// <summary>One complete cab-and-trailer rig of a <see cref="TrailerSwitcher"/>.</summary>
public sealed class TrailerPair
{
    /// <summary>The rig's root; switched on and off as a whole.</summary>
    public GameObject? parent;

    public Rigidbody? Car;
    public Rigidbody? Trailer;

    /// <summary>The rig's vehicle controller, somewhere below <see cref="parent"/>.</summary>
    public VehicleController? Controller => parent.OrNull()?.GetComponentInChildren<VehicleController>(includeInactive: true);

    public void Init(Behaviour owner, bool startOn, bool setCam)
    {
        var controller = Controller;
        if (controller is not null) controller.SemiAutomaticGear = true;
        if (setCam && Car.IsAlive()) SetCameraTarget(Car!.Transform);
        // the intro hands over control; a rig made the player's vehicle before that stays stopped
        if (startOn && controller is not null) PlayerVehicle.Register(controller, canControl: controller.CanControl);
        parent.OrNull()?.SetActive(startOn);
        if (controller is not null) owner.StartRoutine(controller.ChangeGear(1));
    }

    /// <summary>
    /// Takes over from the other rig where it stands and as it moves, switches it off, switches this one
    /// on and makes it the player's vehicle in drive or reverse.
    /// </summary>
    public void TakeInfoAndSwitchOn(TrailerPair other, bool reverse)
    {
        var from = PlayerVehicle.Current;
        PlayerVehicle.Unregister();
        var car = Car.OrNull();
        var trailer = Trailer.OrNull();
        var otherCar = other.Car.OrNull();
        var otherTrailer = other.Trailer.OrNull();
        if (car is not null && otherCar is not null)
        {
            car.Velocity = otherCar.Velocity;
            car.AngularVelocity = otherCar.AngularVelocity;
            var q = otherCar.Rotation;
            car.Position = otherCar.Position;
            car.Rotation = Quaternion.Normalize(new Quaternion(0f, q.Y, 0f, q.W));
        }
        if (trailer is not null && otherTrailer is not null)
        {
            trailer.Velocity = otherTrailer.Velocity;
            trailer.AngularVelocity = otherTrailer.AngularVelocity;
            var q = otherTrailer.Rotation;
            trailer.Position = otherTrailer.Position;
            // a one-degree nose-down tilt of the trailer, as the rigs were tuned with
            trailer.Rotation = Quaternion.Normalize(new Quaternion(-0.008726646f, q.Y, q.Z, q.W));
        }
        other.parent.OrNull()?.SetActive(false);
        parent.OrNull()?.SetActive(true);
        if (car is not null) SetCameraTarget(car.Transform);
        var controller = Controller;
        if (controller is null) return;
        // the gearbox's neutral carries over; the driver's hands do too, as the new rig reads the player's input
        if (from is not null && from != controller) controller.Neutral = from.Neutral;
        controller.StartRoutine(controller.ChangeGear(reverse ? -1 : 1));
        PlayerVehicle.Register(controller, canControl: true);
    }

    /// <summary>Points the scene's follow camera, if there is one, at this cab.</summary>
    static void SetCameraTarget(Transform target) => CameraFollow.instance?.setTarget(target);
}
