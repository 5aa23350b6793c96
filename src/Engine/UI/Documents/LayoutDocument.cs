/*
 * Turns JSON text into element trees. Load fetches the text by resource path and hands it to
 * Parse, which keeps the root node and builds one tree at once as a check; Instantiate walks that
 * same node again for each new tree. Build makes an element, fills in its members, passes its
 * style to ApplyStyle and recurses into its children, while small helpers convert single values.
 * The path of the current node travels down with these calls, so that Fail can say where a wrong
 * value sits.
 */
using System.Text.Json;

namespace Engine.UI.Documents;

/// <summary>
/// A layout document: a tree of elements as JSON under assets (ui/...), each with a type name made
/// through its <see cref="ElementFactory"/>, a name, classes, style, picking mode, text and children.
/// <see cref="Instantiate"/> makes a fresh tree each time. A document that cannot be read fails with
/// a message that names its file.
/// </summary>
public sealed class LayoutDocument
{
    /// <summary>
    /// Read again by each Instantiate, so it has to outlive the parse that produced it.
    /// </summary>
    readonly JsonElement root;

    LayoutDocument(string name, JsonElement root)
    {
        Name = name;
        this.root = root;
    }

    /// <summary>The resource path (or file name) the document came from.</summary>
    public string Name { get; }

    /// <summary>Reads a packaged document ("ui/icons_overlay"); throws <see cref="InvalidDataException"/> naming it when it is missing or malformed.</summary>
    public static LayoutDocument Load(string resourcePath)
    {
        // A missing resource becomes null here, so the caller gets the InvalidDataException with
        // the path in it.
        var text = Resources.Exists(resourcePath) ? Resources.LoadText(resourcePath) : null;
        if (text is null) throw new InvalidDataException($"Layout document '{resourcePath}' was not found under the assets.");
        return Parse(text, resourcePath);
    }

    /// <summary>A document from its JSON text; the name goes into every error message.</summary>
    public static LayoutDocument Parse(string json, string name)
    {
        JsonElement element;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The using disposes the JsonDocument when this block ends, and its elements cannot be
            // read after that; the clone stays usable.
            element = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Layout document '{name}' is not valid JSON: {e.Message}", e);
        }

        var document = new LayoutDocument(name, element);
        // made once here so a bad document fails when it is read, not when it is first shown
        document.Instantiate();
        return document;
    }

    /// <summary>A new tree of the document's elements.</summary>
    public VisualElement Instantiate() => Build(root, "");

    /// <summary>
    /// The path is empty for the root and grows on the way down, as in ".children[0].style"; it
    /// serves only error messages.
    /// </summary>
    VisualElement Build(JsonElement node, string path)
    {
        if (node.ValueKind != JsonValueKind.Object) Fail(path, "an element must be a JSON object");
        // Read ahead of the loop because the element must exist before its other members can be
        // set, so "type" may stand anywhere in the object. Without it a plain VisualElement is
        // made.
        var typeName = node.TryGetProperty("type", out var t) ? Text(t, path + ".type") : nameof(VisualElement);
        var factory = ElementFactory.Find(typeName);
        if (factory is null) Fail(path, $"no element type '{typeName}' is known");
        // Fail has thrown by now if the factory was null, but the compiler cannot see that, hence
        // the null-forgiving mark.
        var element = factory!.Create();
        foreach (var p in node.EnumerateObject())
        {
            var at = path + "." + p.Name;
            switch (p.Name)
            {
                // Already used above; listed so that it does not count as an unknown member.
                case "type": break;
                case "name": element.Name = Text(p.Value, at); break;
                case "classes":
                    if (p.Value.ValueKind != JsonValueKind.Array) Fail(at, "classes must be a list of names");
                    foreach (var c in p.Value.EnumerateArray()) element.AddToClassList(Text(c, at));
                    break;
                case "pickingMode": element.PickingMode = ParseEnum<PickingMode>(p.Value, at); break;
                case "text":
                    var text = Text(p.Value, at);
                    // Also matches types derived from Button or Label; a new element type with its
                    // own text needs a branch here.
                    if (element is Button b) b.Text = text;
                    else if (element is Label l) l.Text = text;
                    else Fail(at, $"a {element.GetType().Name} has no text");
                    break;
                case "style": ApplyStyle(element.Style, p.Value, at); break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) Fail(at, "children must be a list of elements");
                    int i = 0;
                    // Each child is complete, with its own children, before it is added, and
                    // document order becomes child order. The index only feeds the path: the first
                    // child is "[0]".
                    foreach (var c in p.Value.EnumerateArray()) element.Add(Build(c, $"{at}[{i++}]"));
                    break;
                // A misspelled member stops the document instead of being ignored.
                default: Fail(at, "unknown member"); break;
            }
        }

        return element;
    }

    /// <summary>
    /// Properties apply in the order they are written, so a later one overrides an earlier one:
    /// "margin": 8 followed by "marginLeft": 2 leaves 2 on the left and 8 elsewhere, while the
    /// reverse order leaves 8 on all sides.
    /// </summary>
    void ApplyStyle(ElementStyle style, JsonElement node, string path)
    {
        if (node.ValueKind != JsonValueKind.Object) Fail(path, "style must be a JSON object");
        foreach (var p in node.EnumerateObject())
        {
            var at = path + "." + p.Name;
            switch (p.Name)
            {
                case "width": style.Width = ParseLength(p.Value, at); break;
                case "height": style.Height = ParseLength(p.Value, at); break;
                case "margin": style.SetMargins(Number(p.Value, at)); break;
                case "marginLeft": style.MarginLeft = Number(p.Value, at); break;
                case "marginTop": style.MarginTop = Number(p.Value, at); break;
                case "marginRight": style.MarginRight = Number(p.Value, at); break;
                case "marginBottom": style.MarginBottom = Number(p.Value, at); break;
                case "padding": style.SetPadding(Number(p.Value, at)); break;
                case "flexDirection": style.FlexDirection = ParseEnum<FlexDirection>(p.Value, at); break;
                case "flexGrow": style.FlexGrow = Number(p.Value, at); break;
                case "flexShrink": style.FlexShrink = Number(p.Value, at); break;
                case "justifyContent": style.JustifyContent = ParseEnum<Justify>(p.Value, at); break;
                case "alignItems": style.AlignItems = ParseEnum<Align>(p.Value, at); break;
                case "fontSize": style.FontSize = Number(p.Value, at); break;
                case "visibility":
                    var v = Text(p.Value, at);
                    // The generic Fail gives this arm a type that fits the switch expression,
                    // though it throws and yields no value.
                    style.Visible = v switch { "visible" => true, "hidden" => false, _ => Fail<bool>(at, "visibility is \"visible\" or \"hidden\"") };
                    break;
                case "display":
                    var d = Text(p.Value, at);
                    style.Display = d switch { "flex" => true, "none" => false, _ => Fail<bool>(at, "display is \"flex\" or \"none\"") };
                    break;
                case "backgroundColor": style.BackgroundColor = ParseColor(p.Value, at); break;
                case "color": style.Color = ParseColor(p.Value, at); break;
                case "backgroundImage":
                    var image = Text(p.Value, at);
                    // Runs on each Instantiate, so a picture that cannot be loaded already fails
                    // the trial build in Parse.
                    style.BackgroundImage = Texture.Load(image) ?? Fail<Texture>(at, $"no PNG picture '{image}' under the assets");
                    break;
                default: Fail(at, "unknown style property"); break;
            }
        }
    }

    /// <summary>
    /// The number 12 and the string "12px" both mean pixels; other strings are left to
    /// Length.TryParse, and any other kind of value fails.
    /// </summary>
    Length ParseLength(JsonElement value, string at)
    {
        if (value.ValueKind == JsonValueKind.Number) return Length.Pixels(value.GetSingle());
        if (value.ValueKind == JsonValueKind.String && Length.TryParse(value.GetString(), out var length)) return length;
        return Fail<Length>(at, "a length is a number of pixels, \"12px\", \"50%\" or \"auto\"");
    }

    Color ParseColor(JsonElement value, string at) =>
        value.ValueKind == JsonValueKind.String && Color.TryParseHex(value.GetString(), out var c) ? c : Fail<Color>(at, "a colour is \"#RRGGBB\" or \"#RRGGBBAA\"");

    /// <summary>
    /// Dashes are dropped and case is ignored, so "space-between" becomes "spacebetween" and
    /// matches SpaceBetween.
    /// </summary>
    T ParseEnum<T>(JsonElement value, string at) where T : struct, Enum
    {
        var text = Text(value, at).Replace("-", "", StringComparison.Ordinal);
        // Enum.TryParse also accepts digits, so "1" would pass as the member with that value; the
        // int check refuses it and leaves only names.
        return Enum.TryParse<T>(text, ignoreCase: true, out var result) && Enum.IsDefined(result) && !int.TryParse(text, out _)
            ? result
            : Fail<T>(at, $"one of {string.Join(", ", Enum.GetNames<T>())}");
    }

    /// <summary>
    /// A number too large for a float can read as infinity, which would spread through the layout
    /// sums, so only finite values pass.
    /// </summary>
    float Number(JsonElement value, string at) =>
        value.ValueKind == JsonValueKind.Number && float.IsFinite(value.GetSingle()) ? value.GetSingle() : Fail<float>(at, "a number");

    string Text(JsonElement value, string at) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : Fail<string>(at, "a text");

    /// <summary>
    /// For places that need a value of some type, such as a conditional or a switch arm; the return
    /// is never reached, because the call before it throws.
    /// </summary>
    T Fail<T>(string at, string why)
    {
        Fail(at, why);
        return default!;
    }

    /// <summary>
    /// Always throws, so code after a call may rely on the condition it checked. The path
    /// ".children[0].style.width" is reported as "root.children[0].style.width", and an empty path
    /// as "root".
    /// </summary>
    void Fail(string at, string why) =>
        throw new InvalidDataException($"Layout document '{Name}': {(at.Length == 0 ? "root" : "root" + at)}: {why}.");

    public override string ToString() => Name;
}
