namespace Engine.Animation;

/// <summary>One curve of a clip: a property of the object at a path below the animator ("" for the animator's own object).</summary>
public sealed class PropertyCurve
{
    public PropertyCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        Path = path ?? "";
        Property = property;
        Curve = curve;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public AnimationCurve Curve { get; }
}

/// <summary>
/// A call at a time of a clip: the named method of the components on the animator's object
/// (without arguments, or taking the event), and the animator's <see cref="Animator.EventFired"/>.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    public float Time { get; }
    public string FunctionName { get; }
    public string StringParameter { get; init; } = "";
    public float FloatParameter { get; init; }
    public int IntParameter { get; init; }
    /// <summary>The clip it belongs to (set when the event is added).</summary>
    public AnimationClip? Clip { get; internal set; }

    public override string ToString() => $"{FunctionName} at {Time:0.###} s";
}

/// <summary>Curves and events over a length of time; looping or held at its end.</summary>
public sealed class AnimationClip
{
    readonly List<PropertyCurve> curves = new();
    readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = Math.Max(0f, length);
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<PropertyCurve> Curves => curves;
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip Add(string path, AnimatedProperty property, AnimationCurve curve)
    {
        curves.Add(new PropertyCurve(path, property, curve));
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        e.Clip = this;
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
