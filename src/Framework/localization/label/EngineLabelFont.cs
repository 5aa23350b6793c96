using System.Runtime.CompilerServices;

namespace Quarnel.Localization.Internal;

/// <summary>One of the engine's fonts as a label font: drawn at any size, measured with its own tables.</summary>
public sealed class EngineLabelFont : ILabelFont
{
    static readonly ConditionalWeakTable<Font, EngineLabelFont> Wrapped = new();

    EngineLabelFont(Font font) => Font = font;

    public Font Font { get; }

    public string Name => Font.Name;

    public bool Dynamic => Font.Dynamic;

    public int FontSize => Font.FontSize;

    public float LineHeight => Font.LineHeight;

    /// <summary>The engine's built-in font; none when no font file can be found.</summary>
    public static EngineLabelFont? Default
    {
        get
        {
            try
            {
                return Of(Font.Default);
            }
            catch (InvalidOperationException e)
            {
                Log.Error(e.Message);
                return null;
            }
        }
    }

    /// <summary>The one label font of an engine font, so comparing label fonts compares engine fonts.</summary>
    public static EngineLabelFont Of(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        return Wrapped.GetValue(font, static f => new EngineLabelFont(f));
    }

    public bool HasCharacter(char c) => Font.HasCharacter(c);

    public bool GetCharacterInfo(int codePoint, int size, FontStyle style, out float advance, out float height)
    {
        var face = style is FontStyle.Bold or FontStyle.BoldAndItalic ? Font.Bold : Font;
        var has = face.GetCharacterInfo(codePoint, size, out var info);
        advance = info.Advance;
        height = info.GlyphHeight;
        return has;
    }

    public bool RequestCharactersInTexture(string text, int size, FontStyle style)
    {
        Font.RequestCharactersInTexture(text, size, style);
        return true;
    }

    public override string ToString() => Name;
}
