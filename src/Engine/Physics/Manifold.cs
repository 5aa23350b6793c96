namespace Engine.Physics;

/// <summary>Up to two contact points between two footprints; the normal points from the first shape to the second.</summary>
struct Manifold
{
    public int Count;
    public float Nx, Nz;
    public float P0x, P0z, Pen0;
    public float P1x, P1z, Pen1;

    public void Add(float x, float z, float penetration)
    {
        if (Count == 0) { P0x = x; P0z = z; Pen0 = penetration; }
        else { P1x = x; P1z = z; Pen1 = penetration; }
        Count++;
    }

    public void Flip()
    {
        Nx = -Nx;
        Nz = -Nz;
    }
}
