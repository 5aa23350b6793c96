namespace Qel.Core;

/// <summary>A scene component holding a list of packaged items; one registered database per item type.</summary>
public abstract class BaseScriptableDatabase<T> : SafeInstancedBehaviour<BaseScriptableDatabase<T>> where T : class
{
    /// <summary>Folders the authoring tools fill the list from.</summary>
    public List<string> autoFillPaths = new() { "Assets/" };
    public List<T> list = new();
}
