namespace Engine.Web;

/// <summary>Named fields of a form post, in the order they were added (a repeated name is sent twice).</summary>
public sealed class WebForm
{
    readonly List<KeyValuePair<string, string>> fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    public void AddField(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        fields.Add(new KeyValuePair<string, string>(name, value ?? ""));
    }

    public void AddField(string name, int value) => AddField(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
