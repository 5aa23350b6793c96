using System.Numerics;

namespace Game.Play;

/// <summary>
/// Where the level rules meet what the player sees and feels of them: vibration, hit sounds and
/// flashes, confetti, the spot's lights and markings, the reverse-only warning and the HUD. The
/// rules call only this, so the effects, sound and hint components plug in at one place.
/// </summary>
public static class LevelFeedback
{
    public static void Vibrate() { }

    /// <summary>A hard contact: sound, vibration and sparks at the point.</summary>
    public static void Hit(Vector3 point) => _ = point;

    /// <summary>The red flash over the screen when a hit costs a life.</summary>
    public static void HitFlash() { }

    public static void Confetti()
    {
        var confetti = GameObject.FindWithTag("Confetti");
        confetti?.SetActive(true);
    }

    /// <summary>Lights one border light of the parking spot; a light destroyed meanwhile is skipped.</summary>
    public static void PlayLight(GameObject? light)
    {
        if (!light.IsAlive()) return;
        light!.SetActive(true);
        foreach (var r in light.GetComponentsInChildren<MeshRenderer>()) r.Emissive = true;
    }

    /// <summary>Paints the spot's markings in the win colour.</summary>
    public static void PaintMarkings(GameObject markings, Color color)
    {
        foreach (var r in markings.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Color = color;
    }

    public static void ShowReverseOnlyWarning() { }

    public static void HideReverseOnlyWarning() { }

    /// <summary>Hides the in-level HUD (a full-screen result takes over).</summary>
    public static void HideHud() => GameObject.Find("UiHud")?.SetActive(false);

    /// <summary>The watch-a-video offer at the start of a bonus level.</summary>
    public static void OfferBonusLevel() { }
}
