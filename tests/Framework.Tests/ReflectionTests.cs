/*
 * Checks type lookup by current and former names, listing of derived types, and creating instances
 * from a type or a name. The small types at the top are the data: their names, attributes and
 * inheritance are repeated as strings and expected lists in the tests. Adding another type that
 * derives from Vehicle<T> or IParkable in a scanned assembly can thus change an expected result.
 */
using Framework.Tests.Support;
using Quarnel;

namespace Framework.Tests;

/// <summary>
/// Carries two former names, one plain and one with an assembly part, so both spellings are covered
/// by the lookup rows.
/// </summary>
[FormerlyKnownAs("Framework.Tests.Old.Dock")]
[FormerlyKnownAs("Legacy.Dock, OldModule")]
public sealed class Dock
{
    public int bays = 1;
}

/// <summary>
/// Generic so that the tests can ask for subclasses of the open type Vehicle&lt;&gt;, which no
/// class derives from directly.
/// </summary>
public abstract class Vehicle<T>
{
    public T? load;
}

public sealed class Van : Vehicle<int>
{
}

public abstract class AbstractVan : Vehicle<string>
{
}

public interface IParkable
{
}

public sealed class ParkableVan : IParkable
{
}

/// <summary>
/// Present to be left out: it fits IParkable but can't be instantiated, so the default listing must
/// skip it.
/// </summary>
public abstract class AbstractParkable : IParkable
{
}

public class ReflectionTests
{
    /// <summary>
    /// A former name must also resolve inside an array suffix or as a generic argument, not just
    /// alone. A wrong version in an assembly-qualified name doesn't prevent a match, and an unknown
    /// name gives null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("Framework.Tests.Dock", typeof(Dock))]
    [InlineData("Framework.Tests.Old.Dock", typeof(Dock))]
    [InlineData("Legacy.Dock, OldModule", typeof(Dock))]
    [InlineData("Framework.Tests.Old.Dock[]", typeof(Dock[]))]
    [InlineData("Framework.Tests.Dock, Framework.Tests, Version=9.9.9.9, Culture=neutral, PublicKeyToken=null", typeof(Dock))]
    [InlineData("Quarnel.Data.PropertyTree", typeof(PropertyTree))]
    [InlineData("Quarnel.Data.Container", typeof(PropertyTree))]
    [InlineData("Quarnel.Data.ISmartProperty", typeof(ISmartProperty))]
    [InlineData("System.Collections.Generic.List`1[[Framework.Tests.Old.Dock]], System.Private.CoreLib", typeof(List<Dock>))]
    [InlineData("No.Such.Type", null)]
    public void Names_resolve_including_former_ones(string name, Type? expected) =>
        Assert.Equal(expected, ReflectionUtility.GetTypeIncludingFormerNames(name));

    [Fact]
    public void An_unknown_generic_argument_is_reported()
    {
        using var log = new LogRecorder();
        // The outer List is known; the unknown argument alone makes the whole result null, with an
        // error that names the argument.
        Assert.Null(ReflectionUtility.GetTypeIncludingFormerNames("System.Collections.Generic.List`1[[No.Such.Thing]], System.Private.CoreLib"));
        Assert.True(log.Has(Severity.Error, "Unknown type 'No.Such.Thing' while resolving generic type."));
    }

    [Fact]
    public void The_cache_holds_the_programs_own_types_only()
    {
        var types = ReflectionUtility.GetAllTypes();
        Assert.Contains(typeof(Dock), types);
        Assert.Contains(typeof(PropertyTree), types);
        Assert.DoesNotContain(typeof(string), types);
        Assert.DoesNotContain(typeof(Engine.Diagnostics.EngineLog), types);
        Assert.DoesNotContain(typeof(Xunit.FactAttribute), types);
        // List<Dock> counts as a program type because of its argument, although List itself
        // belongs to the runtime.
        Assert.True(ReflectionUtility.IsProgramType(typeof(List<Dock>)));
        Assert.False(ReflectionUtility.IsProgramType(typeof(System.IO.FileInfo)));
    }

    [Fact]
    public void Derived_types_are_the_concrete_ones()
    {
        Assert.Equal([typeof(ParkableVan)], ReflectionUtility.GetInheritingTypes(typeof(IParkable)));
        // Asking for the open type finds Van through its base Vehicle<int>; AbstractVan appears
        // only when abstract types are requested, as the next check does.
        Assert.Equal([typeof(Van)], ReflectionUtility.GetInheritingTypes(typeof(Vehicle<>)));
        Assert.Contains(typeof(AbstractVan), ReflectionUtility.GetInheritingTypes(typeof(Vehicle<>), includeAbstract: true));
        Assert.Contains(typeof(IParkable), ReflectionUtility.GetInheritingTypes(typeof(IParkable), includeInterfaces: true, includeBaseType: true));
        // With ParkableVan excluded, only the interface and an abstract class are left, and both
        // are skipped by default.
        Assert.Empty(ReflectionUtility.GetInheritingTypes(typeof(IParkable), excludingDerivingFrom: [typeof(ParkableVan)]));
    }

    /// <summary>
    /// A name from configuration must pass two tests: it resolves to a program type, and that type
    /// fits the base. Dock fails the second for IParkable; FileInfo and Process fail the first even
    /// though they fit object.
    /// </summary>
    [Theory]
    [InlineData("Framework.Tests.Old.Dock", typeof(object), typeof(Dock))]
    [InlineData("Framework.Tests.Dock", typeof(IParkable), null)]
    [InlineData("System.IO.FileInfo, System.IO.FileSystem", typeof(object), null)]
    [InlineData("System.Diagnostics.Process, System.Diagnostics.Process", typeof(object), null)]
    public void Names_from_configuration_resolve_to_fitting_program_types_only(string name, Type expectedBase, Type? expected) =>
        Assert.Equal(expected, ReflectionUtility.GetProgramTypeIncludingFormerNames(name, expectedBase));

    [Fact]
    public void Instances_are_made_by_type_and_by_name()
    {
        // The value 1 comes from the field initializer, so it shows that the instance was really
        // constructed.
        Assert.Equal(1, Assert.IsType<Dock>(ReflectionUtility.CreateInstance("Framework.Tests.Old.Dock")).bays);
        Assert.IsType<Dock>(ReflectionUtility.CreateInstance<Dock>());
        Assert.Null(ReflectionUtility.CreateInstance((Type?)null));
        Assert.Equal(0, ReflectionUtility.GetDefaultValue(typeof(int)));
        Assert.Null(ReflectionUtility.GetDefaultValue(typeof(string)));
        Assert.Equal("Framework.Tests.Dock, Framework.Tests",
            ReflectionUtility.StripAssemblyFullyQualifiedTypeName("Framework.Tests.Dock, Framework.Tests, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null"));
    }
}
