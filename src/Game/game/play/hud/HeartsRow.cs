using System.Numerics;

namespace Game.Play.Hud;

/// <summary>
/// The HUD's hearts, one per life the level starts with: lives the health upgrade adds get hearts
/// copied from the first one, along the row and, past <see cref="PerRow"/>, on a row below; fewer lives
/// hide the hearts left over. The level interface's heart lists always hold exactly the hearts shown.
/// </summary>
public sealed class HeartsRow : Behaviour
{
    public const int PerRow = 10;

    static SceneRef<HeartsRow> instanceRef;

    public static HeartsRow? instance => instanceRef.Value;

    public UIRefs? uiRefs;

    /// <summary>From one heart to the next along a row, and from one row to the next.</summary>
    public Vector2 step = new(100f, 0f);
    public Vector2 rowStep = new(0f, -100f);

    [NonSerializedField] readonly List<GameObject> hearts = new(), empties = new();

    public override void Awake()
    {
        instanceRef.Set(this);
        var refs = uiRefs.OrNull();
        if (refs is null) return;
        for (int i = 0; i < Math.Min(refs.hearts.Length, refs.emptyHearts.Length); i++)
        {
            if (refs.hearts[i].OrNull() is not { } h || refs.emptyHearts[i].OrNull() is not { } e) break;
            hearts.Add(h);
            empties.Add(e);
        }
    }

    /// <summary>Shows <paramref name="lives"/> full hearts and no others.</summary>
    public void Fit(int lives)
    {
        var refs = uiRefs.OrNull();
        if (refs is null || hearts.Count == 0) return;
        lives = Math.Max(lives, 0);
        while (hearts.Count < lives)
        {
            int i = hearts.Count;
            var at = Place(i);
            hearts.Add(Copy(hearts[0], at, "Heart" + i));
            empties.Add(Copy(empties[0], at, "EmptyHeart" + i));
        }
        for (int i = lives; i < hearts.Count; i++)
        {
            hearts[i].OrNull()?.SetActive(false);
            empties[i].OrNull()?.SetActive(false);
        }
        refs.hearts = hearts.Take(lives).ToArray<GameObject?>();
        refs.emptyHearts = empties.Take(lives).ToArray<GameObject?>();
        UIManager.instance.OrNull()?.SetPlayerHearts();
    }

    Vector2 Place(int i)
    {
        var first = ((RectTransform)hearts[0].Transform).AnchoredPosition;
        return first + step * (i % PerRow) + rowStep * (i / PerRow);
    }

    static GameObject Copy(GameObject original, Vector2 at, string name)
    {
        var copy = GameObject.Instantiate(original, original.Transform.Parent);
        copy.Name = name;
        ((RectTransform)copy.Transform).AnchoredPosition = at;
        return copy;
    }
}
