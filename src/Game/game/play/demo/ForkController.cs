using System.Numerics;

namespace Game.Play.Demo;

/// <summary>
/// A fork lift's forks on Page Up and Page Down. The mast rides along only while the forks stand above
/// its top height; both stay within their height limits (only the heights of the limit vectors count).
/// </summary>
public sealed class ForkController : Behaviour
{
    public Transform? fork;
    public Transform? mast;
    public float speedTranslate;
    public Vector3 maxY;
    public Vector3 minY;
    public Vector3 maxYmast;
    public Vector3 minYmast;
    public bool mastMoveTrue;

    public override void FixedUpdate()
    {
        if (!fork.IsAlive() || !mast.IsAlive()) return;
        var f = fork!;
        var m = mast!;
        if (f.LocalPosition.Y >= maxYmast.Y) mastMoveTrue = true;
        // at exactly the mast's top height the mast stays where it is
        if (f.LocalPosition.Y <= maxYmast.Y) mastMoveTrue = false;

        f.LocalPosition = f.LocalPosition with { Y = Math.Clamp(f.LocalPosition.Y, minY.Y, maxY.Y) };
        m.LocalPosition = m.LocalPosition with { Y = Math.Clamp(m.LocalPosition.Y, minYmast.Y, maxYmast.Y) };

        float step = speedTranslate * Time.DeltaTime;
        if (Input.GetKey(Key.PageUp)) Lift(f, m, step);
        if (Input.GetKey(Key.PageDown)) Lift(f, m, -step);
    }

    void Lift(Transform f, Transform m, float amount)
    {
        f.Translate(Vector3.UnitY * amount);
        if (mastMoveTrue) m.Translate(Vector3.UnitY * amount);
    }
}
