using System.Numerics;

namespace Game.Play.Traffic;

/// <summary>
/// A label of the level interface kept over a point of the world, as seen by the main camera (the
/// interface has no canvas in the world): the traffic light's countdown. Hidden while the point is
/// behind the camera.
/// </summary>
public sealed class WorldLabel : Behaviour
{
    public Transform? target;
    public Text? label;

    /// <summary>A countdown label in the driving panel, under the controls, kept over <paramref name="anchor"/>; none without the level interface.</summary>
    public static Text? Create(Transform anchor)
    {
        var panel = UIManager.instance.OrNull()?.uiRefs.OrNull()?.gamePlayPanel.OrNull();
        if (panel is null) return null;
        var text = UIBuild.Label("TrafficCountdown", panel.Transform, new Vector2(0f, 1f), Vector2.Zero, new Vector2(160f, 120f), "", 96,
            TextAnchor.MiddleCenter, new Color(1f, 0.95f, 0.6f));
        text.FontStyle = FontStyle.Bold;
        text.RaycastTarget = false;
        text.Transform.SetAsFirstSibling();
        var follow = text.GameObject.AddComponent<WorldLabel>();
        follow.target = anchor;
        follow.label = text;
        follow.LateUpdate();
        return text;
    }

    public override void LateUpdate()
    {
        var l = label.OrNull();
        if (l is null) return;
        if (!target.IsAlive() || Camera.Main is not { } camera)
        {
            l.Enabled = false;
            return;
        }
        var screen = camera.WorldToScreenPoint(target.Position);
        l.Enabled = screen.Z > 0f;
        var rect = l.RectTransform;
        if (rect.Parent is RectTransform parent && parent.ScreenToLocal(new Vector2(screen.X, screen.Y), out var local))
            rect.AnchoredPosition = local - (parent.Rect.Min + parent.Rect.Size * rect.AnchorMin);
    }
}
