namespace Game.Play.Guide;

/// <summary>
/// The forward parking guide: a line where the cab's front axle will go with the steering held,
/// drawn in every gear while the remote switch for it is on. It switches its line's object off
/// otherwise, so the line belongs on an object of its own.
/// </summary>
public sealed class PredictorForward : Predictor
{
    public bool isReverse;
    public bool isLocal = true;

    public override void Update()
    {
        var l = line.OrNull();
        if (!ABTestManager.useParkingGuide)
        {
            l?.GameObject.SetActive(false);
            return;
        }
        l?.GameObject.SetActive(true);
        if (!car.IsAlive())
        {
            car = GameObject.FindObjectOfType<DashboardGearControl>();
            return;
        }
        DoForwardSimulation();
    }

    /// <summary>Rebuilds the guide from where the truck stands now.</summary>
    public void DoForwardSimulation()
    {
        var l = line.OrNull();
        if (l is null || !Begin(reverse: isReverse)) return;
        int kept = maxSteps;
        float length = 0f;
        for (int step = 0; step < maxSteps; step++)
        {
            var p = simulation.StepForward(simDistance, isReverse);
            if (step > 0) length += System.Numerics.Vector3.Distance(points[step - 1], p);
            points[step] = p;
            if (simDistance * step > maxLineLength && length > maxLineLength) { kept = step; break; }
        }
        if (isLocal)
            for (int i = 0; i < kept; i++) points[i] = l.Transform.InverseTransformPoint(points[i]);
        l.SetPositions(points.AsSpan(0, kept));
    }
}
