namespace Game.Play.Trailer;

/// <summary>
/// Eases this object's local rotation after another body's, at half that body's turn rate. The
/// engine's hitch has no drive target, so the eased rotation is the whole effect.
/// </summary>
public sealed class SetTargetRotation : Behaviour
{
    public Rigidbody? other;

    public override void Update()
    {
        var body = other.OrNull();
        if (body is null) return;
        float maxStep = MathF.Abs(body.AngularVelocity.Y) * Time.DeltaTime * 0.5f;
        Transform.LocalRotation = MathX.RotateTowards(Transform.LocalRotation, body.Transform.LocalRotation, maxStep);
    }
}
