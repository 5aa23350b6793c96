namespace Game.Play.Level;

/// <summary>A level file that cannot be played; the message names the file and what is missing.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string file, string problem) : base($"{file}: {problem}")
    {
        File = file;
        Problem = problem;
    }

    public string File { get; }
    public string Problem { get; }
}
