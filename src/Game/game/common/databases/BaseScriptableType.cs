namespace Qel.Core;

/// <summary>A kind of thing defined as packaged data, known by its text id.</summary>
public class BaseScriptableType
{
    public string type = "";
}
