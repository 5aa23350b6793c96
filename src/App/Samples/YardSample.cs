using System.Numerics;
using static App.Samples.SceneKit;

namespace App.Samples;

/// <summary>
/// The demonstration yard: nine vehicles on the wheel-collider car in a row, picked with the number
/// keys 1 to 9 and driven with the on-screen throttle, gear, left and right buttons and the steering
/// wheel (or the arrow keys). Page Up and Down work the forks and the telehandler's boom, O and C the back doors, R
/// reloads the yard, P saves an icon of the picked vehicle.
/// </summary>
sealed class YardSample : Sample
{
    /// <summary>Where the heavy truck's icon is written once the yard stands, or none.</summary>
    public string? IconPath { get; set; }

    public override void Build()
    {
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.97f, 0.9f);

        var yard = AddPrimitive("Yard", PrimitiveMesh.Box, new Vector3(0f, -0.5f, 20f), new Vector3(140f, 1f, 120f), Hex("#5A5E64"));
        yard.AddComponent<GroundArea>().Top = 0.5f;
        AddPrimitive("Grass", PrimitiveMesh.Plane, new Vector3(0f, -2f, 20f), new Vector3(400f, 1f, 400f), Hex("#3E6B38"));
        for (int i = 0; i < 10; i++)
            AddPrimitive($"Bay line {i}", PrimitiveMesh.Box, new Vector3(-45f + i * 10f, 0.01f, 0f), new Vector3(0.15f, 0.02f, 14f), Hex("#E8E8E8"));
        for (int i = 0; i < 6; i++)
            AddPrimitive($"Cone {i}", PrimitiveMesh.Cone, new Vector3(-12f + i * 5f, 0.35f, 24f), new Vector3(0.45f, 0.7f, 0.45f), Hex("#F07820"));
        for (int i = 0; i < 4; i++)
            AddPrimitive($"Crate stack {i}", PrimitiveMesh.Box, new Vector3(-30f + i * 2f, 0.5f, 32f), Vector3.One, Hex("#B5793B"));

        // the nine, one per bay, all facing up the yard
        var s = new GameObject("Vehicle switcher").AddComponent<SelectVehicle>();
        float X(int i) => -40f + i * 10f;
        s.ForkLift = YardVehicles.ForkLift(new Vector3(X(0), 0f, 0f));
        s.Van = YardVehicles.Van(new Vector3(X(1), 0f, 0f));
        s.Truck = YardVehicles.Tractor("Truck", new Vector3(X(2), 0f, 6f), Hex("#D23A2F"), longNose: false, out var h1);
        s.Trailer = YardVehicles.Trailer("Trailer", s.Truck, h1, YardVehicles.TrailerKind.Box);
        s.TruckRef = YardVehicles.Tractor("TruckRef", new Vector3(X(3), 0f, 6f), Hex("#F4F5F7"), longNose: false, out var h2);
        s.TrailerRef = YardVehicles.Trailer("TrailerRef", s.TruckRef, h2, YardVehicles.TrailerKind.Reefer);
        s.TruckBoards = YardVehicles.Tractor("TruckBoards", new Vector3(X(4), 0f, 6f), Hex("#2E5E9E"), longNose: false, out var h3);
        s.TrailerBoards = YardVehicles.Trailer("TrailerBoards", s.TruckBoards, h3, YardVehicles.TrailerKind.Boards);
        s.Truck4x4 = YardVehicles.Truck4x4(new Vector3(X(5), 0f, 0f));
        s.HeavyTruck = YardVehicles.HeavyTruck(new Vector3(X(6), 0f, 0f));
        s.TruckKenw = YardVehicles.Tractor("TruckKenw", new Vector3(X(7), 0f, 0f), Hex("#6A2C91"), longNose: true, out _);
        s.TelehandlerForklift = YardVehicles.Telehandler(new Vector3(X(8), 0f, 0f));

        var cam = AddCamera(new Vector3(X(0), 9f, -14f), new Vector3(X(0), 0f, 0f), 55f);
        cam.GameObject.AddComponent<YardCamera>().Switcher = s;
        cam.GameObject.AddComponent<CameraLookAt>().selectVehicleScript = s;

        var controls = YardControls.Build();
        s.UICurrentCar = controls.CurrentVehicle;
        s.uiText = controls.TelehandlerKeys;

        new GameObject("Reset").AddComponent<Reset>();
        new GameObject("Arrow keys").AddComponent<YardKeys>();
        YardIcons.Build(s, IconPath);
    }
}
