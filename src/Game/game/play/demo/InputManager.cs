namespace Game.Play.Demo;

/// <summary>
/// One on-screen control of the wheel-collider car; its object's tag says which: "Fwd" and "Bwd" (the
/// gear buttons, each showing the other when pressed), "Steer" (throttle while held), "Left", "Right".
/// </summary>
public sealed class InputManager : UIBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public NewCarUserControl? truck;
    public Button? forward;
    public Button? reverse;

    /// <summary>Raised with "F" or "R" when a gear button is pressed.</summary>
    public static event Action<string> OnGearShifted = static _ => { };

    internal static void ResetListeners() => OnGearShifted = static _ => { };

    public override void Start()
    {
        forward ??= GameObject.FindWithTag("Fwd")?.GetComponent<Button>();
        reverse ??= GameObject.FindWithTag("Bwd")?.GetComponent<Button>();
        truck = GameObject.FindObjectOfType<NewCarUserControl>();
    }

    public void OnPointerDown(PointerEventData e)
    {
        // the vehicle picked now (the switcher turns inputs on and off), not only the one found at start
        var car = NewCarUserControl.Driven(truck);
        switch (GameObject.Tag)
        {
            case "Fwd":
                Show(forward, false);
                Show(reverse, true);
                car?.RearGear();
                EngineLog.Debug("INVOKING ON GEAR SHIFTED F");
                Raise("F");
                break;
            case "Bwd":
                Show(forward, true);
                Show(reverse, false);
                car?.FrontGear();
                EngineLog.Debug("INVOKING ON GEAR SHIFTED R");
                Raise("R");
                break;
            case "Steer":
                if (car is null) break;
                car.v = 1f;
                if (car.GetComponent<Rigidbody>() is { } body)
                {
                    body.Drag = 0.5f;
                    body.IsKinematic = false;
                }
                break;
            case "Left":
                if (car is not null) car.h = -1f;
                break;
            case "Right":
                if (car is not null) car.h = 1f;
                break;
        }
    }

    public void OnPointerUp(PointerEventData e)
    {
        var car = NewCarUserControl.Driven(truck);
        if (car is null) return;
        switch (GameObject.Tag)
        {
            case "Steer":
                car.v = 0f;
                // a high drag stops the car quickly once the throttle is let go
                if (car.GetComponent<Rigidbody>() is { } body) body.Drag = 10f;
                break;
            case "Left" or "Right":
                car.h = 0f;
                break;
        }
    }

    static void Show(Button? b, bool on)
    {
        if (b.IsAlive()) b!.GameObject.SetActive(on);
    }

    static void Raise(string gear)
    {
        try { OnGearShifted(gear); }
        catch (Exception e) { EngineLog.Error("A gear-shift listener failed: " + e); }
    }
}
