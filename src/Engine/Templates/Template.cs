using System.Numerics;
using System.Text.Json;

namespace Engine.Templates;

/// <summary>
/// A scene-object tree described as JSON under assets/: objects with name, tag, layer, active flag,
/// pose, components with their fields and children. Fields may refer to other objects of the same
/// template by path: <c>{"ref": "Body/Wheel"}</c> ("." is the root). Instantiating builds the whole
/// copy first and wakes all its components at once.
/// </summary>
/// <example>
/// { "name": "Cone", "position": [0, 0, 2], "rotation": [0, 45, 0],
///   "components": [ { "type": "MeshRenderer", "Mesh": "Cone", "Color": "#FF8800" } ],
///   "children": [] }
/// </example>
public sealed class Template
{
    internal sealed class Node
    {
        public string Name = "GameObject";
        public string Tag = GameObject.Untagged;
        public int Layer;
        public bool Active = true;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public Vector3 Scale = Vector3.One;
        public readonly List<ComponentNode> Components = new();
        public readonly List<Node> Children = new();
    }

    internal sealed class ComponentNode
    {
        public required Type Type;
        public required string JsonPath;
        public readonly List<(TemplateMember Member, JsonElement Value, string JsonPath)> Fields = new();
    }

    readonly Node root;

    Template(string source, Node root)
    {
        Source = source;
        this.root = root;
    }

    /// <summary>The file (or label) the template was read from, for messages.</summary>
    public string Source { get; }
    public string RootName => root.Name;

    /// <summary>Loads a template resource by path without extension ("levels/level_01").</summary>
    public static Template Load(string resourcePath)
    {
        var file = Resources.Locate(resourcePath)
            ?? throw new TemplateException(resourcePath, "$", $"template '{resourcePath}' not found under {Resources.Root}");
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TemplateException(file, "$", $"cannot be read: {e.Message}");
        }
        return Parse(text, file);
    }

    public static Template? TryLoad(string resourcePath)
    {
        try { return Load(resourcePath); }
        catch (TemplateException e)
        {
            EngineLog.Error(e.Message);
            return null;
        }
    }

    public static Template Parse(string json, string source = "(text)")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256 });
        }
        catch (JsonException e)
        {
            throw new TemplateException(source, e.Path ?? "$", $"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}");
        }
        using (doc)
        {
            var reader = new TemplateReader(source);
            var node = reader.ReadNode(doc.RootElement.Clone(), "$");
            return new Template(source, node);
        }
    }

    public GameObject Instantiate(Transform? parent = null) => Instantiate(parent, null, null);

    public GameObject Instantiate(Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var built = new List<(Component Component, ComponentNode Node)>();
        var go = Build(root, null, built, isRoot: true);
        try
        {
            var refs = new TemplateReader(Source);
            foreach (var (component, node) in built)
                foreach (var (member, value, path) in node.Fields)
                {
                    var converted = refs.Convert(value, member.Type, path, go);
                    try { member.Set(component, converted); }
                    catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
                    {
                        throw new TemplateException(Source, path, $"setting {member.Name} failed: {e.InnerException.Message}");
                    }
                }
        }
        catch
        {
            // nothing of a half-made copy stays in the scene; it never woke, so no callback runs
            EngineObject.DestroyImmediate(go);
            throw;
        }
        if (parent is not null) go.Transform.SetParent(parent, false);
        if (position is { } p) go.Transform.Position = p;
        if (rotation is { } r) go.Transform.Rotation = r;
        if (root.Active) go.SetActive(true); // everything wakes now, with every field in place
        return go;
    }

    static GameObject Build(Node node, Transform? parent, List<(Component, ComponentNode)> built, bool isRoot)
    {
        // the root starts inactive so no component wakes before the whole copy exists
        var go = new GameObject(node.Name, parent, isRoot ? false : node.Active)
        {
            Tag = node.Tag,
            Layer = node.Layer,
        };
        go.Transform.LocalPosition = node.Position;
        go.Transform.LocalRotation = node.Rotation;
        go.Transform.LocalScale = node.Scale;
        foreach (var c in node.Components)
        {
            built.Add((go.AddComponent(c.Type), c));
        }
        foreach (var child in node.Children) Build(child, go.Transform, built, false);
        return go;
    }
}
