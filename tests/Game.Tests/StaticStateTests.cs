using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game.Tests;

/// <summary>Every mutable static field of the game is put back by the one reset a new game starts with.</summary>
public class StaticStateTests
{
    // state that is the same in every run, so a reset has nothing to put back
    static readonly Dictionary<string, string> Kept = new(StringComparer.Ordinal)
    {
        [typeof(GamePictures).FullName + ".*"] = "pictures drawn once from code, the same in every run",
        [typeof(ShopPictures).FullName + ".*"] = "pictures drawn once from code, the same in every run",
        [typeof(RewardPictures).FullName + ".*"] = "pictures drawn once from code, the same in every run",
        [typeof(LevelCatalog).FullName + ".Cache"] = "parsed level files, keyed by file and write time",
    };

    [Fact]
    public void The_reset_puts_back_every_mutable_static_field_of_the_game()
    {
        var fields = MutableStaticFields().ToList();
        Assert.Contains(fields, f => f.Name == nameof(LevelProgress.Current)); // the search sees the level loop
        try
        {
            StaticState.Reset();
            var fresh = fields.ToDictionary(f => f, f => Describe(f.GetValue(null)));
            foreach (var f in fields) Dirty(f);
            StaticState.Reset();
            var missed = fields.Where(f => Describe(f.GetValue(null)) != fresh[f])
                .Select(f => $"{f.DeclaringType!.FullName}.{f.Name}: {Describe(f.GetValue(null))}, fresh {fresh[f]}")
                .ToList();
            Assert.True(missed.Count == 0, "the reset misses:\n" + string.Join('\n', missed));
        }
        finally
        {
            StaticState.Reset();
        }
    }

    static IEnumerable<FieldInfo> MutableStaticFields()
    {
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(StaticState).Assembly.GetTypes())
        {
            // lambda caches and the like; an open generic type has no fields of its own until it is used
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.ContainsGenericParameters) continue;
            if (Kept.ContainsKey(type.FullName + ".*")) continue;
            foreach (var f in type.GetFields(all))
            {
                if (f.IsLiteral || Kept.ContainsKey(type.FullName + "." + f.Name)) continue;
                // a scene reference reads as none once its world ends, so it never carries over
                if (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(SceneRef<>)) continue;
                // a read-only table or value cannot change; a read-only collection can
                if (f.IsInitOnly && (f.FieldType.IsArray || !typeof(ICollection).IsAssignableFrom(f.FieldType))) continue;
                yield return f;
            }
        }
    }

    static string Describe(object? value) => value switch
    {
        null => "null",
        Delegate d => "handlers " + string.Join(",", d.GetInvocationList().Select(h => h.Method.Name)),
        ICollection c => "count " + c.Count,
        string or ValueType => value.ToString()!,
        _ => value.GetType().Name,
    };

    /// <summary>Gives the field a value no fresh game has.</summary>
    static void Dirty(FieldInfo f)
    {
        var value = f.GetValue(null);
        var type = f.FieldType;
        switch (value)
        {
            case ICollection when value is IDictionary d:
                var key = KeyFor(type.GetGenericArguments()[0]);
                d[key] = DefaultOf(type.GetGenericArguments()[1]);
                return;
            case IList list:
                list.Add(DefaultOf(type.GetGenericArguments()[0]));
                return;
        }
        if (f.IsInitOnly) return;
        object? dirty = value switch
        {
            bool b => !b,
            int i => i + 7,
            float x => x + 7f,
            double x => x + 7.0,
            Enum e => Enum.ToObject(type, Convert.ToInt64(e) + 1),
            string s => s + "?",
            null when type == typeof(string) => "?",
            _ when typeof(Delegate).IsAssignableFrom(type) => Delegate.Combine((Delegate?)value, Handler(type)),
            null when !type.IsAbstract && !type.IsInterface => RuntimeHelpers.GetUninitializedObject(type),
            null => null,
            _ => null,
        };
        f.SetValue(null, dirty);
    }

    static Delegate Handler(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        Expression body = invoke.ReturnType == typeof(void) ? Expression.Empty() : Expression.Default(invoke.ReturnType);
        return Expression.Lambda(delegateType, body, parameters).Compile();
    }

    static object KeyFor(Type t) => t == typeof(string) ? "probe" : Activator.CreateInstance(t)!;

    static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;
}
