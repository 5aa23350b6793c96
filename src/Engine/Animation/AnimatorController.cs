namespace Engine.Animation;

public enum AnimatorParameterType { Bool, Trigger, Float, Int }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default = 0f);

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test of one parameter: a bool or trigger set (If) or not (IfNot), a number against a threshold.</summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A move to another state when every condition holds and, with an exit time, once the current
/// state has played that far (normalised). With no conditions and no exit time it never fires.
/// Switching is immediate.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination) => Destination = destination;

    public string Destination { get; }
    public bool HasExitTime { get; init; }
    public float ExitTime { get; init; } = 1f;
    public List<AnimatorCondition> Conditions { get; init; } = new();
}

/// <summary>A named state: the clip it plays, at a speed, and the ways out of it.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; init; } = 1f;
    public List<AnimatorTransition> Transitions { get; } = new();

    public float Length => Clip?.Length ?? 0f;
}

/// <summary>
/// The data an animator runs: states with clips, parameters, transitions between states and from
/// any state, and the state it starts in. Load from JSON under assets (see <see cref="AnimatorControllerReader"/>)
/// or build in code.
/// </summary>
public sealed class AnimatorController
{
    readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    readonly List<AnimatorState> ordered = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public string? DefaultState { get; set; }
    public List<AnimatorParameter> Parameters { get; } = new();
    /// <summary>Transitions checked from whichever state is playing.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();
    public IReadOnlyList<AnimatorState> States => ordered;

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var s = new AnimatorState(name, clip) { Speed = speed };
        if (!states.TryAdd(name, s)) throw new ArgumentException($"Controller {Name} already has a state '{name}'.");
        ordered.Add(s);
        DefaultState ??= name;
        return s;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorState? FindState(string name) => states.TryGetValue(name, out var s) ? s : null;

    static readonly Dictionary<string, AnimatorController> Cache = new(StringComparer.Ordinal);

    /// <summary>A controller from JSON under assets ("animations/screen"), read once; none with a log line when missing or malformed.</summary>
    public static AnimatorController? Load(string resourcePath)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(resourcePath, out var cached) && cached.source == Resources.Locate(resourcePath)) return cached;
        }
        var text = Resources.LoadText(resourcePath);
        if (text is null) return null;
        try
        {
            var c = AnimatorControllerReader.Parse(text, resourcePath);
            c.source = Resources.Locate(resourcePath);
            lock (Cache) Cache[resourcePath] = c;
            return c;
        }
        catch (FormatException e)
        {
            EngineLog.Error($"Animator controller {resourcePath} is not usable: {e.Message}");
            return null;
        }
    }

    string? source;

    public override string ToString() => Name;
}
