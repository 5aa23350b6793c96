/*
 * Follows two small interface animations frame by frame: the alpha of the hit flash and the value
 * of a swinging slider. Both tests record the value after every step and compare the whole
 * sequence, so a change of step size, limit or direction shows up.
 */
namespace Game.Tests;

public class FadeAndSliderTests
{
    [Fact]
    public void The_hit_flash_rises_holds_one_falls_and_clears()
    {
        using var t = new GameTestHost();
        var go = new GameObject("HitEffect");
        var image = go.AddComponent<Image>();
        var fade = go.AddComponent<Fade>();
        fade.waitTime = 0.01f; // one step per frame
        var seen = new List<float>();
        fade.ShowEffect();
        // ShowEffect sets the first alpha of 0.7 at once, before any frame has passed.
        seen.Add(image.Color.A);
        for (int i = 0; i < 30; i++)
        {
            t.Step();
            if (Math.Abs(seen[^1] - image.Color.A) > 1e-6f || seen.Count < 2) seen.Add(image.Color.A);
        }
        var rounded = seen.ConvertAll(a => MathF.Round(a, 2));
        // Rises by 0.05 to 1, then falls by 0.1 to 0. Rounding to two places removes the float
        // error that repeated adding leaves.
        Assert.Equal([0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 0.95f, 1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f, 0f], DistinctRuns(rounded));
        t.Step(10);
        Assert.Equal(0f, image.Color.A); // nothing left tinting the screen
    }

    /// <summary>
    /// Drops only neighbouring repeats, so 0.7 stays in the list twice, once on the way up and once
    /// on the way down.
    /// </summary>
    static List<float> DistinctRuns(List<float> values)
    {
        var runs = new List<float>();
        foreach (var v in values) if (runs.Count == 0 || runs[^1] != v) runs.Add(v);
        return runs;
    }

    [Fact]
    public void The_slider_swings_between_its_ends_per_frame()
    {
        using var t = new GameTestHost();
        new GameObject("Canvas").AddComponent<Canvas>();
        var slider = new GameObject("Slider", GameObject.Find("Canvas")!.Transform).AddComponent<Slider>();
        var fill = slider.GameObject.AddComponent<SliderFill>();
        fill.slider = slider;
        // A quarter is exact in binary, so the sums can be compared without a tolerance.
        fill.fillSpeed = 0.25f;
        var values = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            t.Step();
            values.Add(slider.Value);
        }
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f], values);
        // Disabling the component freezes the slider where it is and does not reset it.
        fill.Enabled = false;
        t.Step(5);
        Assert.Equal(0.5f, slider.Value);
    }
}
