namespace Quarnel.Localization.Internal;

public partial class LocalizedLabelController
{
    /// <summary>A text laid out in words and lines, lengths in glyph advance units.</summary>
    public sealed class Paragraph
    {
        public List<Word> words = new();
        public int lines;
        public int longestLineLength;
        public int longestWordLength;

        public void Clear()
        {
            words.Clear();
            lines = 0;
            longestLineLength = 0;
            longestWordLength = 0;
        }
    }

    /// <summary>One word of a paragraph, or a line break.</summary>
    public sealed class Word
    {
        public static readonly Word NewLine = new() { isNewLine = true };

        public string rawLogicalString = string.Empty;
        public bool isNonWhitespace;
        public int advance;
        public bool isNewLine;
        public int maxHeight;

        /// <summary>A space follows this word.</summary>
        public bool appendSpace;
    }
}
