/*
 * Turns stored type names into types, following renames, and enumerates, inspects and creates
 * types by reflection. GetTypeIncludingFormerNames is the main path: it strips version details,
 * tries the name as it stands, then goes to TryGetFormerType, which looks in the former-name map
 * and can resolve generic arguments one by one by calling back into the main path. CacheTypes
 * scans the program's modules once under a lock, and the lookups by name, the enumeration and the
 * former-name map rest on that scan. Names that fail give null, an exception or a report through
 * Exceptions, depending on the method called.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;

namespace Quarnel;

/// <summary>
/// Types by full name (including names classes were formerly known by), derived-type enumeration and
/// instance creation. The cache holds the program's own types only and is built once, on first need.
/// </summary>
public static partial class ReflectionUtility
{
    /// <summary>
    /// Guards the building of both the type cache and the former-name map. The map's builder
    /// reaches CacheTypes while it holds the lock, which works because a thread may enter its own
    /// lock again.
    /// </summary>
    static readonly object gate = new();
    /// <summary>
    /// A non-null value also tells readers that cacheOrder and programAssemblies are set.
    /// </summary>
    static Dictionary<string, Type>? typeCache;
    /// <summary>
    /// Types in scan order; GetAllTypes hands out this very array, so callers must not write to it.
    /// </summary>
    static Type[]? cacheOrder;
    static HashSet<Assembly>? programAssemblies;
    /// <summary>
    /// Maps a former name to the current stripped qualified name, such as "Old.Name" to "New.Name,
    /// Module". Lookups are exact, so a name stored with its module is found only under a key that
    /// has the module too.
    /// </summary>
    static Dictionary<string, string>? formerTypeNamesMap;

    [GeneratedRegex(@", ((Culture|PublicKeyToken)=\w*)|(, Version=\d+.\d+.\d+.\d+)")]
    private static partial Regex AssemblyDetailsRegex();

    /// <summary>
    /// Matches from the first backtick to the end, so removing it from "A.B`1[[X, M]]" leaves
    /// "A.B".
    /// </summary>
    [GeneratedRegex("`.*")]
    private static partial Regex GenericSpecificationRegex();

    static Dictionary<string, Type> TypeCache
    {
        get
        {
            if (typeCache is null)
            {
                CacheTypes();
            }

            return typeCache!;
        }
    }

    static Dictionary<string, string> FormerTypeNamesMap
    {
        get
        {
            if (formerTypeNamesMap is null)
            {
                lock (gate)
                {
                    if (formerTypeNamesMap is null)
                    {
                        var map = new Dictionary<string, string>(StringComparer.Ordinal);
                        foreach (var type in GetAllTypes())
                        {
                            foreach (var former in type.GetCustomAttributes<FormerlyKnownAsAttribute>(false))
                            {
                                // If two types claim the same former name, the later one in scan
                                // order wins.
                                map[former.PreviousName] = StrippedQualifiedName(type);
                            }
                        }

                        formerTypeNamesMap = map;
                    }
                }
            }

            return formerTypeNamesMap;
        }
    }

    public static Type? GetType(string fullName)
    {
        if (string.IsNullOrEmpty(fullName))
        {
            return null;
        }

        // The cache comes first because Type.GetType, given a name without a module, searches only
        // this module and the core library.
        if (TypeCache.TryGetValue(fullName, out var cached))
        {
            return cached;
        }

        try
        {
            return Type.GetType(fullName, false);
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }

    public static bool TryGetType(string fullName, out Type? type)
    {
        type = GetType(fullName);
        return type is not null;
    }

    public static Type[] GetAllTypes()
    {
        _ = TypeCache;
        return cacheOrder!;
    }

    /// <summary>Whether the type is one of the program's own (its module is scanned), or built only from such types and the runtime's collections.</summary>
    public static bool IsProgramType(Type? type)
    {
        if (type is null)
        {
            return false;
        }

        // Read only to force the scan, which sets programAssemblies.
        _ = TypeCache;
        if (type.IsArray)
        {
            return IsProgramType(type.GetElementType());
        }

        if (type.IsConstructedGenericType)
        {
            // The definition and the arguments are judged separately: List<int> passes, as the
            // definition is a runtime collection and int a plain value.
            var definition = type.GetGenericTypeDefinition();
            bool definitionAllowed = programAssemblies!.Contains(definition.Assembly)
                || definition.Namespace == "System.Collections.Generic";
            return definitionAllowed && Array.TrueForAll(type.GetGenericArguments(), a => IsProgramType(a) || IsPlainValueType(a));
        }

        return programAssemblies!.Contains(type.Assembly);
    }

    /// <summary>
    /// Resolves a name read from configuration or data to one of the program's own types that fits
    /// <paramref name="expectedBase"/>; anything else (a runtime type, an unrelated class) gives none.
    /// </summary>
    public static Type? GetProgramTypeIncludingFormerNames(string? typeName, Type expectedBase)
    {
        ArgumentNullException.ThrowIfNull(expectedBase);
        if (string.IsNullOrEmpty(typeName))
        {
            return null;
        }

        var type = GetTypeIncludingFormerNamesQuietly(typeName);
        return type is not null && IsProgramType(type) && expectedBase.IsAssignableFrom(type) ? type : null;
    }

    /// <summary>Like <see cref="GetTypeIncludingFormerNames"/>, but a name that fails to resolve gives none.</summary>
    public static Type? GetTypeIncludingFormerNamesQuietly(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName))
        {
            return null;
        }

        // A generic name that cannot be resolved gives null under either policy of Exceptions: its
        // ArgumentException is caught here, or it is only reported and null comes back.
        try
        {
            return GetTypeIncludingFormerNames(typeName);
        }
        catch (Exception e) when (e is TypeLoadException or ArgumentException or FileLoadException or FileNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    public static Type? GetTypeIncludingFormerNames(string typeName)
    {
        if (string.IsNullOrEmpty(typeName))
        {
            return null;
        }

        string stripped = StripAssemblyFullyQualifiedTypeName(typeName);
        // True only if the name ends with its generic arguments, as in "A`1[[X, M1]]"; with a
        // module after them, as in "A`1[[X, M1]], M2", it is false.
        bool isGeneric = stripped.EndsWith("]]", StringComparison.Ordinal);
        SplitModule(stripped, out string name, out string module);

        Type? type;
        try
        {
            type = module.Length > 0 ? ResolveQualified(stripped, false) : GetType(name);
        }
        catch (TypeLoadException) when (!isGeneric)
        {
            // Type.GetType can throw for some names even when told not to, so the former names get
            // their turn before the error is passed on.
            if (TryGetFormerType(name, module, out var former))
            {
                return former;
            }

            throw;
        }

        if (type is null && !isGeneric && TryGetFormerType(name, module, out var formerType))
        {
            type = formerType;
        }

        if (type is null && isGeneric)
        {
            if (TryGetFormerType(name, module, out var genericFormer))
            {
                return genericFormer;
            }

            // Returns instead of throwing when the policy is only to report, hence the null that
            // follows.
            Exceptions.Throw(new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "Invalid type name exception for type '{0}'. Generic types names are required to have assembly name specified", typeName)));
            return null;
        }

        return type;
    }

    public static string StripAssemblyFullyQualifiedTypeName(string typeName) =>
        string.IsNullOrEmpty(typeName) ? typeName : AssemblyDetailsRegex().Replace(typeName, string.Empty);

    public static void AddFormerTypeName(Type type, string previousName)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Replaces any earlier entry for this name, including one read from an attribute.
        FormerTypeNamesMap[previousName] = StrippedQualifiedName(type);
    }

    public static void AddFormerTypeName(string currentTypeName, string previousName)
    {
        var type = GetTypeIncludingFormerNames(currentTypeName);
        // A current name that does not resolve is stored as text and tried again when the former
        // name is looked up.
        FormerTypeNamesMap[previousName] = type is not null ? StrippedQualifiedName(type) : StripAssemblyFullyQualifiedTypeName(currentTypeName);
    }

    public static object? CreateInstance(string typeFullName, params object?[]? args) =>
        CreateInstance(GetTypeIncludingFormerNames(typeFullName), args);

    public static object? CreateInstance(Type? type, params object?[]? args)
    {
        if (type is null)
        {
            return null;
        }

        if (args is null || args.Length == 0)
        {
            // Accepts a private parameterless constructor as well.
            return Activator.CreateInstance(type, nonPublic: true);
        }

        return Activator.CreateInstance(type, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, CultureInfo.InvariantCulture);
    }

    public static T? CreateInstance<T>(params object?[]? args) => (T?)CreateInstance(typeof(T), args);

    public static IEnumerable<Type> GetInheritingTypes(Type baseType, bool includeAbstract = false, bool includeInterfaces = false,
        Assembly? customAssembly = null, Type[]? excludingDerivingFrom = null, bool includeBaseType = false)
    {
        ArgumentNullException.ThrowIfNull(baseType);
        // Being an iterator, the method runs its checks and scan only once enumeration starts. A
        // custom module is read afresh each time and may lie outside the cached ones.
        IEnumerable<Type> candidates = customAssembly is not null ? SafeTypes(customAssembly) : GetAllTypes();
        foreach (var candidate in candidates)
        {
            // Interfaces count as abstract in reflection, so they are kept out of the first test
            // and only includeInterfaces decides about them.
            if ((candidate.IsAbstract && !candidate.IsInterface && !includeAbstract)
                || (candidate.IsInterface && !includeInterfaces)
                || (candidate == baseType && !includeBaseType)
                || !InheritsOrImplements(candidate, baseType))
            {
                continue;
            }

            // Drops the listed types themselves as well as what derives from them.
            if (excludingDerivingFrom is { Length: > 0 }
                && Array.Exists(excludingDerivingFrom, e => candidate == e || InheritsOrImplements(candidate, e)))
            {
                continue;
            }

            yield return candidate;
        }
    }

    public static bool InheritsOrImplements(Type checkedType, Type baseType)
    {
        ArgumentNullException.ThrowIfNull(checkedType);
        ArgumentNullException.ThrowIfNull(baseType);
        // The walk below is for generic base classes: an open definition is not assignable from a
        // class that derives from a closed form of it.
        if (!baseType.IsGenericType || baseType.IsInterface)
        {
            return baseType.IsAssignableFrom(checkedType);
        }

        for (var t = checkedType; t is not null && t != typeof(object); t = t.BaseType)
        {
            // For a class C derived from Base<int> and the open Base<>, C itself fails, then its
            // base Base<int> matches by definition. The second test covers a closed base type.
            if ((t.IsGenericType && t.GetGenericTypeDefinition() == baseType) || baseType.IsAssignableFrom(t))
            {
                return true;
            }
        }

        return false;
    }

    public static IEnumerable<FieldInfo> GetAllFieldsForType(Type? t)
    {
        for (var type = t; type is not null; type = type.BaseType)
        {
            // DeclaredOnly with the walk up the bases yields each field once and reaches private
            // fields of base classes, which a single query on the derived type would miss. Fields
            // of the most derived type come first.
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                yield return field;
            }
        }
    }

    public static bool IsListOrArray(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // List<int> passes, but the interface type IList<int> does not, as it does not extend the
        // non-generic IList.
        return type.IsArray || (type.IsGenericType && typeof(IList).IsAssignableFrom(type));
    }

    public static bool IsDictionary(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Dictionary<string, int> passes; Hashtable fails for not being generic, and the interface
        // IDictionary<string, int> for not extending the non-generic one.
        return type.IsGenericType && typeof(IDictionary).IsAssignableFrom(type);
    }

    public static Type GetArrayTypeElementType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsArray)
        {
            return type.GetElementType()!;
        }

        if (type.IsGenericType && typeof(IList).IsAssignableFrom(type))
        {
            // The first type argument is taken as the element type, so List<string> gives string.
            return type.GetGenericArguments()[0];
        }

        throw new ArgumentException("Give type is not an array type");
    }

    public static object? GetDefaultValue(Type? type)
    {
        if (type is null || !type.IsValueType || type == typeof(void))
        {
            return null;
        }

        if (type.ContainsGenericParameters)
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "The supplied value type <{0}> contains generic parameters, so the default value cannot be retrieved", type));
        }

        if (!type.IsPrimitive && !type.IsVisible)
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "The supplied value type <{0}> is not a publicly-visible type, so the default value cannot be retrieved", type));
        }

        try
        {
            return Activator.CreateInstance(type);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "The Activator.CreateInstance method could not create a default instance of the supplied value type <{0}> (Inner Exception message: \"{1}\")",
                type, e.Message), e);
        }
    }

    /// <summary>The stripped module-qualified name: full type name, a comma, a blank and the module name.</summary>
    public static string StrippedQualifiedName(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return StripAssemblyFullyQualifiedTypeName(type.AssemblyQualifiedName ?? type.FullName ?? type.Name);
    }

    static void CacheTypes()
    {
        lock (gate)
        {
            if (typeCache is not null)
            {
                return;
            }

            var cache = new Dictionary<string, Type>(StringComparer.Ordinal);
            var order = new List<Type>();
            var assemblies = new HashSet<Assembly>();
            foreach (var assembly in ProgramAssemblies.InLoadOrder(n => ProgramAssemblies.MatchesAny(n, ReflectionUtilityIgnoredAssemblies.ignoredAssemblies)))
            {
                assemblies.Add(assembly);
                foreach (var type in SafeTypes(assembly))
                {
                    // The first module in scan order wins a full name; a later type with the same
                    // name enters neither the cache nor the order.
                    if (type.FullName is { } fullName && cache.TryAdd(fullName, type))
                    {
                        order.Add(type);
                    }
                }
            }

            cacheOrder = [.. order];
            programAssemblies = assemblies;
            // Must be assigned last: TypeCache tests this field without the lock, and a reader who
            // saw it set too early could find the other two still null.
            typeCache = cache;
        }
    }

    static Type[] SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types that failed to load are null entries here; the rest of the module stays
            // usable.
            return Array.FindAll(e.Types, t => t is not null)!;
        }
        catch (Exception e) when (e is TypeLoadException or FileLoadException or FileNotFoundException)
        {
            return [];
        }
    }

    static bool IsPlainValueType(Type type) => type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal);

    static void SplitModule(string stripped, out string name, out string module)
    {
        // The module name follows the last comma that is outside the generic argument brackets.
        int depth = 0;
        // For "A`1[[X, M1]], M2" the comma inside the brackets is passed over, giving the name
        // "A`1[[X, M1]]" and the module "M2".
        int comma = -1;
        for (int i = 0; i < stripped.Length; i++)
        {
            char c = stripped[i];
            if (c == '[')
            {
                depth++;
            }
            else if (c == ']')
            {
                depth--;
            }
            else if (c == ',' && depth == 0)
            {
                comma = i;
            }
        }

        if (comma >= 1)
        {
            name = stripped[..comma].Trim();
            module = stripped[(comma + 1)..].Trim();
        }
        else
        {
            name = stripped;
            module = string.Empty;
        }
    }

    /// <summary>
    /// With throwOnError a missing or unloadable module becomes a TypeLoadException, so a caller
    /// has one exception to catch; without it the result is null. A TypeLoadException from the
    /// runtime itself passes through in both cases.
    /// </summary>
    static Type? ResolveQualified(string name, bool throwOnError)
    {
        try
        {
            return Type.GetType(name, throwOnError);
        }
        catch (FileNotFoundException) when (!throwOnError)
        {
            return null;
        }
        catch (FileNotFoundException e)
        {
            throw new TypeLoadException(e.Message, e);
        }
        catch (FileLoadException e) when (throwOnError)
        {
            throw new TypeLoadException(e.Message, e);
        }
        catch (FileLoadException)
        {
            return null;
        }
    }

    static bool TryGetFormerType(string fullTypeName, string assemblyName, out Type? type)
    {
        type = null;
        bool isArray = fullTypeName.EndsWith("[]", StringComparison.Ordinal);
        string name = isArray ? fullTypeName[..^2] : fullTypeName;
        // For "Old`1[[X, M]]" in module "M" this gives baseName "Old", genericPart "`1[[X, M]]",
        // key "Old, M" and, further down, arityKey "Old`1, M".
        string baseName = GenericSpecificationRegex().Replace(name, string.Empty);
        string genericPart = name[baseName.Length..];
        string key = assemblyName.Length > 0 ? baseName + ", " + assemblyName : baseName;

        // A generic former name may be declared with its arity ("Name`1") so it cannot clash with a
        // non-generic type that was once known by the same base name.
        int bracket = name.IndexOf('[', StringComparison.Ordinal);
        string arityName = bracket > 0 ? name[..bracket] : name;
        string arityKey = assemblyName.Length > 0 ? arityName + ", " + assemblyName : arityName;

        // The key with the arity goes first as the more exact one; without a backtick both keys
        // are equal and one lookup is enough.
        if ((arityName != baseName && FormerTypeNamesMap.TryGetValue(arityKey, out var mapped))
            || FormerTypeNamesMap.TryGetValue(key, out mapped))
        {
            SplitModule(mapped, out string mappedName, out string mappedModule);
            string current = CreateGenericTypeName(mappedName, genericPart, mappedModule);
            if (isArray)
            {
                // The suffix belongs to the type, ahead of the module: "New, M" becomes "New[],
                // M".
                int last = current.LastIndexOf(',');
                current = last >= 1 ? current.Insert(last, "[]") : current + "[]";
            }

            int comma = current.LastIndexOf(',');
            try
            {
                // Asks for an exception so that a failure with generic arguments reaches the
                // handler below. Without generic arguments the exception leaves the method, and
                // the caller learns that the mapped type could not be loaded.
                type = comma >= 1 ? ResolveQualified(current, true) : GetType(current);
                return type is not null;
            }
            catch (TypeLoadException) when (genericPart.Length > 0)
            {
                // The type may have failed because an argument is itself stored under a former
                // name, so each is resolved by itself.
                type = TryMappingGenericType(mapped, genericPart);
                return type is not null;
            }
        }

        if (genericPart.Length == 0)
        {
            return false;
        }

        // The outer type has no former name here, but its arguments still may.
        type = TryMappingGenericType(assemblyName.Length > 0 ? baseName + ", " + assemblyName : baseName, genericPart);
        return type is not null;
    }

    static string CreateGenericTypeName(string name, string genericPart, string module)
    {
        // The mapped name may carry its own arity, which must go before genericPart adds it again:
        // "New`1" and "`1[[X, M]]" give "New`1[[X, M]]".
        string baseName = GenericSpecificationRegex().Replace(name, string.Empty);
        return module.Length > 0 ? baseName + genericPart + ", " + module : baseName + genericPart;
    }

    static Type? TryMappingGenericType(string strippedTypeNameWithAssembly, string genericTypeArguments)
    {
        SplitModule(strippedTypeNameWithAssembly, out string name, out string module);
        var arguments = ParseGenericArguments(genericTypeArguments);
        if (arguments is null)
        {
            return null;
        }

        if (arguments.Count == 0)
        {
            Log.ErrorFormat("Invalid generic arguments format for type '{0}'. Passed arguments string was: '{1}'", strippedTypeNameWithAssembly, genericTypeArguments);
            return null;
        }

        var resolved = new StringBuilder();
        for (int i = 0; i < arguments.Count; i++)
        {
            // This call back into the main path handles renamed arguments and nested generics.
            var argument = GetTypeIncludingFormerNames(arguments[i]);
            if (argument is null)
            {
                Log.ErrorFormat("Unknown type '{0}' while resolving generic type.", arguments[i]);
                return null;
            }

            if (i > 0)
            {
                resolved.Append(',');
            }

            // Each argument needs its own brackets, since the comma before its module would
            // otherwise separate arguments.
            resolved.Append('[').Append(StrippedQualifiedName(argument)).Append(']');
        }

        // The arity is taken from the number of arguments found, so two of them give "`2[[A,
        // M],[B, M]]".
        string genericPart = "`" + string.Format(CultureInfo.InvariantCulture, "{0}[{1}]", arguments.Count, resolved);
        return ResolveQualifiedOrCached(CreateGenericTypeName(name, genericPart, module));
    }

    static Type? ResolveQualifiedOrCached(string name)
    {
        SplitModule(name, out _, out string module);
        return module.Length > 0 ? ResolveQualified(name, false) : GetType(name);
    }

    static List<string>? ParseGenericArguments(string genericPart)
    {
        int open = genericPart.IndexOf('[', StringComparison.Ordinal);
        // An empty list means that no argument list was found and leaves the logging to the
        // caller; the null further down means a stray closing bracket, logged here.
        if (open < 0 || !genericPart.EndsWith(']'))
        {
            return [];
        }

        string inner = genericPart[(open + 1)..^1];
        var result = new List<string>();
        int depth = 0;
        int start = -1;
        for (int i = 0; i < inner.Length; i++)
        {
            char c = inner[i];
            if (c == '[')
            {
                // Only the outermost brackets delimit an argument: "[A, M],[G`1[[X, M]], M]" gives
                // "A, M" and "G`1[[X, M]], M".
                if (depth == 0)
                {
                    start = i + 1;
                }

                depth++;
            }
            else if (c == ']')
            {
                depth--;
                if (depth < 0)
                {
                    Log.ErrorFormat("'{0}' is not a valid generic arguments format.", genericPart);
                    return null;
                }

                if (depth == 0 && start >= 0)
                {
                    result.Add(inner[start..i]);
                    start = -1;
                }
            }
        }

        return result;
    }
}
