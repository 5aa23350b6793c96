/*
 * Turns JSON text into an AnimatorController, checking value kinds and state names on the way.
 * Parse reads parameters, then states with their clips, and last the transitions and the default
 * state, because those refer to states by name. Clip and Transitions build the nested parts with
 * the small helpers at the end. The source and the JSON path so far are handed down through the
 * calls, so that Fail can put both into the FormatException that AnimatorController.Load catches
 * and logs.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Animation;

/// <summary>
/// Reads a controller from JSON:
/// <code>
/// { "name": "Screen", "defaultState": "Idle",
///   "parameters": [ { "name": "Open", "type": "Bool" } ],
///   "states": [ { "name": "Show", "speed": 1,
///                 "clip": { "length": 0.3, "loop": false,
///                           "curves": [ { "path": "", "property": "Scale", "keys": [ [0, 0.7], [0.3, 1, "linear"] ] } ],
///                           "events": [ { "time": 0.3, "function": "OnShowAnimationFinished" } ] },
///                 "transitions": [ { "to": "Idle", "exitTime": 1 } ] } ],
///   "anyState": [ { "to": "Hide", "conditions": [ { "parameter": "Open", "mode": "IfNot" } ] } ] }
/// </code>
/// A key is [time, value] or [time, value, "smooth" | "linear" | "step"] (smooth by default).
/// Errors name the source and the JSON path.
/// </summary>
public static class AnimatorControllerReader
{
    public static AnimatorController Parse(string json, string source = "(text)")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"{source}: not valid JSON ({e.Message})", e); }
        // The JsonElements point into the document, so all reading, the held-back transitions
        // included, has to end before it is disposed. The controller keeps strings and numbers,
        // not elements.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail(source, "$", "expected an object");
            // Without a name, the last part of the source serves: animations/screen gives screen.
            var c = new AnimatorController(Str(root, "name", source, "$") ?? Path.GetFileNameWithoutExtension(source));
            if (root.TryGetProperty("parameters", out var ps))
            {
                int i = 0;
                foreach (var p in Array(ps, source, "$.parameters"))
                {
                    var at = $"$.parameters[{i++}]";
                    var name = Str(p, "name", source, at) ?? throw Fail(source, at, "a parameter needs a name");
                    var type = Enum<AnimatorParameterType>(p, "type", source, at, AnimatorParameterType.Bool);
                    // true and false become 1 and 0, the form in which Animator stores bools.
                    float def = p.TryGetProperty("default", out var d) ? (d.ValueKind == JsonValueKind.True ? 1f : d.ValueKind == JsonValueKind.False ? 0f : Num(d, source, at + ".default")) : 0f;
                    c.AddParameter(name, type, def);
                }
            }
            // Transitions wait here until all states are added, since one may lead to a state
            // further down the list and Transitions rejects unknown names.
            var pending = new List<(AnimatorState State, JsonElement Transitions, string At)>();
            if (root.TryGetProperty("states", out var ss))
            {
                int i = 0;
                foreach (var s in Array(ss, source, "$.states"))
                {
                    var at = $"$.states[{i++}]";
                    var name = Str(s, "name", source, at) ?? throw Fail(source, at, "a state needs a name");
                    AnimationClip? clip = s.TryGetProperty("clip", out var ce) ? Clip(ce, name, source, at + ".clip") : null;
                    float speed = s.TryGetProperty("speed", out var sp) ? Num(sp, source, at + ".speed") : 1f;
                    AnimatorState state;
                    // AddState throws ArgumentException on a duplicate name; it is turned into the
                    // FormatException callers expect, with the path. The first state added also
                    // becomes the default.
                    try { state = c.AddState(name, clip, speed); }
                    catch (ArgumentException e) { throw Fail(source, at, e.Message); }
                    if (s.TryGetProperty("transitions", out var ts)) pending.Add((state, ts, at + ".transitions"));
                }
            }
            foreach (var (state, ts, at) in pending) state.Transitions.AddRange(Transitions(c, ts, source, at));
            if (root.TryGetProperty("anyState", out var any)) c.AnyStateTransitions.AddRange(Transitions(c, any, source, "$.anyState"));
            if (Str(root, "defaultState", source, "$") is { } def2)
            {
                // Checked here because Animator does not report an unknown default; it would just
                // start nothing. Without the property the first state stays the default.
                if (c.FindState(def2) is null) throw Fail(source, "$.defaultState", $"no state '{def2}'");
                c.DefaultState = def2;
            }
            return c;
        }
    }

    static AnimationClip Clip(JsonElement e, string stateName, string source, string at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(source, at, "expected an object");
        float length = e.TryGetProperty("length", out var l) ? Num(l, source, at + ".length") : 0f;
        // Only a literal true loops; a number or a string counts as false.
        bool loop = e.TryGetProperty("loop", out var lp) && lp.ValueKind == JsonValueKind.True;
        var clip = new AnimationClip(Str(e, "name", source, at) ?? stateName, length, loop);
        if (e.TryGetProperty("curves", out var cs))
        {
            int i = 0;
            foreach (var ce in Array(cs, source, at + ".curves"))
            {
                var cat = $"{at}.curves[{i++}]";
                var path = Str(ce, "path", source, cat) ?? "";
                // The null fallback makes the property required.
                var prop = Enum<AnimatedProperty>(ce, "property", source, cat, null);
                if (!ce.TryGetProperty("keys", out var ks)) throw Fail(source, cat, "a curve needs keys");
                // Starts empty and is filled by AddKey, which sorts by time, so keys may be listed
                // in any order. Keys with equal times keep their listed order and make a jump. An
                // empty list gives a curve that evaluates to 0.
                var curve = new AnimationCurve();
                int k = 0;
                foreach (var key in Array(ks, source, cat + ".keys"))
                {
                    var kat = $"{cat}.keys[{k++}]";
                    if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() < 2) throw Fail(source, kat, "a key is [time, value] or [time, value, interpolation]");
                    float t = Num(key[0], source, kat + "[0]");
                    float v = key[1].ValueKind switch { JsonValueKind.True => 1f, JsonValueKind.False => 0f, _ => Num(key[1], source, kat + "[1]") };
                    var interp = KeyInterpolation.Smooth;
                    if (key.GetArrayLength() > 2)
                    {
                        // Anything but a string becomes null, which TryParse refuses, so it ends
                        // in the same error as an unknown word.
                        var s = key[2].ValueKind == JsonValueKind.String ? key[2].GetString() : null;
                        if (!System.Enum.TryParse(s, true, out interp)) throw Fail(source, kat + "[2]", $"unknown interpolation '{key[2]}'");
                    }
                    // Overrides the key's own choice. Animator switches an object on above 0.5, so
                    // a smooth curve from 0 at 0 s to 1 at 1 s would switch it on just after 0.5
                    // s; with steps it changes at the key, at 1 s.
                    if (prop == AnimatedProperty.Active) interp = KeyInterpolation.Step;
                    curve.AddKey(new Keyframe(t, v, interp));
                }
                clip.Add(path, prop, curve);
            }
        }
        if (e.TryGetProperty("events", out var es))
        {
            int i = 0;
            foreach (var ev in Array(es, source, at + ".events"))
            {
                var eat = $"{at}.events[{i++}]";
                // An event without a time gets the length read above, which is 0 when the clip
                // gives none.
                float time = ev.TryGetProperty("time", out var te) ? Num(te, source, eat + ".time") : length;
                var fn = Str(ev, "function", source, eat) ?? throw Fail(source, eat, "an event needs a function name");
                // The int value passes through float and the cast drops its fraction, so 2.9
                // becomes 2.
                clip.AddEvent(new AnimationEvent(time, fn)
                {
                    StringParameter = Str(ev, "string", source, eat) ?? "",
                    FloatParameter = ev.TryGetProperty("float", out var fp) ? Num(fp, source, eat + ".float") : 0f,
                    IntParameter = ev.TryGetProperty("int", out var ip) ? (int)Num(ip, source, eat + ".int") : 0,
                });
            }
        }
        return clip;
    }

    /// <summary>
    /// Needs a controller that already holds all its states, as each destination is looked up in
    /// it. The file's order is kept, and Animator takes the first transition that holds. Parameter
    /// names are not checked; an undeclared one reads as 0 until it is set.
    /// </summary>
    static List<AnimatorTransition> Transitions(AnimatorController c, JsonElement e, string source, string at)
    {
        var list = new List<AnimatorTransition>();
        int i = 0;
        foreach (var t in Array(e, source, at))
        {
            var tat = $"{at}[{i++}]";
            var to = Str(t, "to", source, tat) ?? throw Fail(source, tat, "a transition needs a destination ('to')");
            if (c.FindState(to) is null) throw Fail(source, tat + ".to", $"no state '{to}'");
            // The presence of exitTime is what switches the exit test on, so an exit time of 0
            // differs from none. The 1 below is then just a filler that Animator does not read.
            bool hasExit = t.TryGetProperty("exitTime", out var et);
            var tr = new AnimatorTransition(to) { HasExitTime = hasExit, ExitTime = hasExit ? Num(et, source, tat + ".exitTime") : 1f };
            if (t.TryGetProperty("conditions", out var cs))
            {
                int k = 0;
                foreach (var ce in Array(cs, source, tat + ".conditions"))
                {
                    var cat = $"{tat}.conditions[{k++}]";
                    var p = Str(ce, "parameter", source, cat) ?? throw Fail(source, cat, "a condition needs a parameter");
                    // Without a mode the test is that the parameter is not 0. If and IfNot ignore
                    // the threshold.
                    var mode = Enum<ConditionMode>(ce, "mode", source, cat, ConditionMode.If);
                    float th = ce.TryGetProperty("threshold", out var th0) ? Num(th0, source, cat + ".threshold") : 0f;
                    tr.Conditions.Add(new AnimatorCondition(p, mode, th));
                }
            }
            list.Add(tr);
        }
        return list;
    }

    /// <summary>
    /// The kind is checked at the call, before the first element is read, so a wrong kind is
    /// reported with the path of the array itself.
    /// </summary>
    static JsonElement.ArrayEnumerator Array(JsonElement e, string source, string at) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw Fail(source, at, "expected an array");

    /// <summary>
    /// A missing property and a JSON null both give null, and the caller picks a default or throws;
    /// any other kind than a string is an error.
    /// </summary>
    static string? Str(JsonElement e, string name, string source, string at)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Fail(source, $"{at}.{name}", "expected a string");
    }

    /// <summary>
    /// Takes numbers and also strings such as "0.5", parsed with the invariant culture so that the
    /// decimal point means the same on every system.
    /// </summary>
    static float Num(JsonElement e, string source, string at) =>
        e.ValueKind == JsonValueKind.Number ? (float)e.GetDouble()
        : e.ValueKind == JsonValueKind.String && float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f
        : throw Fail(source, at, "expected a number");

    /// <summary>
    /// A null fallback means the property is required. Names match in any case, so ifnot works for
    /// IfNot; a JSON null is an error here, unlike in Str. As this method's name hides the
    /// framework type inside the class, calls to TryParse spell out System.Enum.
    /// </summary>
    static T Enum<T>(JsonElement e, string name, string source, string at, T? fallback) where T : struct, System.Enum
    {
        if (!e.TryGetProperty(name, out var v)) return fallback ?? throw Fail(source, at, $"'{name}' is missing");
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.GetString(), true, out var r)) return r;
        throw Fail(source, $"{at}.{name}", $"unknown {typeof(T).Name} '{v}'");
    }

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, so it fits after ?? and in
    /// conditional expressions. A message begins like "animations/screen at $.states[0].clip: ".
    /// </summary>
    static FormatException Fail(string source, string at, string what) => new($"{source} at {at}: {what}");
}
