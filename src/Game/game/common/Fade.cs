using System.Collections;

namespace Game.Common;

/// <summary>
/// The hit overlay's flash: the image's alpha rises from <see cref="startColor"/> to 1, then falls back
/// to 0.1, one step per <see cref="waitTime"/> seconds of game time, and finally clears.
/// </summary>
public sealed class Fade : Behaviour
{
    public Image? img;
    public float waitTime = 0.05f;
    public float incTime = 0.05f;
    public float startColor = 0.7f;
    public float fadeAmount = 0.1f;

    public void ShowEffect() => StartRoutine(FadeImage(true));

    public IEnumerator FadeImage(bool fadeAway)
    {
        if (!fadeAway) yield break;
        for (float a = startColor; a <= 1f; a += incTime)
        {
            SetAlpha(a);
            yield return new WaitForSeconds(waitTime);
        }
        for (float a = 1f; a >= 0f; a -= fadeAmount)
        {
            SetAlpha(a);
            yield return new WaitForSeconds(waitTime);
        }
        // the float steps stop the fall at about 0.1; clear it so the screen is not left tinted red
        SetAlpha(0f);
    }

    void SetAlpha(float a)
    {
        // looked up at every step, so an image added or swapped meanwhile is the one that flashes
        img = GetComponent<Image>();
        if (img is null) return;
        var c = img.Color;
        img.Color = new Color(c.R, c.G, c.B, a);
    }
}
