namespace Quarnel.Localization.Bidi;

/// <summary>
/// Shaping and mirroring tables of the bidirectional-text layer, shipped as the packaged text
/// "Localization/nbidi" (JSON) so new letters can be added without a code change.
/// </summary>
public sealed class BidiData
{
    public int version;
    public List<ArabicLetterForms> letters = new();
    public List<LamAlefLigature> ligatures = new();
    public List<int> joinCausing = new();
    public List<MirrorPair> mirrors = new();
}

/// <summary>Presentation forms of one Arabic letter; 0 where the letter has no such form.</summary>
public sealed class ArabicLetterForms
{
    public int letter;
    public int isolated;
    public int final;
    public int initial;
    public int medial;
}

/// <summary>The ligature of lam followed by one alef variant.</summary>
public sealed class LamAlefLigature
{
    public int first;
    public int second;
    public int isolated;
    public int final;
}

public sealed class MirrorPair
{
    public int from;
    public int to;
}
