namespace Game.Play.Demo;

/// <summary>Keeps its object (a camera) turned to the vehicle the switcher picked.</summary>
public sealed class CameraLookAt : Behaviour
{
    public SelectVehicle? selectVehicleScript;

    public override void Update()
    {
        if (selectVehicleScript.IsAlive() && selectVehicleScript!.currentVehicle.IsAlive())
            Transform.LookAt(selectVehicleScript.currentVehicle!.Transform);
    }
}
