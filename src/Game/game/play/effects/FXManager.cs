using System.Collections;
using System.Numerics;

namespace Game.Play.Effects;

/// <summary>
/// The level's effects: hit, confetti and respawn bursts at given places, and small coin images that
/// fly across the screen to the coin counter (on real time, so they fly on while the game is paused),
/// punching the counter's icon as each arrives. The coin images are reused in turn.
/// </summary>
public sealed class FXManager : Behaviour
{
    static SceneRef<FXManager> instanceRef;

    public int i;
    public int numberOfCoins = 5;
    public RectTransform? coinsTarget;
    public RectTransform? uicoin;
    public RectTransform? uiRewardCoinPosition;
    public RectTransform? uiLevelEndCoinPOsition;
    public RectTransform? levelEndCoinsTarget;
    public RectTransform[] coinImages = [];
    public ParticleEmitter? playerHit;
    public ParticleEmitter? confetti;
    public ParticleEmitter? confettiOnLevelEnd;
    public ParticleEmitter? respawnParticles;

    /// <summary>The effects component that woke last.</summary>
    public static FXManager? instance => instanceRef.Value;

    public override void Awake() => instanceRef.Set(this);

    public void PlayPlayerHitParticles(Vector3 position) => PlayAt(playerHit, position);

    public void PlayRespawnParticles(Vector3 position) => PlayAt(respawnParticles, position);

    public void PlayConfettiParticles(GameObject target)
    {
        if (target.IsAlive()) PlayAt(confetti, target.Transform.Position + Vector3.UnitY);
    }

    public void PlayConfettiOnLevelEnd() => confettiOnLevelEnd.OrNull()?.Play();

    /// <summary>A pickup's coins: <see cref="numberOfCoins"/> images, 0.1 s of game time apart, from where the object is now.</summary>
    public void TransferCoinFromEnemyToCanvas(GameObject from)
    {
        if (!from.IsAlive()) return;
        StartRoutine(TransferFrom(from.Transform.Position));
    }

    IEnumerator TransferFrom(Vector3 position)
    {
        for (int n = 0; n < numberOfCoins; n++)
        {
            yield return new WaitForSeconds(0.1f);
            ShowCoins(position);
        }
    }

    public void ShowCoins(Vector3 position)
    {
        var image = NextCoin();
        if (image is null) return;
        image.GameObject.SetActive(true);
        if (Camera.Main is { } camera)
        {
            var screen = camera.WorldToScreenPoint(position);
            PlaceAtScreenPoint(image, new Vector2(screen.X, screen.Y));
        }
        if (coinsTarget.IsAlive()) Fly(image, coinsTarget.AnchoredPosition, 0.7f);
    }

    public void transferCoinFromEnemyToCanvas(RectTransform from) => StartRoutine(waitThenTransfer(from));

    /// <summary>The level-end payout: always three images, whatever the amount.</summary>
    public IEnumerator waitThenTransfer(RectTransform from)
    {
        for (int n = 0; n < 3; n++)
        {
            yield return new WaitForSeconds(0.1f);
            ShowCoins(from);
        }
    }

    public void ShowCoins(RectTransform from)
    {
        var image = NextCoin();
        if (image is null || !from.IsAlive()) return;
        var grandparent = from.Parent?.Parent;
        if (grandparent is not null) image.SetParent(grandparent, true);
        image.GameObject.SetActive(true);
        image.AnchoredPosition = from.AnchoredPosition;
        if (levelEndCoinsTarget.IsAlive()) Fly(image, levelEndCoinsTarget.AnchoredPosition, 1f);
    }

    public void CallFunction(RectTransform image)
    {
        if (image.IsAlive()) image.GameObject.SetActive(false);
        PlayTween();
    }

    public void PlayTween()
    {
        if (!uicoin.IsAlive()) return;
        TweenTable.PunchScale(uicoin.GameObject, TweenTable.Hash(
            "amount", new Vector3(0.2f, 0.2f, 0.2f), "time", 1f, "easetype", "spring", "looptype", "none", "delay", 0f));
    }

    /// <summary>Kept for the level-complete screen, which calls it; it shows nothing.</summary>
    public void AddFakePiggyCoins(int amountDisplayed, bool spawnFromStar) { }

    /// <summary>The next coin image in turn; an image still flying is reused and restarts.</summary>
    RectTransform? NextCoin()
    {
        if (coinImages.Length == 0) return null;
        i = i >= coinImages.Length - 1 ? 0 : i + 1;
        var image = coinImages[i];
        if (!image.IsAlive()) return null;
        Tweens.Kill(image);
        return image;
    }

    void Fly(RectTransform image, Vector2 to, float seconds)
    {
        var flight = new PropertyTween<RectTransform, Vector2>(image, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, TweenLerp.Vector2, to, seconds);
        flight.SetEase(Ease.InOutQuad).SetUnscaledTime().OnComplete(() => CallFunction(image));
        Tweens.Runner.Add(flight);
    }

    static void PlayAt(ParticleEmitter? emitter, Vector3 position)
    {
        if (!emitter.IsAlive()) return;
        emitter.Transform.Position = position;
        emitter.Play();
    }

    /// <summary>Puts a rect (anchored at a point) where a window pixel is, in its parent's space.</summary>
    static void PlaceAtScreenPoint(RectTransform image, Vector2 screen)
    {
        if (image.Parent is not RectTransform parent || !parent.ScreenToLocal(screen, out var local)) return;
        var area = parent.Rect;
        image.AnchoredPosition = local - (area.Min + area.Size * image.AnchorMin);
    }
}
