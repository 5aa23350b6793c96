namespace Game.Screens;

/// <summary>
/// The 3D map of worlds shown every fifth level when the level reached opens a new world: the map
/// camera starts at the last world reached, flies to the new one, the new world's plate drops its
/// lock and the new-world screen offers the next level. When no world opens, the next level loads
/// at once and the map is never seen.
/// </summary>
public class LevelMapDisplay : Behaviour
{
    public const float WaitBeforeFlight = 2f, FlightTime = 1f, WaitAfterFlight = 1f;

    static SceneRef<LevelMapDisplay> instanceRef;

    public static LevelMapDisplay? instance => instanceRef.Value;

    /// <summary>The world the camera was last placed at; always set anew before use.</summary>
    public static LevelDisplay? lastDisplay;

    public Camera? cam;
    public GameObject? levelContainer;
    public List<LevelDisplay> levelDisplays = new();

    /// <summary>The plates' labels on the canvas, shown with the map.</summary>
    public GameObject? labels;

    public sealed class LevelDisplay
    {
        public string displayName = "";
        public int fromLevel;
        public UiWorldInfoDisplay? infoDisplay;
        public Transform? camTarget;
    }

    public override void Awake()
    {
        instanceRef.Set(this);
        if (cam.OrNull() is { } c) c.Enabled = false;
        levelContainer.OrNull()?.SetActive(false);
        labels.OrNull()?.SetActive(false);
    }

    /// <summary>Shows the map when the level just reached opens a world, else loads the next level.</summary>
    public void Refresh()
    {
        int c = LevelManager.currentLevel;
        LevelDisplay? opened = null, last = null;
        foreach (var d in levelDisplays)
        {
            if (d.fromLevel <= c) opened = d;
            if (d.fromLevel < c) last = d;
        }
        if (opened is null || last is null)
        {
            EngineLog.Error($"The level map has no world open before level index {c}; the next level loads.", this);
            OnClickNext();
            return;
        }
        lastDisplay = last;
        var camera = cam.OrNull();
        if (camera is not null && last.camTarget.OrNull() is { } from)
        {
            camera.Transform.Position = from.Position;
            camera.Transform.Rotation = from.Rotation;
        }
        var look = camera?.Transform;
        var manager = LevelManager.instance.OrNull();
        foreach (var d in levelDisplays)
        {
            // the number the HUD shows when that level is played (bonus levels carry none)
            int number = manager?.DisplayNumberOf(d.fromLevel) ?? d.fromLevel + 1;
            // a world still to open keeps its lock plate, the one opening now until its unlock plays
            d.infoDisplay.OrNull()?.Refresh(d.displayName, number, isUnlocked: d.fromLevel < c, isNewUnlock: false, look);
        }
        if (opened == last)
        {
            OnClickNext();
            return;
        }

        UiHud.instance.OrNull()?.GameObject.SetActive(false);
        levelContainer.OrNull()?.SetActive(true);
        labels.OrNull()?.SetActive(true);
        if (camera is not null) camera.Enabled = true;
        lastDisplay = opened;
        CInvoker.InvokeDelayed(() => Fly(opened), WaitBeforeFlight);
    }

    void Fly(LevelDisplay to)
    {
        // a reload during the wait leaves nothing to fly
        if (!this.IsAlive()) return;
        var camera = cam.OrNull();
        var target = to.camTarget.OrNull();
        if (camera is null || target is null)
        {
            Unlocked(to);
            return;
        }
        SimpleAnimation.AnimatePositionRotation(FlightTime, camera.Transform, target, target.Rotation,
            () => CInvoker.InvokeDelayed(() => Unlocked(to), WaitAfterFlight));
    }

    void Unlocked(LevelDisplay world)
    {
        if (!this.IsAlive()) return;
        world.infoDisplay.OrNull()?.playUnlockSequence();
        var screen = UINewWorldUnlock.instance;
        if (screen is null)
        {
            EngineLog.Error("UINewWorldUnlock not found: the new world is not announced and the next level loads.", this);
            OnClickNext();
            return;
        }
        screen.Show(world.displayName);
    }

    /// <summary>On to the next level.</summary>
    public void OnClickNext() => LevelManager.LoadScene();
}
