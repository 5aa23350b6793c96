namespace Game.Economy;

/// <summary>
/// The bodies a cab can wear, smallest first: looks only, over the cab's one set of colliders, wheels
/// and controller, so the truck drives and parks the same whichever body is on.
/// </summary>
public sealed class TruckBodies : Behaviour
{
    public GameObject?[] bodies = [];

    /// <summary>Shows body <paramref name="index"/> (kept within the list) and hides every other.</summary>
    public void Show(int index)
    {
        if (bodies.Length == 0) return;
        index = Math.Clamp(index, 0, bodies.Length - 1);
        for (int i = 0; i < bodies.Length; i++)
            if (i != index) bodies[i].OrNull()?.SetActive(false);
        bodies[index].OrNull()?.SetActive(true);
    }
}
