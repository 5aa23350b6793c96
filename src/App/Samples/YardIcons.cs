using System.Numerics;

namespace App.Samples;

/// <summary>
/// An icon studio far off the yard: a camera of its own and a mount where a copy of the picked vehicle
/// is posed and drawn into a square PNG: the heavy truck once at start when asked, the picked vehicle whenever P is pressed.
/// </summary>
sealed class YardIcons : Behaviour
{
    public SelectVehicle? Switcher;
    public string? StartPath;
    int frames;

    public static void Build(SelectVehicle switcher, string? startPath)
    {
        var studio = new GameObject("Icon studio");
        studio.Transform.Position = new Vector3(600f, 0f, 600f);
        var icons = studio.AddComponent<IconRenderer>();
        var cam = new GameObject("Icon camera", studio.Transform).AddComponent<Camera>();
        cam.Enabled = false; // it draws only when asked
        cam.FarClip = 40f;
        cam.FieldOfView = 40f;
        cam.Background = new Color(0.86f, 0.9f, 0.95f);
        icons.camera = cam;
        icons.mount = new GameObject("Mount", studio.Transform).Transform;
        icons.cameraOffset = new Vector3(-1.35f, 0.85f, -1.75f);
        var maker = studio.AddComponent<YardIcons>();
        maker.Switcher = switcher;
        maker.StartPath = startPath;
    }

    public override void Update()
    {
        frames++;
        // a few frames in, so the vehicles stand posed on their wheels
        if (frames == 5 && StartPath is not null) Save(StartPath, Switcher?.HeavyTruck);
        if (Input.GetKeyDown(Key.P)) Save(Path.Combine(AppInfo.PersistentDataPath, "yard-icon.png"), Switcher?.currentVehicle);
    }

    void Save(string path, GameObject? vehicle)
    {
        vehicle = vehicle.OrNull();
        var icons = IconRenderer.instance;
        if (vehicle is null || icons is null) return;
        if (icons.RenderIconPNG(path, vehicle, resolution: 256) is not null)
            EngineLog.Info($"Icon of {vehicle.Name} saved to {Path.GetFullPath(path)}.");
    }
}
