using System.Numerics;

namespace Game.Screens;

/// <summary>
/// A world's floating plate on the level map: the board in the world, turned to the camera, and its
/// name and lock labels on the canvas, kept over the board as the camera moves.
/// </summary>
public class UiWorldInfoDisplay : Behaviour
{
    public const string LockPrefix = "UNLOCK AT LEVEL ";

    public Text? title;
    public Text? levelNumber;
    public ParticleEmitter? unlockParticles;

    /// <summary>The board the labels sit on, turned to the camera with them.</summary>
    public Transform? board;

    /// <summary>The camera the labels are placed from.</summary>
    public Camera? view;

    /// <summary>The lock plate: the parent of the level number.</summary>
    public GameObject? LockPlate => levelNumber.OrNull()?.Transform.Parent?.GameObject;

    public void Refresh(string titleText, int levelNum, bool isUnlocked, bool isNewUnlock, Transform? lookTarget)
    {
        if (title.OrNull() is { } t) t.Value = titleText.ToUpperInvariant();
        if (levelNumber.OrNull() is { } n) n.Value = LockPrefix + levelNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        LockPlate?.SetActive(!isUnlocked && !isNewUnlock);
        if (lookTarget is not null && board.OrNull() is { } b)
        {
            // upright, its face to the camera
            var to = lookTarget.Position - b.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-6f) b.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
        }
    }

    public void playUnlockSequence()
    {
        LockPlate?.SetActive(false);
        unlockParticles.OrNull()?.Play();
    }

    public override void LateUpdate() => Place();

    /// <summary>Keeps the labels over the board as the camera sees it.</summary>
    public void Place()
    {
        var camera = view.OrNull();
        var holder = title.OrNull()?.Transform.Parent as RectTransform;
        if (camera is null || holder is null) return;
        var canvas = holder.GameObject.GetComponentInParent<Canvas>();
        if (canvas is null) return;
        var anchor = (board.OrNull() ?? Transform).Position;
        bool inFront = canvas.WorldToCanvas(camera, anchor, out var point);
        holder.GameObject.SetActive(inFront);
        holder.AnchoredPosition = point;
    }
}
