using System.Numerics;

namespace Game.Play.Scene;

/// <summary>
/// A point of the interface kept over another element wherever that one is laid out, anchored like
/// the flying coin images (top right), so an image given its anchored position lands on the element.
/// </summary>
public sealed class UIPointAnchor : Behaviour
{
    static readonly Vector2 TopRight = new(1f, 1f);

    public RectTransform? follow;

    public static RectTransform Create(string name, Transform parent, RectTransform? follow)
    {
        var rect = UIBuild.Rect(name, parent, TopRight, Vector2.Zero, new Vector2(10f, 10f));
        var anchor = rect.GameObject.AddComponent<UIPointAnchor>();
        anchor.follow = follow;
        return rect;
    }

    public override void LateUpdate() => Place();

    /// <summary>Moves onto the followed element now (the flights read the place when they start).</summary>
    public void Place()
    {
        if (!follow.IsAlive() || Transform is not RectTransform self || self.Parent is not RectTransform parent) return;
        if (!parent.ScreenToLocal(follow.ScreenCenter, out var local)) return;
        self.AnchoredPosition = local - (parent.Rect.Min + parent.Rect.Size * self.AnchorMin);
    }
}
