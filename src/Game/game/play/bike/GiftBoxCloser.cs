using System.Numerics;

namespace Game.Play.Bike;

/// <summary>
/// The gift box's card: its "OPEN" button plays the box's video, and a close button and the back key
/// (Escape) close it at once without one.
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
        UIBuild.Image("Gift", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(200f, 200f), new Color(0.88f, 0.23f, 0.48f));
        var open = UIBuild.Button("OpenButton", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(480f, 130f), "      OPEN", new Color(0.97f, 0.58f, 0.1f),
            static () => UISATGiftBox.instance.OrNull()?.OnClickOpenSATBox());
        var icon = UIBuild.Image("VideoIcon", open.Transform, new Vector2(0.5f, 0.5f), new Vector2(-130f, 0f), new Vector2(70f, 70f), Color.White);
        icon.Sprite = GamePictures.Play;
        icon.RaycastTarget = false;
        UIBuild.Button("Close", card.Transform, new Vector2(1f, 1f), new Vector2(-70f, -70f), new Vector2(110f, 110f), "X", new Color(0.75f, 0.2f, 0.2f),
            static () => UISATGiftBox.instance.OrNull()?.HideInstant());
        new GameObject(nameof(GiftBoxCloser), panel.Transform.Parent).AddComponent<GiftBoxCloser>();
    }
}
