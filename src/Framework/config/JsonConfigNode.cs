using System.Text.RegularExpressions;

namespace Quarnel;

/// <summary>A typed section that is a plain object; its key is its type's name with the module.</summary>
[Serializable]
public abstract partial class JsonConfigNode : IExternalUpdateNotifier, IExternalUpdateController
{
    public event Action? UpdatedExternally;

    public virtual bool WantsExternalUpdates => true;

    void IExternalUpdateNotifier.UpdatedExternally()
    {
        OnContentExternallyUpdated();
        UpdatedExternally?.Invoke();
    }

    /// <summary>The type's module-qualified name without version, culture and key.</summary>
    public static string GetTypeName(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return AssemblyDetails().Replace(type.AssemblyQualifiedName ?? type.FullName ?? type.Name, string.Empty);
    }

    public static string GetConfigKey(Type type) => GetTypeName(type);

    public static string GetConfigKey(string configTypeName) => configTypeName;

    public string GetConfigKey() => GetTypeName(GetType());

    protected virtual void OnContentExternallyUpdated()
    {
    }

    [GeneratedRegex(@", ((Culture|PublicKeyToken)=\w*)|(, Version=\d+.\d+.\d+.\d+)")]
    private static partial Regex AssemblyDetails();
}
