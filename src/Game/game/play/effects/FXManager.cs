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

    const float CoinInterval = 0.1f;
    const float PunchSeconds = 1f;
    const int PunchOscillations = 3;
    static readonly Vector3 PunchAmount = new(0.2f, 0.2f, 0.2f);

    /// <summary>Coins still to send: a pickup's or a level-end payout's, one every <see cref="CoinInterval"/> of game time.</summary>
    struct Burst
    {
        public Vector3 World;
        public RectTransform? From;
        public float Due;
        public int Left;
    }

    /// <summary>One coin image on its way to a counter.</summary>
    struct Flight
    {
        public bool Active;
        public Vector2 From, To;
        public float Elapsed, Seconds;
    }

    readonly List<Burst> bursts = new(8);
    Flight[] flights = [];
    float punchElapsed;
    Vector3 punchBase;

    public override void Awake() => instanceRef.Set(this);

    // the flights' slots are made before play rather than at the first pickup's first coin
    public override void Start()
    {
        if (flights.Length != coinImages.Length) Array.Resize(ref flights, coinImages.Length);
    }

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
        bursts.Add(new Burst { World = from.Transform.Position, Left = numberOfCoins, Due = Time.TimeSinceStart + CoinInterval });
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

    /// <summary>The level-end payout: always three images, whatever the amount.</summary>
    public void transferCoinFromEnemyToCanvas(RectTransform from) =>
        bursts.Add(new Burst { From = from, Left = 3, Due = Time.TimeSinceStart + CoinInterval });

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

    /// <summary>Punches the counter's icon; a punch while it still swings starts over from the same rest scale.</summary>
    public void PlayTween()
    {
        if (!uicoin.IsAlive()) return;
        if (!IconPunching) punchBase = uicoin.LocalScale;
        punchElapsed = 0f;
        IconPunching = true;
    }

    /// <summary>The counter's icon is swinging from a coin's arrival.</summary>
    public bool IconPunching { get; private set; }

    // Pickups come in streams, so the coins, their flights and the icon's punch are stepped here
    // rather than as a routine, tweens and callbacks each: a pickup allocates nothing.
    public override void Update()
    {
        StepBursts();
        StepFlights(Time.UnscaledDeltaTime);
        StepPunch(Time.DeltaTime);
    }

    void StepBursts()
    {
        float now = Time.TimeSinceStart;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            while (burst.Left > 0 && now + 1e-6f >= burst.Due)
            {
                if (burst.From is { } from) ShowCoins(from);
                else ShowCoins(burst.World);
                burst.Left--;
                burst.Due += CoinInterval;
            }
            bursts[b] = burst;
        }
        bursts.RemoveAll(static b => b.Left <= 0);
    }

    void StepFlights(float dt)
    {
        for (int n = 0; n < flights.Length && n < coinImages.Length; n++)
        {
            ref var f = ref flights[n];
            if (!f.Active) continue;
            var image = coinImages[n];
            if (!image.IsAlive()) { f.Active = false; continue; }
            f.Elapsed += dt;
            float t = f.Seconds > 0f ? Math.Min(1f, f.Elapsed / f.Seconds) : 1f;
            image.AnchoredPosition = Vector2.Lerp(f.From, f.To, EaseCurves.Evaluate(Ease.InOutQuad, t));
            if (t < 1f) continue;
            f.Active = false;
            CallFunction(image);
        }
    }

    void StepPunch(float dt)
    {
        if (!IconPunching) return;
        if (!uicoin.IsAlive()) { IconPunching = false; return; }
        punchElapsed += dt;
        float t = Math.Min(1f, punchElapsed / PunchSeconds);
        uicoin.LocalScale = punchBase + PunchAmount * PunchTween.Swing(EaseCurves.Evaluate(Ease.Spring, t), PunchOscillations);
        if (t >= 1f) IconPunching = false;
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
        if (i < flights.Length) flights[i].Active = false;
        return image;
    }

    /// <summary>Flies the image at index <see cref="i"/> (the one <see cref="NextCoin"/> just gave) on real time.</summary>
    void Fly(RectTransform image, Vector2 to, float seconds)
    {
        if (flights.Length != coinImages.Length) Array.Resize(ref flights, coinImages.Length);
        flights[i] = new Flight { Active = true, From = image.AnchoredPosition, To = to, Seconds = seconds };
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
