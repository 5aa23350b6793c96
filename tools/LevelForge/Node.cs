/*
 * Builds a tree of level objects in memory and writes it as JSON text. Callers chain methods on
 * Node and Comp that change the object and return it. Node.Write then appends the node and
 * recurses through its children into the same StringBuilder, while Comp.Write appends fields that
 * became JSON text when they were set. Json formats values for both, independent of the machine's
 * culture.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace LevelForge;

/// <summary>One object of a level template as it will be written: pose, components and children.</summary>
sealed class Node(string name)
{
    public string Name = name;
    public string? Tag;
    public Vector3 Position;
    public Vector3 Rotation;
    /// <summary>
    /// Null leaves the scale out of the output, whereas an explicit (1, 1, 1) is written. Position
    /// and rotation have no unset state; zero is left out for them.
    /// </summary>
    public Vector3? Scale;
    public bool Active = true;
    public int Layer;
    public string? Comment;
    public readonly List<Comp> Components = new();
    public readonly List<Node> Children = new();

    public Node At(float x, float y, float z) { Position = new Vector3(x, y, z); return this; }
    public Node At(Vector3 p) { Position = p; return this; }
    /// <summary>
    /// Replaces only the Y angle, so a tilt set earlier by Rot survives; calling Rot after Yaw
    /// discards the yaw.
    /// </summary>
    public Node Yaw(float degrees) { Rotation = new Vector3(Rotation.X, degrees, Rotation.Z); return this; }
    public Node Rot(float x, float y, float z) { Rotation = new Vector3(x, y, z); return this; }
    public Node Scaled(float x, float y, float z) { Scale = new Vector3(x, y, z); return this; }
    public Node Tagged(string tag) { Tag = tag; return this; }
    public Node Off() { Active = false; return this; }
    public Node OnLayer(int layer) { Layer = layer; return this; }
    public Node With(Comp c) { Components.Add(c); return this; }
    public Node Add(Node child) { Children.Add(child); return this; }
    public Node Add(IEnumerable<Node> children) { Children.AddRange(children); return this; }

    /// <summary>
    /// Values at their defaults are left out. The name always comes first, which lets each later
    /// member start with a comma. No newline follows the closing brace, so the caller adds the
    /// separator.
    /// </summary>
    public void Write(StringBuilder s, int indent)
    {
        var pad = new string(' ', indent);
        s.Append(pad).Append("{ \"name\": ").Append(Json.Str(Name));
        if (Comment is not null) s.Append(", \"comment\": ").Append(Json.Str(Comment));
        if (Tag is not null) s.Append(", \"tag\": ").Append(Json.Str(Tag));
        if (Position != Vector3.Zero) s.Append(", \"position\": ").Append(Json.Vec(Position));
        if (Rotation != Vector3.Zero) s.Append(", \"rotation\": ").Append(Json.Vec(Rotation));
        if (Scale is { } sc) s.Append(", \"scale\": ").Append(Json.Vec(sc));
        if (!Active) s.Append(", \"active\": false");
        if (Layer != 0) s.Append(", \"layer\": ").Append(Layer.ToString(CultureInfo.InvariantCulture));
        if (Components.Count > 0)
        {
            s.Append(",\n").Append(pad).Append("  \"components\": [");
            for (int i = 0; i < Components.Count; i++)
            {
                s.Append(i == 0 ? " " : ", ");
                Components[i].Write(s);
            }
            s.Append(" ]");
        }
        if (Children.Count > 0)
        {
            s.Append(",\n").Append(pad).Append("  \"children\": [\n");
            for (int i = 0; i < Children.Count; i++)
            {
                Children[i].Write(s, indent + 4);
                s.Append(i < Children.Count - 1 ? ",\n" : "\n");
            }
            s.Append(pad).Append("  ]");
        }
        s.Append(" }");
    }
}

/// <summary>A component with its fields, in the order given.</summary>
sealed class Comp(string type)
{
    /// <summary>
    /// Raw holds finished JSON text. Adding does not look for an existing key: setting one twice
    /// writes it twice, and Has tells beforehand.
    /// </summary>
    readonly List<(string Key, string Raw)> fields = new();

    public Comp Set(string key, float v) { fields.Add((key, Json.Num(v))); return this; }
    public Comp Set(string key, bool v) { fields.Add((key, v ? "true" : "false")); return this; }
    public Comp Set(string key, string v) { fields.Add((key, Json.Str(v))); return this; }
    public Comp Set(string key, Vector3 v) { fields.Add((key, Json.Vec(v))); return this; }
    public Comp Set(string key, Vector2 v) { fields.Add((key, $"[{Json.Num(v.X)}, {Json.Num(v.Y)}]")); return this; }
    public Comp Ref(string key, string path) { fields.Add((key, "{ \"ref\": " + Json.Str(path) + " }")); return this; }
    public Comp Refs(string key, IEnumerable<string> paths) { fields.Add((key, "[" + string.Join(", ", paths.Select(p => "{ \"ref\": " + Json.Str(p) + " }")) + "]")); return this; }
    /// <summary>
    /// Inserts the text as it is, for values no Set overload covers; it must already be valid JSON.
    /// </summary>
    public Comp Raw(string key, string raw) { fields.Add((key, raw)); return this; }
    public bool Has(string key) => fields.Exists(f => f.Key == key);

    public void Write(StringBuilder s)
    {
        s.Append("{ \"type\": ").Append(Json.Str(type));
        foreach (var (k, raw) in fields) s.Append(", ").Append(Json.Str(k)).Append(": ").Append(raw);
        s.Append(" }");
    }
}

static class Json
{
    /// <summary>
    /// Keeps at most three decimals: 1.23456 becomes 1.235 and 2.5 stays 2.5. A tiny -0.0004 rounds
    /// to negative zero, which equals 0f and is replaced by plain zero.
    /// </summary>
    public static string Num(float v)
    {
        var r = MathF.Round(v, 3);
        if (r == 0f) r = 0f; // no "-0"
        return r.ToString("0.###", CultureInfo.InvariantCulture);
    }

    public static string Vec(Vector3 v) => $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}]";

    /// <summary>
    /// The result includes the surrounding quotes and escapes, so callers append it directly.
    /// </summary>
    public static string Str(string v) => System.Text.Json.JsonSerializer.Serialize(v);
}
