/*
 * Drives the sample's moving widgets from the unscaled clock, so they keep going when game time is
 * slowed or paused; targets left null are skipped.
 */
namespace App.Samples;

/// <summary>Keeps the UI sample moving: fills, a fading group and a line that draws itself.</summary>
sealed class UiSampleMotion : Behaviour
{
    public Image? Bar, Column, Dial;
    public Text? FillLabel;
    public CanvasGroup? Group;
    public UILineRenderer? Line;
    /// <summary>
    /// Minus one lies outside 0 to 100, so the first percentage is written to the label.
    /// </summary>
    int shownPercent = -1;

    public override void Update()
    {
        float t = Time.UnscaledTime;
        float wave = 0.5f + 0.5f * MathF.Sin(t * 1.3f);
        if (Bar is not null) Bar.FillAmount = wave;
        if (Column is not null) Column.FillAmount = 1f - wave;
        if (Dial is not null) Dial.FillAmount = t * 0.25f % 1f;
        int percent = (int)(wave * 100);
        if (FillLabel is not null && percent != shownPercent)
        {
            shownPercent = percent;
            FillLabel.Value = $"Fill amount {percent}%";
        }
        if (Group is not null) Group.Alpha = 0.35f + 0.65f * (0.5f + 0.5f * MathF.Sin(t * 2f));
        if (Line is not null)
        {
            // Runs from 0 to 1.2 in four seconds, then starts over.
            Line.LineCut = t * 0.3f % 1.2f;
            Line.SetVerticesDirty();
        }
    }
}
