namespace Vaskor.Mirelund;

/// <summary>
/// A frame-rate label for testers: an exponentially smoothed rate, shown rounded (halves to even) and
/// refreshed every <see cref="_refreshFrequency"/> seconds of game time, drawn as a button-styled label
/// at a fraction of the screen that does nothing when pressed.
/// </summary>
public sealed class FPSCounter : GuiBehaviour
{
    public int fps;
    public float _expSmoothingFactor = 0.9f;
    public float _refreshFrequency = 0.4f;
    public float _timeSinceUpdate;
    public float _averageFps = 1f;
    public float x;
    public float y;

    public void SetPosition(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public override void Update()
    {
        float frame = Time.UnscaledDeltaTime;
        // a frame without time (the first one, a stepped clock at rest) says nothing about the rate
        if (frame > 0f)
        {
            _averageFps = (_expSmoothingFactor * _averageFps) + ((1f - _expSmoothingFactor) / frame);
        }

        if (_timeSinceUpdate < _refreshFrequency)
        {
            _timeSinceUpdate += Time.DeltaTime;
        }
        else
        {
            fps = (int)Math.Round(_averageFps, MidpointRounding.ToEven);
            _timeSinceUpdate = 0f;
        }
    }

    public override void OnGui(ImmediateGui gui)
    {
        float w = gui.ScreenWidth, h = gui.ScreenHeight;
        gui.DrawButton(new Rect(x * w, y * h, 0.2f * w, 0.1f * h), fps.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
