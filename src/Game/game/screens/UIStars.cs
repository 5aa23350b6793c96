/*
 * Lights as many of a map node's stars as its level has earned, through a deferred call made at
 * start, and separately lays the row out by width.
 */
using System.Numerics;

namespace Game.Screens;

/// <summary>A node's row of stars; each star's first child is its filled face.</summary>
public class UIStars : Behaviour
{
    public List<GameObject> stars = new();
    public UIZoneMapSegment? mapSegment;
    public int idx;

    public override void Start() => RefreshStarsMap();

    public void RefreshStarsMap() => CInvoker.InvokeDelayed(() =>
    {
        // The call is deferred, so the row or its node may be gone by now.
        if (!this.IsAlive() || mapSegment.OrNull() is not { } node) return;
        int s = LevelManager.GetLevelStars(node.indexNumber);
        // With s = 2 and three stars, indices 0 and 1 light and 2 goes dark; a childless star is
        // skipped.
        for (int i = 0; i < stars.Count; i++)
            if (stars[i].OrNull()?.Transform is { ChildCount: > 0 } t) t.GetChild(0).GameObject.SetActive(i < s);
    }, 0f);

    /// <summary>Spreads the stars evenly over the row's width.</summary>
    public void RefreshStarPositions()
    {
        if (Transform is not RectTransform row) return;
        var r = row.Rect;
        int n = stars.Count;
        for (int i = 0; i < n; i++)
        {
            // A lone star takes the left edge, avoiding 0/0; three stars with r.X = -50 and width
            // 100 land at -50, 0 and 50.
            float a = n == 1 ? 0f : Math.Clamp(i / (float)(n - 1), 0f, 1f);
            if (stars[i].OrNull()?.Transform is RectTransform star) star.AnchoredPosition = new Vector2(r.X + a * r.Width, 0f);
        }
    }
}
