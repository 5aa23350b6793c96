using System.Numerics;

namespace Game.Play.Hints;

/// <summary>The pulsing warning shown while the truck stands nose-first in a spot that takes only reverse parking.</summary>
public sealed class UIReverseParkingOnlyWarining : Behaviour
{
    static readonly Vector3 RestScale = new(0.9f, 0.9f, 0.9f);
    static SceneRef<UIReverseParkingOnlyWarining> instanceRef;

    public GameObject? panel;
    public GameObject? warningSign;

    public static UIReverseParkingOnlyWarining? instance => instanceRef.Value;

    public override void Awake()
    {
        instanceRef.Set(this);
        panel.OrNull()?.SetActive(false);
    }

    /// <summary>Called repeatedly while the truck faces the wrong way; a pulse already running is not restarted.</summary>
    public void ShowWarning()
    {
        if (!panel.IsAlive() || panel.ActiveInHierarchy) return;
        if (warningSign.IsAlive()) warningSign.Transform.LocalScale = RestScale;
        panel.SetActive(true);
        Pulse();
    }

    public void HideWrning()
    {
        panel.OrNull()?.SetActive(false);
        if (!warningSign.IsAlive()) return;
        warningSign.Transform.LocalScale = RestScale;
        Tweens.Kill(warningSign);
    }

    // one swing of 0.1 over a second, again and again, back at rest between swings
    void Pulse()
    {
        if (!warningSign.IsAlive()) return;
        Tweens.PunchScale(warningSign.Transform, new Vector3(0.1f, 0.1f, 0.1f), 1f, oscillations: 1).OnComplete(() =>
        {
            if (!warningSign.IsAlive()) return;
            warningSign.Transform.LocalScale = RestScale;
            if (panel.IsAlive() && panel.ActiveInHierarchy) Pulse();
        });
    }
}
