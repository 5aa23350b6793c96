namespace LevelForge;

/// <summary>
/// The lines a player vehicle draws on the ground: the reverse line after the trailer's axle (or the
/// rear axle of a truck without one) and the forward parking guide after the front axle.
/// </summary>
static class Guides
{
    /// <summary>Both lines for a cab at <paramref name="cabPath"/> whose trailer's axle lies midway between the two named wheels.</summary>
    public static IEnumerable<Node> For(string cabPath, string trailerLeft, string trailerRight)
    {
        yield return new Node("ReverseLine")
            .With(Line(worldSpace: true, "#FFE14D"))
            .With(Wheels(new Comp("Predictor"), cabPath, trailerLeft, trailerRight).Ref("line", cabPath + "/ReverseLine"));
        yield return new Node("ParkingGuide")
            .With(Wheels(new Comp("PredictorForward"), cabPath, trailerLeft, trailerRight).Ref("line", cabPath + "/ParkingGuide/Line"))
            .Add(new Node("Line").With(Line(worldSpace: false, "#7FD8FF")));
    }

    static Comp Wheels(Comp c, string cab, string trailerLeft, string trailerRight) =>
        c.Ref("frontLeftWheel", cab + "/FrontWheelL").Ref("frontRightWheel", cab + "/FrontWheelR")
            .Ref("rearLeftWheel", cab + "/RearWheelL").Ref("rearRightWheel", cab + "/RearWheelR")
            .Ref("trailerLeftWheel", trailerLeft).Ref("trailerRightWheel", trailerRight);

    /// <summary>A ribbon painted flat on the ground, fading out towards its end.</summary>
    static Comp Line(bool worldSpace, string colour) =>
        new Comp("LineRenderer").Set("Alignment", "Flat").Set("StartWidth", 0.4f).Set("EndWidth", 0.2f)
            .Set("StartColor", colour + "E6").Set("EndColor", colour + "26").Set("UseWorldSpace", worldSpace);
}
