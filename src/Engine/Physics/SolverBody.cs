namespace Engine.Physics;

/// <summary>A body's velocities and inverse mass for one step of the contact solver.</summary>
struct SolverBody
{
    public float Vx, Vz, W;
    public float InvMass, InvInertia;
    public float Cx, Cz; // centre of mass in the world

    public readonly void PointVelocity(float rx, float rz, out float vx, out float vz)
    {
        vx = Vx + W * rz;
        vz = Vz - W * rx;
    }

    public void ApplyImpulse(float px, float pz, float rx, float rz)
    {
        Vx += px * InvMass;
        Vz += pz * InvMass;
        W += InvInertia * (rz * px - rx * pz);
    }
}
