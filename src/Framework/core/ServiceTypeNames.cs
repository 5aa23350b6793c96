/*
 * Turns types into full names for the attributes; a null array gives an empty list, and null
 * entries or types without a full name are skipped.
 */
namespace Quarnel;

static class ServiceTypeNames
{
    public static List<string> Of(Type[]? types)
    {
        var names = new List<string>(types?.Length ?? 0);
        if (types is not null)
        {
            foreach (var type in types)
            {
                if (type?.FullName is { } name)
                {
                    names.Add(name);
                }
            }
        }

        return names;
    }
}
