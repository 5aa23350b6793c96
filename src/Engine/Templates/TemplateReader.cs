/*
 * Turns template JSON into nodes and later into live field values, extending a JSON path on the
 * way down so that an error can name the exact spot. ReadNode recurses through children and hands
 * components to ReadComponent, which resolves types and members. Convert runs twice for a
 * component field: once while reading, with no root, to check the value, and again for each
 * instantiated copy, with that copy's root, to make the real one. Faults leave through Fail as a
 * TemplateException.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine.Templates;

/// <summary>Reads template JSON into nodes and converts field values, reporting the file and JSON path of any fault.</summary>
sealed class TemplateReader(string source)
{
    /// <summary>
    /// Keys are matched exactly, including case, and may come in any order. A key left out keeps
    /// the default in Node. If a scalar key is repeated the last one wins, while repeated component
    /// or child arrays add up.
    /// </summary>
    public Template.Node ReadNode(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) Fail(path, "expected an object");
        var node = new Template.Node();
        foreach (var p in e.EnumerateObject())
        {
            var at = path + "." + p.Name;
            switch (p.Name)
            {
                case "name": node.Name = String(p.Value, at); break;
                case "tag": node.Tag = String(p.Value, at); break;
                case "layer": node.Layer = (int)Whole(p.Value, at); break;
                case "active": node.Active = Bool(p.Value, at); break;
                case "position": node.Position = Vec3(p.Value, at); break;
                case "rotation": node.Rotation = MathX.Euler(Vec3(p.Value, at)); break;
                // A single number scales evenly: 2 becomes (2, 2, 2).
                case "scale": node.Scale = p.Value.ValueKind == JsonValueKind.Number ? new Vector3((float)Number(p.Value, at)) : Vec3(p.Value, at); break;
                case "components":
                    if (p.Value.ValueKind != JsonValueKind.Array) Fail(at, "expected an array of components");
                    int ci = 0;
                    // The index goes into the path, so a fault in the second component of the root
                    // is reported under $.components[1].
                    foreach (var c in p.Value.EnumerateArray()) node.Components.Add(ReadComponent(c, $"{at}[{ci++}]"));
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) Fail(at, "expected an array of objects");
                    int i = 0;
                    foreach (var c in p.Value.EnumerateArray()) node.Children.Add(ReadNode(c, $"{at}[{i++}]"));
                    break;
                case "comment": break;
                // Unknown keys are an error, so a misspelt one is reported instead of silently
                // leaving a default.
                default: Fail(at, $"unknown key '{p.Name}' (expected name, tag, layer, active, position, rotation, scale, components, children)"); break;
            }
        }
        return node;
    }

    Template.ComponentNode ReadComponent(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) Fail(path, "expected a component object");
        if (!e.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            Fail(path, "a component needs a \"type\"");
        var name = typeName.GetString()!;
        var type = ComponentTypes.Find(name);
        // Find returns null both for an unknown name and for a short name shared by several types;
        // the second lookup only chooses the message.
        if (type is null)
            Fail(path + ".type", ComponentTypes.IsAmbiguous(name) ? $"component type '{name}' is ambiguous; use its full name" : $"unknown component type '{name}'");
        if (type!.GetConstructor(Type.EmptyTypes) is null)
            Fail(path + ".type", $"component type '{name}' has no public parameterless constructor");
        var node = new Template.ComponentNode { Type = type!, JsonPath = path };
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name is "type" or "comment") continue;
            var at = path + "." + p.Name;
            var member = TemplateMember.Find(type!, p.Name);
            if (member is null) Fail(at, $"{type!.Name} has no field '{p.Name}'");
            // The result is thrown away. Values are converted anew for each copy, so two copies
            // don't share one list or array built here.
            Convert(p.Value, member!.Type, at, null); // checks the value now; references are resolved per copy
            // Clone keeps the value readable after its JsonDocument is disposed, and the stored
            // path lets faults during instantiation point back into the JSON.
            node.Fields.Add((member, p.Value.Clone(), at));
        }
        return node;
    }

    /// <summary>Converts a JSON value to a field's type. With no root, references are only checked for shape.</summary>
    public object? Convert(JsonElement e, Type type, string path, GameObject? root)
    {
        // Nullable types are unwrapped first, so null is accepted here and the checks below only
        // meet the bare type.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            return e.ValueKind == JsonValueKind.Null ? null : Convert(e, underlying, path, root);

        if (typeof(EngineObject).IsAssignableFrom(type))
            return Reference(e, type, path, root);
        if (type == typeof(Template))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            var templatePath = String(e, path);
            // While reading, only the string is checked. Loading at that point would recurse
            // without end for a template that names itself.
            return root is null ? null : Template.Load(templatePath);
        }
        if (type == typeof(string)) return e.ValueKind == JsonValueKind.Null ? null : String(e, path);
        if (type == typeof(bool)) return Bool(e, path);
        // The range is checked before the cast, so a number too large for the field is reported,
        // not wrapped.
        if (type == typeof(int)) return (int)WholeIn(e, path, int.MinValue, int.MaxValue);
        if (type == typeof(long)) return (long)WholeIn(e, path, long.MinValue, long.MaxValue);
        if (type == typeof(float)) return (float)Number(e, path);
        if (type == typeof(double)) return Number(e, path);
        if (type.IsEnum) return Enum(e, type, path);
        if (type == typeof(byte)) return (byte)WholeIn(e, path, byte.MinValue, byte.MaxValue);
        if (type == typeof(short)) return (short)WholeIn(e, path, short.MinValue, short.MaxValue);
        if (type == typeof(Vector2)) { var v = Floats(e, path, 2); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) return Vec3(e, path);
        if (type == typeof(Vector4)) { var v = Floats(e, path, 4); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) return MathX.Euler(Vec3(e, path));
        if (type == typeof(Color)) return ColorValue(e, path);
        if (type.IsArray)
        {
            var items = Items(e, type.GetElementType()!, path, root);
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in Items(e, type.GetGenericArguments()[0], path, root)) list.Add(item);
            return list;
        }
        // Fallback for plain data classes and structs, filled member by member through this same
        // method. It stands after the special cases because types such as Vector3 would otherwise
        // be taken here when given an object.
        if (e.ValueKind == JsonValueKind.Object && (type.IsClass || type.IsValueType) && !type.IsAbstract)
        {
            // Held as object so that a struct stays in one box; the reflection setters write into
            // that box, which is then returned.
            object target;
            try { target = Activator.CreateInstance(type)!; }
            catch (MissingMethodException) { Fail(path, $"{type.Name} cannot be made from data (no parameterless constructor)"); return null; }
            foreach (var p in e.EnumerateObject())
            {
                var member = TemplateMember.Find(type, p.Name);
                if (member is null) Fail(path + "." + p.Name, $"{type.Name} has no field '{p.Name}'");
                member!.Set(target, Convert(p.Value, member.Type, path + "." + p.Name, root));
            }
            return target;
        }
        Fail(path, $"cannot read a {type.Name} from {Describe(e)}");
        return null;
    }

    List<object?> Items(JsonElement e, Type elementType, string path, GameObject? root)
    {
        if (e.ValueKind != JsonValueKind.Array) Fail(path, $"expected an array of {elementType.Name}");
        var items = new List<object?>();
        int i = 0;
        foreach (var item in e.EnumerateArray()) items.Add(Convert(item, elementType, $"{path}[{i++}]", root));
        return items;
    }

    object? Reference(JsonElement e, Type type, string path, GameObject? root)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        JsonElement r = default;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out r) || r.ValueKind != JsonValueKind.String)
            Fail(path, $"expected a reference {{\"ref\": \"path/in/template\"}} for {type.Name}");
        // Without a root there is no tree to search, so a wrong path only shows up when the
        // template is instantiated.
        if (root is null) return null;
        var refPath = r.GetString()!;
        // Paths are resolved inside the new copy, which is why "." gives that copy's root and not
        // a shared object.
        var target = refPath is "" or "." ? root.Transform : root.Transform.Find(refPath);
        if (target is null) Fail(path, $"no object '{refPath}' in the template");
        var go = target!.GameObject;
        if (type == typeof(GameObject)) return go;
        // Transforms are taken from the object directly; a field of a derived transform type fails
        // unless the object's transform is of that type.
        if (typeof(Transform).IsAssignableFrom(type)) return type.IsInstanceOfType(go.Transform) ? go.Transform : Fail(path, $"'{refPath}' has no {type.Name}");
        var c = go.GetComponent(type);
        return c ?? Fail(path, $"'{refPath}' has no {type.Name} component");
    }

    object Enum(JsonElement e, Type type, string path)
    {
        // Numbers are converted without requiring a named member, which leaves room for combined
        // flags.
        if (e.ValueKind == JsonValueKind.Number) return System.Enum.ToObject(type, (long)WholeIn(e, path, int.MinValue, int.MaxValue));
        var text = String(e, path);
        // TryParse also accepts a comma-separated list of names, which it combines into one value.
        if (System.Enum.TryParse(type, text, ignoreCase: true, out var value)) return value!;
        Fail(path, $"'{text}' is not a {type.Name} (one of {string.Join(", ", System.Enum.GetNames(type))})");
        return null!;
    }

    Color ColorValue(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(e.GetString(), out var c)) return c;
            Fail(path, $"'{e.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
        }
        // A count of -1 turns off the length check in Floats, as both 3 and 4 channels are valid.
        // [1, 0, 0] gets alpha 1.
        var f = Floats(e, path, -1);
        if (f.Length is not (3 or 4)) Fail(path, "a colour is \"#RRGGBB\" or [r, g, b] or [r, g, b, a] with channels 0..1");
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    Vector3 Vec3(JsonElement e, string path)
    {
        var v = Floats(e, path, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    float[] Floats(JsonElement e, string path, int count)
    {
        if (e.ValueKind != JsonValueKind.Array) Fail(path, count > 0 ? $"expected an array of {count} numbers" : "expected an array of numbers");
        var list = new List<float>();
        int i = 0;
        foreach (var item in e.EnumerateArray()) list.Add((float)Number(item, $"{path}[{i++}]"));
        // Elements are read before the length is compared, so [1, "x"] for a Vector3 is reported
        // at [1] as a wrong value, not as a short array.
        if (count > 0 && list.Count != count) Fail(path, $"expected {count} numbers, found {list.Count}");
        return list.ToArray();
    }

    string String(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.String) Fail(path, $"expected a string, found {Describe(e)}");
        return e.GetString()!;
    }

    bool Bool(JsonElement e, string path)
    {
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Fail(path, $"expected true or false, found {Describe(e)}");
        return e.GetBoolean();
    }

    double Number(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Number) Fail(path, $"expected a number, found {Describe(e)}");
        return e.GetDouble();
    }

    double Whole(JsonElement e, string path)
    {
        var d = Number(e, path);
        // Judges the value and not its spelling: 3.0 and 1e3 pass, 2.5 fails.
        if (d != Math.Floor(d)) Fail(path, $"expected a whole number, found {d.ToString(CultureInfo.InvariantCulture)}");
        return d;
    }

    /// <summary>
    /// Both limits are inclusive: for a byte, 255 passes and 256 fails.
    /// </summary>
    double WholeIn(JsonElement e, string path, double min, double max)
    {
        var d = Whole(e, path);
        if (d < min || d > max) Fail(path, $"{d.ToString(CultureInfo.InvariantCulture)} is out of range");
        return d;
    }

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    /// <summary>
    /// The object return type lets Fail stand in ?? and ?: expressions. The attribute informs null
    /// analysis only, so methods still need a return after calling it.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    object Fail(string path, string problem) => throw new TemplateException(source, path, problem);
}
