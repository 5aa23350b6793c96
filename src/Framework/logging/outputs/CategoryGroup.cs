/*
 * Holds category filters under a name, with two flags, kept out of the stored JSON and
 * configuration, that say whether the name and the list may be changed.
 */
namespace Quarnel.FilteredLoggerConfigurator;

/// <summary>A named list of category filters, as the configuration groups them.</summary>
[Serializable]
public class CategoryGroup
{
    [DontSerializeToJson]
    [DontSerializeToConfig]
    public bool disableNameChanges;

    [DontSerializeToJson]
    [DontSerializeToConfig]
    public bool disableCategoriesChanges;

    public string name = "New Group";
    public List<CategoryConfig> categories = new();

    public CategoryGroup()
    {
    }

    public CategoryGroup(string name)
    {
        this.name = name;
        disableNameChanges = true;
    }

    /// <summary>
    /// Runs the constructor above first, so the name is marked as fixed whatever value is passed
    /// for the categories.
    /// </summary>
    public CategoryGroup(string name, bool disableCategoriesChanges)
        : this(name)
    {
        this.disableCategoriesChanges = disableCategoriesChanges;
    }

    public bool DisableNameChanges => disableNameChanges;

    public bool DisableCategoriesChanges => disableCategoriesChanges;
}
