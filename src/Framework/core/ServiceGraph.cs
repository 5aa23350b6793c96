/*
 * Turns scanned types into start-up slots and sorts them so that each follows its dependencies.
 * Build makes the facade slots, adds one for each remaining concrete class, attaches core
 * properties and calls TopologicalSort, which asks Dependencies about each slot. Dependencies
 * collects candidates through AddMatches and checks the declared requirements. An unmet one sets a
 * flag shared by these calls and lets the sort go on, so one run logs the faulty services together
 * unless a cycle ends it first.
 */
using System.Reflection;
using System.Text;

namespace Quarnel.Initialization;

/// <summary>
/// The services' dependency graph: a start-up slot for every service class (the configurable facade
/// slots replace the classes behind their interfaces), each slot's core property, and the slots in
/// dependency order. A cycle, or a required service that is missing or found twice, is reported in
/// the log and leaves no order.
/// </summary>
static class ServiceGraph
{
    /// <summary>The slots in start-up order, or null when the graph cannot be started (logged).</summary>
    public static List<CoreServiceInitializer>? Build(IEnumerable<Type> serviceTypes, Config config, Func<Type, PropertyInfo?> coreProperty)
    {
        // Copied to a list because the types are walked twice: the facade interfaces must be known
        // before the plain classes are chosen.
        var scanned = serviceTypes.ToList();
        var facadeSlots = new List<TypeConfigurableCoreServiceInitializer>();
        var facadeInterfaces = new List<Type>();
        foreach (var type in scanned)
        {
            if (!type.IsDefined(typeof(ServiceTypeKeyAttribute), false))
            {
                continue;
            }

            // Recorded whether or not the slot finds a class, so implementations of this type
            // never get a slot of their own below.
            facadeInterfaces.Add(type);
            var slot = new TypeConfigurableCoreServiceInitializer(type, config);
            slot.Initialize();
            facadeSlots.Add(slot);
        }

        var slots = new List<CoreServiceInitializer>();
        foreach (var type in scanned)
        {
            if (type.IsInterface || type.IsAbstract || type.ContainsGenericParameters
                || facadeInterfaces.Exists(f => f.IsAssignableFrom(type)))
            {
                continue;
            }

            slots.Add(new TypeCoreServiceInitializer(type));
        }

        foreach (var slot in facadeSlots)
        {
            // A facade without a class gets no slot, so a service that requires it is reported as
            // missing it.
            if (slot.ServiceType is not null)
            {
                slots.Add(slot);
            }
        }

        // Default dependencies of a slot that declares nothing. Facades without a class are listed
        // too but cause no error, since defaults are not checked for missing matches.
        var facadeIdentifyingTypes = facadeSlots.ConvertAll(s => s.ServiceIdentifyingType);
        foreach (var slot in slots)
        {
            slot.CorePropertyInfo = slot.ServiceIdentifyingType is null ? null : coreProperty(slot.ServiceIdentifyingType);
        }

        bool unmet = false;
        List<CoreServiceInitializer> sorted;
        try
        {
            sorted = slots.TopologicalSort(s => Dependencies(s, slots, facadeIdentifyingTypes, ref unmet), throwOnCycle: true);
        }
        catch (CyclicDependencyException e)
        {
            Log.Error(e.Message);
            return null;
        }

        return unmet ? null : sorted;
    }

    /// <summary>
    /// Returns the slots that must start before this one, possibly with repeats, which the sort
    /// ignores. The sort asks once per slot, so each report is logged once.
    /// </summary>
    static List<CoreServiceInitializer> Dependencies(CoreServiceInitializer s, List<CoreServiceInitializer> slots, List<Type> facadeIdentifyingTypes, ref bool unmet)
    {
        var result = new List<CoreServiceInitializer>();
        // With only start-after services declared, those alone count; with only required ones,
        // those alone; with both, the two together; with neither, the facades.
        var required = s.RequiredServices ?? facadeIdentifyingTypes;
        if (s.InitializeAfterServices is not null)
        {
            AddMatches(s, slots, s.InitializeAfterServices, result);
            if (s.RequiredServices is null)
            {
                return result;
            }
        }

        AddMatches(s, slots, required, result);
        if (s.RequiredServices is null)
        {
            return result;
        }

        List<Type>? missing = null;
        List<(Type Type, List<CoreServiceInitializer> Matches)>? redundant = null;
        foreach (var type in required)
        {
            var matches = new List<CoreServiceInitializer>();
            foreach (var candidate in result)
            {
                // A slot named in both declarations stands twice in the result; counting it once
                // keeps it from looking like a redundant implementation.
                if (!matches.Contains(candidate) && Matches(candidate, type))
                {
                    matches.Add(candidate);
                }
            }

            if (matches.Count == 0)
            {
                (missing ??= []).Add(type);
            }
            else if (matches.Count > 1)
            {
                (redundant ??= []).Add((type, matches));
            }
        }

        if (missing is not null || redundant is not null || s.UnresolvedRequiredServices.Count > 0)
        {
            unmet = true;
            var unresolved = s.UnresolvedRequiredServices;
            Log.Error(() => RequirementReport(s, missing, unresolved, redundant));
        }

        return result;
    }

    static void AddMatches(CoreServiceInitializer s, List<CoreServiceInitializer> slots, List<Type> types, List<CoreServiceInitializer> result)
    {
        foreach (var candidate in slots)
        {
            // The default list includes a facade's own type; without this skip the slot would
            // depend on itself and the sort would report a cycle.
            if (candidate == s)
            {
                continue;
            }

            foreach (var type in types)
            {
                if (Matches(candidate, type))
                {
                    result.Add(candidate);
                }
            }
        }
    }

    /// <summary>A slot is found by its class, by its identifying type, or through an obsolete related interface.</summary>
    public static bool Matches(CoreServiceInitializer slot, Type type)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(type);
        if (type == slot.ServiceType || type == slot.ServiceIdentifyingType)
        {
            return true;
        }

        var identifying = slot.ServiceIdentifyingType;
        if (identifying is not null && (identifying.IsAssignableFrom(type) || type.IsAssignableFrom(identifying)))
        {
            // For a slot known as IB, which extends IA, a request for IA succeeds only if IA
            // itself is marked obsolete.
            return type.IsDefined(typeof(ObsoleteAttribute), false);
        }

        return false;
    }

    static string RequirementReport(CoreServiceInitializer s, List<Type>? missing, List<string> unresolved,
        List<(Type Type, List<CoreServiceInitializer> Matches)>? redundant)
    {
        var text = new StringBuilder("Cannot Initialize Core. Services required by '")
            .Append(s.ServiceType?.FullName).Append("' are not set up correctly.");
        if (missing is not null || unresolved.Count > 0)
        {
            // Types that no slot matches and names that resolve to no type are reported in one
            // list, types first.
            var names = new List<string>();
            foreach (var type in missing ?? [])
            {
                names.Add("'" + type.FullName + "'");
            }

            foreach (var name in unresolved)
            {
                names.Add("'" + name + "'");
            }

            text.Append("\nMissing required services: ").Append(string.Join(", ", names)).Append('.');
        }

        if (redundant is not null)
        {
            text.Append("\nRedundant implementations found of required service types:");
            foreach (var (type, matches) in redundant)
            {
                text.Append('\n').Append('\'').Append(type.FullName).Append("': ");
                foreach (var match in matches)
                {
                    text.Append('\'').Append(match.ServiceType?.FullName).Append("', ");
                }
            }
        }

        return text.Append("\nCheck Service Facade Config Node, install missing services or remove redundant implementations of services.").ToString();
    }
}
