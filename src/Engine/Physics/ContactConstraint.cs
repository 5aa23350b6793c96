namespace Engine.Physics;

/// <summary>The solver's view of one touching pair: up to two points with their effective masses and impulses.</summary>
struct ContactConstraint
{
    public int A, B;
    public ContactPair Pair;
    public float Nx, Nz;
    public int Count;
    public float Friction;
    public Point P0, P1;

    public struct Point
    {
        public float RAx, RAz, RBx, RBz;
        public float NormalMass, TangentMass, Bias;
        public float Pn, Pt;
        public float Penetration;
    }
}
