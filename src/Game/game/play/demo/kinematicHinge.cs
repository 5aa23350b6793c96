namespace Game.Play.Demo;

/// <summary>Keeps two hinge parts aimed at each other (a ram between boom and chassis), after everything else has moved.</summary>
public sealed class kinematicHinge : Behaviour
{
    public Transform? Hinge1;
    public Transform? Hinge2;

    public override void LateUpdate()
    {
        if (!Hinge1.IsAlive() || !Hinge2.IsAlive()) return;
        var a = Hinge1!;
        var b = Hinge2!;
        var pa = a.Position;
        var pb = b.Position;
        a.LookAt(pb, a.Up);
        b.LookAt(pa, b.Up);
    }
}
