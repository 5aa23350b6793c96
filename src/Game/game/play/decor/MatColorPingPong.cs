namespace Game.Play.Decor;

/// <summary>A material colour swinging back and forth between two colours, on game time.</summary>
public sealed class MatColorPingPong : Behaviour
{
    public Color startColor = new(0f, 0f, 0f, 1f);
    public Color endColor = new(1f, 1f, 1f, 1f);
    public float frequency = 1f;
    public Color lerpedColour = new(1f, 1f, 1f, 1f);
    public MeshRenderer? self;
    public int selfMaterialIndex;

    public override void Start()
    {
        self = GetComponent<MeshRenderer>();
        // a slot the renderer does not have colours its first material instead
        if (self is null || selfMaterialIndex < 0 || self.MaterialCount < selfMaterialIndex + 1) selfMaterialIndex = 0;
    }

    public override void Update()
    {
        float t = Math.Clamp(1f - MathF.Abs(MathX.Repeat(Time.TimeSinceStart * frequency, 2f) - 1f), 0f, 1f);
        lerpedColour = new Color(
            startColor.R + (endColor.R - startColor.R) * t,
            startColor.G + (endColor.G - startColor.G) * t,
            startColor.B + (endColor.B - startColor.B) * t,
            startColor.A + (endColor.A - startColor.A) * t);
        var material = self.OrNull()?.GetMaterial(selfMaterialIndex);
        if (material is not null) material.Color = lerpedColour;
    }
}
