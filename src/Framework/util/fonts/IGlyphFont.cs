namespace Quarnel;

/// <summary>What the text checks need of a font: its name and whether it can draw a character.</summary>
public interface IGlyphFont
{
    string Name { get; }

    bool HasCharacter(char c);
}
