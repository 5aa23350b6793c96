using System.Globalization;

namespace Game.Play.Level;

/// <summary>
/// Decides at every load of the gameplay scene which level template to place: the stored level
/// (looping over the list), a replayed one, an alternative first level or a minigame. It also
/// advances the stored progress, keeps the stars per level and fills the level-progress strip.
/// What must outlive a reload lives in static fields and in the settings store.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public const string ObjectName = "LevelManager";
    public const string SpecialLevelKey = LevelProgress.SpecialLevelKey;
    public const string LevelStarDataKey = "levelStarData";
    public const string LevelStarsUpdatedKey = "LevelStars.Updated";

    static SceneRef<LevelManager> instanceRef;

    public Template?[] levels = [];
    public Template?[] Altlevels = [];
    public Template?[] speciallevels = [];
    /// <summary>Settings key of the current level.</summary>
    public string levelsId => LevelProgress.LevelKey;
    public int TestLevel = -1;
    public Color currentLevelColor = new(1f, 0.8f, 0.1f);
    public Color previousLevelColor = new(0.35f, 0.75f, 0.3f);
    public Color nextLevelColor = new(0.55f, 0.55f, 0.6f);
    public Color textColor = Color.White;
    public Sprite?[] level5PlusImage = [];
    public Sprite? bonusLevelIcon;
    /// <summary>Settings key of the special-level number.</summary>
    public string specialLevelID => LevelProgress.SpecialLevelIdKey;

    [NonSerializedField] public LevelData levelData = new();
    [NonSerializedField] public int levelOrig;

    /// <summary>The manager of the loaded scene.</summary>
    public static LevelManager? instance => instanceRef.Value;

    public static int currentLevel { get => LevelProgress.Current; set => LevelProgress.Current = value; }
    public static int currentLevelDisplayNumber { get => LevelProgress.DisplayIndex; set => LevelProgress.DisplayIndex = value; }
    public static int currentReplayLevel { get => LevelProgress.ReplayIndex; set => LevelProgress.ReplayIndex = value; }
    public static bool isReplayingLevel { get => LevelProgress.IsReplaying; set => LevelProgress.IsReplaying = value; }
    public static bool isMinigame { get => LevelProgress.IsMinigame; set => LevelProgress.IsMinigame = value; }

    /// <summary>Raised after every level placement with the placed level's root.</summary>
    public static event Action<Transform> onLevelLoaded = delegate { };

    /// <summary>Raised when the stored level advances.</summary>
    public static event Action onProgressLevel = delegate { };

    /// <summary>A fresh process's listeners (none but the empty ones).</summary>
    internal static void ResetListeners()
    {
        onLevelLoaded = delegate { };
        onProgressLevel = delegate { };
    }

    /// <summary>The root of the level placed by this manager, or none before placement.</summary>
    [field: NonSerializedField] public GameObject? PlacedLevel { get; private set; }

    /// <summary>The template that was placed (its file names the level in messages and solutions).</summary>
    [field: NonSerializedField] public Template? PlacedTemplate { get; private set; }

    bool TestMode => TestLevel != -1;

    public override void Awake()
    {
        instanceRef.Set(this);
        LoadLevelStars();
    }

    public override void Start()
    {
        Time.TargetFrameRate = 60;
        EngineLog.Debug("LoadLevel808");
        if (!TestMode)
        {
            if (LevelProgress.HasStored) currentLevel = LevelProgress.Stored;
            else
            {
                currentLevel = 0;
                LevelProgress.Stored = 0;
            }
            if (LevelProgress.SpecialNext && TryLoadStoredSpecialLevel()) { }
            else LoadLevel(isReplayingLevel ? currentReplayLevel : currentLevel);
        }
        else
        {
            currentLevel = TestLevel - 1;
            EngineLog.Debug("LoadLevel-2");
            LoadLevel(currentLevel);
        }
        UpdateCanvas(currentLevel);
    }

    // A stored minigame number that has no level (the list shrank, or minigames are on with none
    // shipped) would fail every load; the ordinary level is played instead and the flag is cleared,
    // so the level counts normally when it is won.
    bool TryLoadStoredSpecialLevel()
    {
        int number = LevelProgress.SpecialNumber - 1;
        if (number >= 0 && number < speciallevels.Length && speciallevels[number] is not null)
        {
            LoadSpecialLevel(number);
            return true;
        }
        EngineLog.Warning($"Special level {number + 1} does not exist ({speciallevels.Length} special levels); playing the ordinary level instead.");
        LevelProgress.SpecialNext = false;
        return false;
    }

    // ----- placement -----

    public void LoadLevel(int levelNumber)
    {
        int n = levels.Length;
        if (n == 0)
        {
            EngineLog.Error("LevelManager has no levels to place.", this);
            return;
        }
        levelNumber = LevelProgress.Looped(levelNumber, n);
        var template = ABTestManager.useAlternateFirstLevels && levelNumber <= Altlevels.Length - 1 && Altlevels[levelNumber] is not null
            ? Altlevels[levelNumber]
            : levels[levelNumber];
        EngineLog.Debug("LoadLevel-1");
        var placed = Place(template);
        if (placed is null)
        {
            // a broken level file must not end the game: play the next level that loads, progress untouched
            for (int k = 1; k < n && placed is null; k++)
            {
                int next = (levelNumber + k) % n;
                if (levels[next] is null) continue;
                EngineLog.Warning($"Playing level {next} in place of the unplayable level {levelNumber}.");
                placed = Place(levels[next]);
                if (placed is not null) levelNumber = next;
            }
            if (placed is null) return;
        }
        levelOrig = levelNumber;
        isMinigame = false;
        EngineLog.Debug("LoadLevel0");
        EngineLog.Debug("LoadLevel1");
        onLevelLoaded(placed.Transform);
    }

    public void LoadSpecialLevel(int levelNumber)
    {
        isMinigame = true;
        var placed = Place(speciallevels[levelNumber]);
        EngineLog.Debug("levelLoad^2");
        if (placed is not null) onLevelLoaded(placed.Transform);
    }

    GameObject? Place(Template? template)
    {
        if (template is null)
        {
            EngineLog.Error("LevelManager: this level slot holds no loadable level (see the level list errors above).", this);
            return null;
        }
        try
        {
            // the copy stands where the template says: the level's root pose is part of its data
            PlacedLevel = template.Instantiate(null);
            PlacedTemplate = template;
            return PlacedLevel;
        }
        catch (TemplateException e)
        {
            EngineLog.Error(e.Message, this);
            return null;
        }
    }

    // ----- progress -----

    public void IncreaseLevel()
    {
        bool afterMinigame = LevelProgress.SpecialNext;
        if (!afterMinigame)
        {
            currentLevel += 1;
            if (!TestMode)
            {
                LevelProgress.Stored = currentLevel;
                onProgressLevel();
            }
        }
        int l = currentLevel;
        int interval = ABTestManager.minigameInterval;
        int byInterval = interval == 0 ? l : l % interval; // an interval of 0 never divides: no minigame
        bool special = LevelProgress.MinigameMayPrecede(l) && byInterval == 0
                       && !afterMinigame && ABTestManager.useMinigames
                       && speciallevels.Length > 0; // minigames switched on with none shipped: ordinary levels go on
        LevelProgress.SpecialNext = special;
        if (special)
        {
            int c = LevelProgress.SpecialNumber;
            LevelProgress.SpecialNumber = c >= speciallevels.Length ? 1 : c + 1;
        }
    }

    public void SaveLevelStars(int stars)
    {
        int key = isReplayingLevel ? currentReplayLevel : GetLoopedIndex();
        LevelDataItem? found = null;
        foreach (var item in levelData.list)
            if (item.levelIndex == key) { found = item; break; }
        if (found is not null) found.levelStars = Math.Max(found.levelStars, stars);
        else levelData.list.Add(new LevelDataItem { levelIndex = key, levelStars = stars });
        Settings.SetString(LevelStarDataKey, levelData.ToJson());
    }

    public int GetLoopedIndex() => Looped(LevelProgress.Stored);

    int Looped(int level) => LevelProgress.Looped(level, levels.Length);

    /// <summary>The number the player knows a level by (bonus levels are not counted).</summary>
    public int DisplayNumberOf(int levelIndex) => LevelProgress.DisplayNumber(Looped(levelIndex));

    public void SaveLevelProgress() => LevelProgress.Stored = currentLevel;

    public void ResetLevel()
    {
        if (!TestMode) SaveLevelProgress();
    }

    public void Reset()
    {
        currentLevel = 0;
        SaveLevelProgress();
    }

    public static int GetLevelStars(int levelIndex)
    {
        var manager = instance;
        if (manager is null) return 0;
        foreach (var item in manager.levelData.list)
            if (item.levelIndex == levelIndex) return item.levelStars;
        return 0;
    }

    public static void ReplayLevel(int replayLevelIndex)
    {
        currentReplayLevel = replayLevelIndex;
        isReplayingLevel = true;
        LoadScene();
    }

    /// <summary>Reloads the gameplay scene; every level change goes through here.</summary>
    public static void LoadScene()
    {
        var scenes = SceneManager.Current;
        scenes.Load(scenes.Active.Index);
    }

    // ----- stars -----

    void LoadLevelStars()
    {
        var text = Settings.GetString(LevelStarDataKey, "");
        if (text.Length > 0)
        {
            var parsed = LevelData.Parse(text);
            if (parsed is null)
            {
                // the list stays empty for this load; the next save writes a sound one
                EngineLog.Warning($"The stored level stars could not be read and are ignored: {text}");
                return;
            }
            levelData = parsed;
        }
        if (Settings.GetInt(LevelStarsUpdatedKey, 0) == 1) return;
        levelData.list.Clear();
        int stored = LevelProgress.Stored;
        for (int i = 0; i < stored; i++)
            levelData.list.Add(new LevelDataItem { levelIndex = i, levelStars = Random.Shared.Next(0, 2) == 0 ? 3 : 2 });
        Settings.SetString(LevelStarDataKey, levelData.ToJson());
        Settings.SetInt(LevelStarsUpdatedKey, 1);
    }

    // ----- level-progress strip -----

    public void UpdateCanvas(int levelNumber)
    {
        _ = levelNumber;
        // a test level is never stored, so the strip follows the level actually played
        int looped = TestMode ? Looped(currentLevel) : GetLoopedIndex();
        int g = LevelProgress.Group(looped);
        EngineLog.Debug("bonusLevels: " + g.ToString(CultureInfo.InvariantCulture));
        currentLevelDisplayNumber = LevelProgress.StripIndex(looped);
        var refs = UIManager.instance.OrNull()?.uiRefs;
        if (refs is null) return;
        var images = refs.levelProgressionImages;
        var texts = refs.levelProgressionText;
        int count = images.Length;
        for (int i = 0; i < count; i++)
        {
            int b = (LevelProgress.GroupSize - 1) * g + i;
            var label = i < texts.Length ? texts[i] : null;
            if (label is not null)
            {
                label.Value = (b + 1).ToString(CultureInfo.InvariantCulture);
                label.Color = textColor;
            }
            var image = images[i];
            if (image is null) continue;
            image.Color = b == currentLevelDisplayNumber ? currentLevelColor : b < currentLevelDisplayNumber ? previousLevelColor : nextLevelColor;
        }
        if (count < 2) return;
        var bonus = images[count - 2];
        if (count - 2 < texts.Length && texts[count - 2] is { } bonusLabel) bonusLabel.Value = "";
        if (bonus is not null)
        {
            if (bonusLevelIcon is not null) bonus.Sprite = bonusLevelIcon;
            bonus.Transform.LocalScale = new System.Numerics.Vector3(1.3f);
            bonus.Color = Color.White;
        }
        var last = images[count - 1];
        if (count - 1 < texts.Length && texts[count - 1] is { } lastLabel) lastLabel.Value = "";
        if (last is not null)
        {
            if (g < level5PlusImage.Length && level5PlusImage[g] is { } picture) last.Sprite = picture;
            last.Color = Color.White;
        }
    }
}
