using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Game.Play.Level;

/// <summary>The stars earned per level, stored as compact JSON under "levelStarData".</summary>
public sealed class LevelData
{
    public List<LevelDataItem> list = new();

    /// <summary>{"list":[{"levelIndex":0,"levelStars":3}]}; the stored form other builds read too.</summary>
    public string ToJson()
    {
        var s = new StringBuilder("{\"list\":[");
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) s.Append(',');
            s.Append("{\"levelIndex\":").Append(list[i].levelIndex.ToString(CultureInfo.InvariantCulture))
             .Append(",\"levelStars\":").Append(list[i].levelStars.ToString(CultureInfo.InvariantCulture)).Append('}');
        }
        return s.Append("]}").ToString();
    }

    /// <summary>Reads the stored text; other members are skipped and missing ones read as 0. Null when the text is not such JSON.</summary>
    public static LevelData? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var data = new LevelData();
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            if (!doc.RootElement.TryGetProperty("list", out var items)) return data;
            if (items.ValueKind != JsonValueKind.Array) return null;
            foreach (var item in items.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) return null;
                data.list.Add(new LevelDataItem { levelIndex = Whole(item, "levelIndex"), levelStars = Whole(item, "levelStars") });
            }
            return data;
        }
        catch (JsonException) { return null; }
    }

    static int Whole(JsonElement item, string name) =>
        item.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : 0;
}

/// <summary>One level's best star count.</summary>
public sealed class LevelDataItem
{
    public int levelIndex;
    public int levelStars;
}
