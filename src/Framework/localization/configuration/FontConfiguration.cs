namespace Quarnel.Localization.Configuration;

/// <summary>Rules for one font: extra line height and the languages it cannot show.</summary>
[Serializable]
public class FontConfiguration
{
    public string fontName = string.Empty;
    public float lineHeightOffset = 1f;
    public List<string> unsupportedLanguages = new();
}
