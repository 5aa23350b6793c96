namespace Engine.Templates;

/// <summary>A template that cannot be read; the message names the file and the JSON path.</summary>
public sealed class TemplateException(string file, string jsonPath, string problem)
    : Exception($"{file}: {jsonPath}: {problem}")
{
    public string File { get; } = file;
    public string JsonPath { get; } = jsonPath;
    public string Problem { get; } = problem;
}
