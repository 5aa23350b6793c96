/*
 * Plays one controller state at a time by sampling its clip's curves onto objects and calling
 * component methods at event times. Step runs Advance, which moves the clock, fires events through
 * Fire and Dispatch, writes the pose with Apply and last lets TakeTransitions switch state. A
 * state is entered only through Enter, which sets the clock, raises the play serial and has Bind
 * look up the targets; its callers then run Apply so that the new pose shows at once. Event
 * callbacks may switch state or disable the animator midway, so Fire checks for both and Advance
 * stops when it reports them.
 */
using System.Numerics;
using System.Reflection;

namespace Engine.Animation;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>What an animator is playing.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>
/// Plays the states of a controller on the objects below it: curves move, scale, turn, fade, tint
/// and switch them; events at clip times call methods of the components on this object (the clip
/// end calls a screen's "animation finished" hook). Bool, trigger, float and int parameters drive
/// transitions. Runs on game time, or on real time (<see cref="AnimatorUpdateMode.UnscaledTime"/>)
/// so screens animate while the game is paused.
/// </summary>
public sealed class Animator : Behaviour
{
    AnimatorController? controller;
    string? controllerPath;
    float speed = 1f;
    AnimatorUpdateMode updateMode;

    /// <summary>
    /// Values of all four parameter types are held as float: bools and triggers as 1 or 0, and any
    /// non-zero value reads as true. A name that was never set reads as 0 or false, also in
    /// transition conditions.
    /// </summary>
    [NonSerializedField] readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);
    [NonSerializedField] readonly List<Binding> bindings = new();
    [NonSerializedField] AnimatorState? state;
    [NonSerializedField] float time;
    /// <summary>
    /// True from Enter until the next Advance. It makes the first stretch include its start, so an
    /// event at time 0 fires, and it lets OnEnable keep a state that was entered while the animator
    /// was disabled.
    /// </summary>
    [NonSerializedField] bool freshStart;
    /// <summary>
    /// Raised on each Enter, even into the same state, so a changed number shows that a callback
    /// restarted playback where comparing states would miss it.
    /// </summary>
    [NonSerializedField] int playSerial;
    /// <summary>
    /// Paths already reported as missing, so that each is logged once by this animator and not on
    /// each Enter.
    /// </summary>
    [NonSerializedField] readonly HashSet<string> warnedPaths = new(StringComparer.Ordinal);

    struct Binding
    {
        public PropertyCurve Curve;
        public GameObject? Target;
    }

    /// <summary>Raised for every clip event, after the named methods were called.</summary>
    public event Action<AnimationEvent>? EventFired;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            // Values and state belong to the old controller, so both go before StartDefault looks
            // up the new default. On an inactive object the start is left to OnEnable, which finds
            // the state null.
            ResetParameters();
            state = null;
            if (IsActiveAndEnabled) StartDefault();
        }
    }

    /// <summary>Loads the controller from a resource path ("animations/screen"); what templates set.</summary>
    public string? ControllerPath
    {
        get => controllerPath;
        set
        {
            controllerPath = value;
            // A failed load leaves the controller null but keeps the path, so OnEnable tries
            // again.
            Controller = string.IsNullOrEmpty(value) ? null : AnimatorController.Load(value);
        }
    }

    public float Speed { get => speed; set => speed = value; }
    public AnimatorUpdateMode UpdateMode { get => updateMode; set => updateMode = value; }

    public bool HasState(string name) => controller?.FindState(name) is not null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        var s = state;
        if (s is null) return new AnimatorStateInfo("", 0f, 0f, 0f);
        // A state without length counts as complete. Otherwise 0.15 s into a 0.3 s clip gives 0.5;
        // a looping clip begins again from 0 on each pass, so the value does not count loops.
        float len = s.Length;
        return new AnimatorStateInfo(s.Name, len <= 0f ? 1f : time / len, len, s.Speed * speed);
    }

    public string CurrentStateName => state?.Name ?? "";

    // ----- playing -----

    /// <summary>Plays a state from a normalised time (0 = its start); the layer is accepted for callers that name one.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        var s = controller?.FindState(stateName);
        if (s is null)
        {
            EngineLog.Warning($"Animator on {Name} has no state '{stateName}'.", this);
            return;
        }
        // Negative infinity means carry on from the current time if this state is already playing,
        // or start at 0 if not. Any other value is a share of the length: 0.5 of a 2 s clip starts
        // at 1 s.
        Enter(s, float.IsNegativeInfinity(normalizedTime) ? (state == s ? time : 0f) : normalizedTime * s.Length);
        Apply();
    }

    /// <summary>Crossfades are immediate here: the same as <see cref="Play"/>.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f) => Play(stateName, layer, normalizedTime);

    void Enter(AnimatorState s, float at)
    {
        state = s;
        // The inner Max keeps the upper bound from falling below 0, where Math.Clamp would throw.
        time = Math.Clamp(at, 0f, Math.Max(0f, s.Length));
        freshStart = true;
        playSerial++;
        Bind();
    }

    void StartDefault()
    {
        var def = controller?.DefaultState is { } name ? controller.FindState(name) : null;
        if (def is null) return;
        Enter(def, 0f);
        Apply();
    }

    void Bind()
    {
        // Cleared before the null check, so a state without a clip applies nothing and the objects
        // keep the pose they had.
        bindings.Clear();
        var clip = state?.Clip;
        if (clip is null) return;
        // indexed: a foreach over the read-only list would box its enumerator on every Play
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            // An empty path means the animator's own object. Targets are looked up here and not in
            // Apply, so an object added below later is picked up at the next Enter.
            var target = c.Path.Length == 0 ? GameObject : Transform.Find(c.Path)?.GameObject;
            if (target is null && warnedPaths.Add(c.Path))
                EngineLog.Warning($"Animator on {Name}: clip {clip.Name} animates '{c.Path}', which is not below it.", this);
            bindings.Add(new Binding { Curve = c, Target = target });
        }
    }

    // ----- parameters -----

    void ResetParameters()
    {
        parameters.Clear();
        if (controller is null) return;
        // A trigger begins unset, whatever default it declares.
        foreach (var p in controller.Parameters) parameters[p.Name] = p.Type == AnimatorParameterType.Trigger ? 0f : p.Default;
    }

    public void SetBool(string name, bool value) => parameters[name] = value ? 1f : 0f;
    public bool GetBool(string name) => parameters.TryGetValue(name, out var v) && v != 0f;
    /// <summary>
    /// Stays at 1 until ResetTrigger, or until a transition with a condition on it is taken,
    /// provided the controller declares the name as a trigger.
    /// </summary>
    public void SetTrigger(string name) => parameters[name] = 1f;
    public void ResetTrigger(string name) => parameters[name] = 0f;
    public void SetFloat(string name, float value) => parameters[name] = value;
    public float GetFloat(string name) => parameters.TryGetValue(name, out var v) ? v : 0f;
    /// <summary>
    /// Float storage is exact for whole numbers up to 16,777,216 either side of zero; 16,777,217
    /// reads back as 16,777,216.
    /// </summary>
    public void SetInteger(string name, int value) => parameters[name] = value;
    public int GetInteger(string name) => parameters.TryGetValue(name, out var v) ? (int)v : 0;

    // ----- lifecycle -----

    public override void OnEnable()
    {
        if (controller is null && !string.IsNullOrEmpty(controllerPath)) controller = AnimatorController.Load(controllerPath);
        // Values already held survive a disable and enable; the defaults are read when there are
        // none.
        if (parameters.Count == 0) ResetParameters();
        AnimatorSystem.Get().Add(this);
        // like a freshly shown object, a re-enabled animator starts over in its default state
        if (state is null || !freshStart) StartDefault();
    }

    public override void OnDisable()
    {
        AnimatorSystem.Find()?.Remove(this);
        // Forgetting the state is what makes OnEnable start over, and Step does nothing while it
        // is null.
        state = null;
    }

    /// <summary>Advances by one frame of its clock (the animator system calls it after the updates).</summary>
    internal void Step()
    {
        var s = state;
        if (s is null || !IsActiveAndEnabled) return;
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        // The speeds multiply: 2 here and 0.5 on the state give normal speed. A negative product
        // does not play backwards, as Advance counts it as 0.
        Advance(dt * speed * s.Speed);
    }

    /// <summary>Moves the playing state on by seconds of clip time, firing events and taking transitions.</summary>
    public void Advance(float seconds)
    {
        var s = state;
        if (s is null) return;
        var clip = s.Clip;
        float length = s.Length;
        float from = time;
        bool inclusive = freshStart;
        // Cleared before any event fires, because a callback that calls Play sets it again for the
        // new state.
        freshStart = false;
        int serial = playSerial;
        if (clip is not null && length > 0f)
        {
            float to = from + Math.Max(0f, seconds);
            if (clip.Loop)
            {
                // every loop passed fires its events
                while (to >= length && seconds > 0f)
                {
                    // With a 1 s clip at 0.9 and 1.3 s to add, to is 2.2: this fires (0.9, 1],
                    // then [0, 1], and the call after the loop fires [0, 0.2]. On false the method
                    // returns at once, since time may now belong to another state.
                    if (!Fire(clip, from, length, inclusive, serial)) return;
                    to -= length;
                    from = 0f;
                    // After a wrap the start counts too, or an event at time 0 would be lost on
                    // each new pass.
                    inclusive = true;
                }
                time = to;
                if (!Fire(clip, from, to, inclusive, serial)) return;
            }
            else
            {
                time = Math.Min(to, length);
                // a clip that has ended keeps its last pose and fires nothing more
                if (from < length || inclusive)
                    if (!Fire(clip, from, time, inclusive, serial)) return;
            }
        }
        else if (clip is not null && inclusive)
        {
            // A clip without length is a single moment: its events at time 0 fire once, at the
            // first Advance after Enter.
            if (!Fire(clip, 0f, 0f, true, serial)) return;
        }
        Apply();
        // Comes last so that exit times and conditions see this step's time and whatever the
        // callbacks set.
        TakeTransitions();
    }

    /// <summary>Fires the events in (from, to] (or [from, to] at a fresh start); false when a callback changed the state.</summary>
    bool Fire(AnimationClip clip, float from, float to, bool inclusive, int serial)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // Leaving out the start keeps an event on the border of two steps from firing twice:
            // one at 0.2 fires in (0.1, 0.2] and not in (0.2, 0.3].
            bool inside = inclusive ? e.Time >= from && e.Time <= to : e.Time > from && e.Time <= to;
            if (!inside) continue;
            // the pose at the event's time is in place before its callback runs
            if (e.Time >= to - 1e-6f) { time = to; Apply(); }
            Dispatch(e);
            if (serial != playSerial || !IsActiveAndEnabled) return false;
        }
        return true;
    }

    /// <summary>Takes at most one transition per step; the new state starts playing at the next step.</summary>
    void TakeTransitions()
    {
        var s = state;
        if (s is null || controller is null) return;
        // Transitions from any state are tried first and beat the state's own when both hold.
        var next = Find(controller.AnyStateTransitions, s, fromAnyState: true) ?? Find(s.Transitions, s, fromAnyState: false);
        if (next is null) return;
        var to = controller.FindState(next.Destination);
        if (to is null) return;
        // A taken transition uses up the triggers it tests; bools and numbers keep their values.
        foreach (var c in next.Conditions)
            foreach (var p in controller.Parameters)
                if (p.Name == c.Parameter && p.Type == AnimatorParameterType.Trigger) parameters[c.Parameter] = 0f;
        Enter(to, 0f);
        Apply();
    }

    /// <summary>
    /// Returns the first transition whose exit time and conditions all hold, so the order of the
    /// list is the priority.
    /// </summary>
    AnimatorTransition? Find(List<AnimatorTransition> list, AnimatorState current, bool fromAnyState)
    {
        float length = current.Length;
        // A state without length counts as finished, so an exit time up to 1 is met at once.
        float normalized = length <= 0f ? 1f : time / length;
        foreach (var t in list)
        {
            // a transition from any state does not restart the state it leads to
            if (fromAnyState && t.Destination == current.Name) continue;
            if (!t.HasExitTime && t.Conditions.Count == 0) continue;
            // The margin accepts a time that float rounding leaves just short: an exit time of 1
            // passes from about 0.99999.
            if (t.HasExitTime && normalized < t.ExitTime - 1e-5f) continue;
            bool ok = true;
            foreach (var c in t.Conditions)
            {
                float v = parameters.TryGetValue(c.Parameter, out var pv) ? pv : 0f;
                ok &= c.Mode switch
                {
                    ConditionMode.If => v != 0f,
                    ConditionMode.IfNot => v == 0f,
                    ConditionMode.Greater => v > c.Threshold,
                    ConditionMode.Less => v < c.Threshold,
                    ConditionMode.Equals => v == c.Threshold,
                    _ => v != c.Threshold,
                };
            }
            if (ok) return t;
        }
        return null;
    }

    // ----- applying curves -----

    void Apply()
    {
        // Curves apply in order, so a later one wins on a shared property, such as ScaleX after
        // Scale. The count is read on each pass, so a setter that leads back into Play and refills
        // the list does not break the loop, as it would a foreach.
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            var target = b.Target;
            if (target is null || !target.IsAlive()) continue;
            float v = b.Curve.Curve.Evaluate(time);
            // Caught per curve, so one failing setter does not hold back the rest.
            try { Set(target, b.Curve.Property, v); }
            catch (Exception e) { EngineLog.Error($"Animator on {Name} could not set {b.Curve.Property} of {target.Name}: {e.Message}", this); }
        }
    }

    static void Set(GameObject go, AnimatedProperty p, float v)
    {
        // Single-axis cases read the vector, change one component and write it back, so separate
        // curves can drive each axis. The Anchored and Size cases need a RectTransform; on a plain
        // transform no case matches and nothing happens.
        var t = go.Transform;
        switch (p)
        {
            case AnimatedProperty.PositionX: t.LocalPosition = t.LocalPosition with { X = v }; break;
            case AnimatedProperty.PositionY: t.LocalPosition = t.LocalPosition with { Y = v }; break;
            case AnimatedProperty.PositionZ: t.LocalPosition = t.LocalPosition with { Z = v }; break;
            case AnimatedProperty.AnchoredX when t is RectTransform r: r.AnchoredPosition = r.AnchoredPosition with { X = v }; break;
            case AnimatedProperty.AnchoredY when t is RectTransform r: r.AnchoredPosition = r.AnchoredPosition with { Y = v }; break;
            case AnimatedProperty.SizeX when t is RectTransform r: r.SizeDelta = r.SizeDelta with { X = v }; break;
            case AnimatedProperty.SizeY when t is RectTransform r: r.SizeDelta = r.SizeDelta with { Y = v }; break;
            case AnimatedProperty.ScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
            case AnimatedProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
            case AnimatedProperty.ScaleZ: t.LocalScale = t.LocalScale with { Z = v }; break;
            case AnimatedProperty.Scale: t.LocalScale = new Vector3(v); break;
            case AnimatedProperty.RotationX: t.LocalEulerAngles = t.LocalEulerAngles with { X = v }; break;
            case AnimatedProperty.RotationY: t.LocalEulerAngles = t.LocalEulerAngles with { Y = v }; break;
            case AnimatedProperty.RotationZ: t.LocalEulerAngles = t.LocalEulerAngles with { Z = v }; break;
            case AnimatedProperty.Alpha:
                (go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>()).Alpha = v;
                break;
            case AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB or AnimatedProperty.ColorA:
                // A Graphic takes precedence over a MeshRenderer; with neither, the curve has no
                // effect.
                if (go.GetComponent<Graphic>() is { } g) g.Color = Channel(g.Color, p, v);
                else if (go.GetComponent<MeshRenderer>() is { } m) m.Color = Channel(m.Color, p, v);
                break;
            case AnimatedProperty.Active:
                // Exactly 0.5 counts as off. SetActive is then called on a change and not at each
                // Apply.
                bool on = v > 0.5f;
                if (go.ActiveSelf != on) go.SetActive(on);
                break;
        }
    }

    static Color Channel(Color c, AnimatedProperty p, float v) => p switch
    {
        AnimatedProperty.ColorR => c with { R = v },
        AnimatedProperty.ColorG => c with { G = v },
        AnimatedProperty.ColorB => c with { B = v },
        _ => c with { A = v },
    };

    // ----- events -----

    static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>
    /// Calls the matching method on each enabled Behaviour of this object, then raises EventFired.
    /// It goes on through the components even when one of them switches state; Fire checks for that
    /// afterwards.
    /// </summary>
    void Dispatch(AnimationEvent e)
    {
        var comps = GameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || !b.Enabled) continue;
            var m = MethodFor(b.GetType(), e.FunctionName);
            if (m is null) continue;
            try
            {
                var ps = m.GetParameters();
                // The single argument is chosen by the parameter's type. The cast to object
                // matters: without it the last choice would have type float, and an int method
                // would be handed a boxed float, which Invoke rejects.
                object?[]? args = ps.Length == 0 ? null : [ps[0].ParameterType == typeof(AnimationEvent) ? e
                    : ps[0].ParameterType == typeof(string) ? e.StringParameter
                    : ps[0].ParameterType == typeof(float) ? e.FloatParameter
                    : (object)e.IntParameter];
                m.Invoke(b, args);
            }
            catch (TargetInvocationException ex) { EngineLog.Error($"Animation event {e.FunctionName} failed on {Name} ({b.GetType().Name}): {ex.InnerException}", b); }
        }
        try { EventFired?.Invoke(e); }
        catch (Exception ex) { EngineLog.Error($"Animation event listener for {e.FunctionName} failed on {Name}: {ex}", this); }
    }

    /// <summary>
    /// Finds the method nearest to the runtime type that takes nothing or one supported argument.
    /// It climbs the base types with DeclaredOnly because reflection on a derived type leaves out
    /// the private methods of its bases.
    /// </summary>
    static MethodInfo? MethodFor(Type type, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((type, name), out var m)) return m;
            m = null;
            for (var t = type; t is not null && m is null; t = t.BaseType)
                foreach (var candidate in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (candidate.Name != name) continue;
                    var ps = candidate.GetParameters();
                    if (ps.Length == 0 || (ps.Length == 1 && (ps[0].ParameterType == typeof(AnimationEvent) || ps[0].ParameterType == typeof(string)
                        || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int))))
                    { m = candidate; break; }
                }
            // A miss is stored as null too, so a type without the method is searched once per
            // name.
            Methods[(type, name)] = m;
            return m;
        }
    }
}
