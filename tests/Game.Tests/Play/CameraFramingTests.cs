namespace Game.Tests.Play;

/// <summary>The level camera keeps the whole rig and the spot above the driving controls, all the way through every level.</summary>
public class CameraFramingTests
{
    [Theory]
    [MemberData(nameof(LevelSolutionTests.Levels), MemberType = typeof(LevelSolutionTests))]
    public void At_every_step_of_the_recorded_solution_the_rig_and_the_spot_are_in_the_play_area(string level, int index, bool alternative)
    {
        using var f = LevelFixture.AtLevel(index, alternative);
        f.Play(level);
        Assert.True(f.RunToControl());
        var camera = Camera.Main!;
        var spot = GameObject.FindObjectOfType<WinTrigger>()!.Transform;
        int frames = 0;
        Assert.True(f.RunUntil(() =>
        {
            if (f.Ended) return true;
            var area = CameraFraming.PlayArea();
            // the controls take the lower part of the screen; the area is what is left above them
            Assert.InRange(area.YMax, Screen.Height * 0.4f, Screen.Height * 0.75f);
            foreach (var p in CameraFraming.Points(f.Truck, spot))
            {
                var s = camera.WorldToScreenPoint(p);
                Assert.True(s.Z > 0f && area.Contains(new System.Numerics.Vector2(s.X, s.Y)) || Near(area, s),
                    $"{level}, frame {frames}: {p} shows at ({s.X:0}, {s.Y:0}) depth {s.Z:0.0}, outside {area}");
            }
            frames++;
            return false;
        }, 240));
        Assert.True(frames > 60);
    }

    // a point on the edge may round either way
    static bool Near(Rect area, System.Numerics.Vector3 s) =>
        s.Z > 0f && s.X >= area.XMin - 0.5f && s.X <= area.XMax + 0.5f && s.Y >= area.YMin - 0.5f && s.Y <= area.YMax + 0.5f;
}
