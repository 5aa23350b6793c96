namespace Game.Economy;

/// <summary>
/// Picks one of nine vehicles with the number keys 1 to 9 (held, so with several held the highest
/// wins): the picked vehicle's input (and its fork, boom or back doors) switches on and every other's
/// off; the vehicles stay where they are. The label names the picked vehicle, and the telehandler's
/// key hints show while it is picked.
/// </summary>
public sealed class SelectVehicle : Behaviour
{
    public GameObject? Van;
    public GameObject? ForkLift;
    public GameObject? Truck;
    public GameObject? TruckRef;
    public GameObject? TruckBoards;
    public GameObject? Trailer;
    public GameObject? TrailerRef;
    public GameObject? TrailerBoards;
    public GameObject? Truck4x4;
    public GameObject? HeavyTruck;
    public GameObject? TruckKenw;
    public GameObject? TelehandlerForklift;
    public GameObject? uiText;
    public Text? UICurrentCar;
    public GameObject? currentVehicle;

    public const string LabelPrefix = "Current vehicle: ";

    static readonly Key[] Keys = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8, Key.Alpha9];

    public override void Start() => Pick(0, keepTelehandlerController: true);

    public override void Update()
    {
        if (UICurrentCar.IsAlive()) UICurrentCar!.Value = LabelPrefix + (currentVehicle.IsAlive() ? currentVehicle!.Name : "");
        for (int i = 0; i < Keys.Length; i++)
            if (Input.GetKey(Keys[i])) Pick(i, keepTelehandlerController: false);
        if (uiText.IsAlive()) uiText!.SetActive(Control<NewCarUserControl>(TelehandlerForklift) is { Enabled: true });
    }

    /// <summary>Applies the row of one key (0 for key 1): its components on, every other one of the table off.</summary>
    public void Pick(int row, bool keepTelehandlerController)
    {
        var (picked, on) = Row(row);
        currentVehicle = picked;
        var telehandlerController = Control<TelehandlerForkliftController>(TelehandlerForklift);
        foreach (var c in AllSwitched())
        {
            if (keepTelehandlerController && ReferenceEquals(c, telehandlerController)) continue;
            c.Enabled = on.Contains(c);
        }
    }

    (GameObject? Picked, HashSet<Behaviour> On) Row(int row)
    {
        var on = new HashSet<Behaviour>(ReferenceEqualityComparer.Instance);
        void Add(Behaviour? b) { if (b is not null) on.Add(b); }
        GameObject? picked = row switch
        {
            0 => ForkLift,
            1 => Van,
            2 => Truck,
            3 => TruckRef,
            4 => TruckBoards,
            5 => Truck4x4,
            6 => HeavyTruck,
            7 => TruckKenw,
            _ => TelehandlerForklift,
        };
        Add(Control<NewCarUserControl>(picked));
        switch (row)
        {
            case 0: Add(Control<ForkController>(ForkLift)); break;
            case 1: Add(Control<VehicleBackDoors>(Van)); break;
            case 2: Add(Control<VehicleBackDoors>(Trailer)); break;
            case 3: Add(Control<VehicleBackDoors>(TrailerRef)); break;
            case 4: Add(Control<VehicleBackDoors>(TrailerBoards)); break;
            case 5: Add(Control<VehicleBackDoors>(Truck4x4)); break;
            case 8: Add(Control<TelehandlerForkliftController>(TelehandlerForklift)); break;
        }
        return (picked, on);
    }

    IEnumerable<Behaviour> AllSwitched()
    {
        foreach (var v in new[] { ForkLift, Van, Truck, TruckRef, TruckBoards, Truck4x4, HeavyTruck, TruckKenw, TelehandlerForklift })
            if (Control<NewCarUserControl>(v) is { } c) yield return c;
        if (Control<ForkController>(ForkLift) is { } fork) yield return fork;
        foreach (var v in new[] { Van, Trailer, TrailerRef, TrailerBoards, Truck4x4 })
            if (Control<VehicleBackDoors>(v) is { } doors) yield return doors;
        if (Control<TelehandlerForkliftController>(TelehandlerForklift) is { } boom) yield return boom;
    }

    static T? Control<T>(GameObject? vehicle) where T : Behaviour =>
        vehicle.IsAlive() ? vehicle!.GetComponent<T>() : null;
}
