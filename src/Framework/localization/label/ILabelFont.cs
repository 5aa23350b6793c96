
namespace Quarnel.Localization.Internal;

/// <summary>The metrics a label font gives for laying text out in words and lines.</summary>
public interface ILabelFont : IGlyphFont
{
    /// <summary>Drawn at any size (measured at the label's size) rather than at its own.</summary>
    bool Dynamic { get; }

    /// <summary>The size <see cref="LineHeight"/> is quoted at.</summary>
    int FontSize { get; }

    float LineHeight { get; }

    /// <summary>The advance and height of a character at a size (ignored by a fixed-size font); false when it has no glyph.</summary>
    bool GetCharacterInfo(int codePoint, int size, FontStyle style, out float advance, out float height);

    /// <summary>Prepares the glyphs of a text for drawing; false when that failed.</summary>
    bool RequestCharactersInTexture(string text, int size, FontStyle style);
}
