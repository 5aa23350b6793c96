using System.Numerics;

namespace Game.Play.Bike;

/// <summary>
/// The way out of the gift box until it offers its video: a close button on the popup, and the back
/// key (Escape), both closing it at once.
/// </summary>
public sealed class GiftBoxCloser : Behaviour
{
    public override void Update()
    {
        if (Input.BackKeyDown && UISATGiftBox.instance is { isVisible: true } box) box.HideInstant();
    }

    /// <summary>Puts the card with its close button on the popup's panel and the back-key listener beside it.</summary>
    public static void Build(GameObject panel)
    {
        var card = UIBuild.Image("GiftCard", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(820f, 620f), new Color(0.12f, 0.16f, 0.24f, 0.97f));
        UIBuild.Label("Title", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 170f), new Vector2(760f, 140f), "A GIFT FOR YOU!", 64).FontStyle = FontStyle.Bold;
        UIBuild.Image("Gift", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(200f, 200f), new Color(0.88f, 0.23f, 0.48f));
        UIBuild.Button("Close", card.Transform, new Vector2(1f, 1f), new Vector2(-70f, -70f), new Vector2(110f, 110f), "X", new Color(0.75f, 0.2f, 0.2f),
            static () => UISATGiftBox.instance.OrNull()?.HideInstant());
        new GameObject(nameof(GiftBoxCloser), panel.Transform.Parent).AddComponent<GiftBoxCloser>();
    }
}
