namespace Game.Play.Minigames;

/// <summary>
/// A racing vehicle's part of the finish: the first vehicle into a trigger tagged "Finish" decides
/// the minigame, the player's win or the opponent's, and the race stops there. At the start an arrow
/// bobs over the vehicle for a few seconds.
/// </summary>
public sealed class CollisionDetection : Behaviour
{
    public const string FinishTag = "Finish", ConfettiTag = "Confetti";
    public const float ArrowSeconds = 3f;

    public GameObject? arrow;
    public bool isPlayer;
    public bool arrowShown;

    public override void Update()
    {
        if (arrowShown || arrow.OrNull() is not { } a || RaceLevelGamePlayUi.Instance is not { isGameStarted: true }) return;
        arrowShown = true;
        a.SetActive(true);
        var at = a.Transform.LocalPosition;
        Tweens.LocalMove(a.Transform, at with { Y = 0.6f }, 1f).SetLoops(-1, LoopType.Yoyo).SetLink(this);
        Invoke(HideArrow, ArrowSeconds);
    }

    void HideArrow()
    {
        if (arrow.OrNull() is not { } a) return;
        Tweens.Kill(a.Transform);
        a.SetActive(false);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var finish = other.GameObject;
        if (!finish.CompareTag(FinishTag) || !finish.ActiveInHierarchy) return;
        // the first arrival decides; another in the same physics step, or at another finish, counts no more
        var ui = RaceLevelGamePlayUi.Instance;
        if (ui is not null)
        {
            if (ui.raceDecided) return;
            ui.raceDecided = true;
        }
        var drag = DragRaceLevelManager.Instance;
        drag?.StopAtFinish();
        var tug = GameObject.FindObjectOfType<SImpleCarController>();
        if (tug is not null)
        {
            tug.isGameStarted = false;
            tug.StopDestructionEffect();
        }
        finish.SetActive(false);
        var events = GetComponent<TruckEvents>();
        if (!isPlayer)
        {
            if (drag is not null)
            {
                if (drag.isLevelFailed) return;
                drag.isLevelFailed = true;
            }
            events?.ShowLevelFailSpecial(UIFailScreen.LevelFailState.lose);
            return;
        }
        events?.LevelCompleteSpecial();
        GameObject.FindWithTag(ConfettiTag)?.GetComponent<ParticleEmitter>()?.Play();
    }
}
