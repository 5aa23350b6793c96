/*
 * Turns loosely typed key-value data into one call to Tweens.PunchScale. Hash packs alternating
 * arguments into a case-insensitive dictionary, and PunchScale reads such a table into locals that
 * start at the defaults, then starts the punch and chains the settings on. TryNumber converts the
 * accepted number kinds to float, and Bad logs an entry that could not be used, so a wrong value
 * costs a warning and the tween still starts. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Tweens set up from a key-value table, for code that describes its tween as data:
/// <code>TweenTable.PunchScale(icon, TweenTable.Hash("amount", new Vector3(0.2f), "time", 1f, "easetype", "spring"))</code>
/// Keys (case-insensitive): "amount" (a Vector3 or one number for all axes), "x", "y", "z" (one axis
/// each), "time" (seconds, default 1), "delay" (seconds), "easetype" (an <see cref="Ease"/> or its
/// name, default spring), "looptype" ("none", "loop", "pingpong"), "ignoretimescale" (bool),
/// "oncomplete" (an Action). An unknown key or a value of the wrong kind is logged and skipped.
/// </summary>
public static class TweenTable
{
    /// <summary>Builds a table from alternating keys and values.</summary>
    public static Dictionary<string, object?> Hash(params object?[] keysAndValues)
    {
        var table = new Dictionary<string, object?>(StringComparer.OrdinalIgnoreCase);
        if (keysAndValues.Length % 2 != 0)
            EngineLog.Warning("Tween table: the last key has no value and is ignored.");
        // Stopping at i + 1 drops an unpaired last key: with 5 arguments the pairs start at 0 and
        // 2, and argument 4 is never read.
        for (int i = 0; i + 1 < keysAndValues.Length; i += 2)
        {
            // The indexer overwrites, so when a key comes twice, even in different case, the later
            // value wins.
            if (keysAndValues[i] is string key) table[key] = keysAndValues[i + 1];
            else EngineLog.Warning($"Tween table: key #{i / 2} is not a text and is ignored.");
        }
        return table;
    }

    public static PunchTween? PunchScale(GameObject target, IReadOnlyDictionary<string, object?> table)
    {
        // Checked before target.Transform is read; the caller gets null here and must allow for
        // it.
        if (!target.IsAlive())
        {
            EngineLog.Warning("Tween table: punch scale on a destroyed object ignored.");
            return null;
        }
        var amount = Vector3.Zero;
        float time = 1f, delay = 0f;
        var ease = Ease.Spring;
        int loops = 1;
        var loopType = LoopType.Restart;
        bool unscaled = false;
        Action? onComplete = null;

        // Entries apply in the order the table yields them: x = 2 and then amount = 1 gives (1, 1,
        // 1), while amount first gives (2, 1, 1).
        foreach (var (rawKey, value) in table)
        {
            // Lower-cased here too, since the table may come from elsewhere than Hash and keep its
            // keys' case.
            switch (rawKey.ToLowerInvariant())
            {
                case "amount":
                    if (value is Vector3 v) amount = v;
                    else if (TryNumber(value, out var all)) amount = new Vector3(all);
                    else Bad(rawKey, value);
                    break;
                case "x": if (TryNumber(value, out var x)) amount.X = x; else Bad(rawKey, value); break;
                case "y": if (TryNumber(value, out var y)) amount.Y = y; else Bad(rawKey, value); break;
                case "z": if (TryNumber(value, out var z)) amount.Z = z; else Bad(rawKey, value); break;
                case "time": if (TryNumber(value, out var t)) time = t; else Bad(rawKey, value); break;
                case "delay": if (TryNumber(value, out var d)) delay = d; else Bad(rawKey, value); break;
                case "easetype":
                    // A failed parse has already written to ease through the out argument, so
                    // Spring is put back by hand. A value that is neither an Ease nor a string
                    // reaches the parser as null.
                    if (value is Ease e) ease = e;
                    else if (!EaseCurves.TryParse(value as string, out ease)) { ease = Ease.Spring; Bad(rawKey, value); }
                    break;
                case "looptype":
                    // Compared by the value's text, so any object whose ToString gives one of the
                    // names is accepted.
                    switch ((value?.ToString() ?? "").ToLowerInvariant())
                    {
                        case "none": loops = 1; break;
                        case "loop": loops = -1; loopType = LoopType.Restart; break;
                        case "pingpong": loops = -1; loopType = LoopType.Yoyo; break;
                        default: Bad(rawKey, value); break;
                    }
                    break;
                case "ignoretimescale":
                    if (value is bool b) unscaled = b; else Bad(rawKey, value);
                    break;
                case "oncomplete":
                    // Null passes without a warning, so a caller can hand on an optional Action as
                    // it is.
                    if (value is Action a) onComplete = a; else if (value is not null) Bad(rawKey, value);
                    break;
                default:
                    EngineLog.Warning($"Tween table: unknown key '{rawKey}' ignored.");
                    break;
            }
        }

        // The runner only queues the punch here and steps it in a later pass, so the settings
        // chained next are in place before its first step.
        var punch = Tweens.PunchScale(target.Transform, amount, time);
        punch.SetEase(ease).SetDelay(delay).SetLoops(loops, loopType).SetUnscaledTime(unscaled).OnComplete(onComplete);
        return punch;
    }

    /// <summary>
    /// Callers use number only when this returns true. NaN and infinite inputs are refused, and
    /// text is parsed with the invariant culture, so "0.5" reads the same under every regional
    /// setting.
    /// </summary>
    static bool TryNumber(object? value, out float number)
    {
        switch (value)
        {
            case float f: number = f; return float.IsFinite(f);
            case double d: number = (float)d; return double.IsFinite(d);
            case int i: number = i; return true;
            case long l: number = l; return true;
            case string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var p): number = p; return float.IsFinite(p);
            default: number = 0f; return false;
        }
    }

    static void Bad(string key, object? value) =>
        EngineLog.Warning($"Tween table: '{key}' cannot be {(value is null ? "empty" : value.GetType().Name + " " + value)}; using the default.");
}
