using System.Runtime.CompilerServices;

namespace Sdk.Tests.Support;

/// <summary>
/// The registry's type scan in this test run finds the program's services but not the scripted
/// services of this assembly, which a test names itself when it wants one (a scripted consent
/// service beside the real one would leave the others two to choose from).
/// </summary>
static class ServiceScan
{
    public static IEnumerable<Type> ProgramServices() =>
        ReflectionUtility.GetInheritingTypes(typeof(ICoreService), includeAbstract: true, includeInterfaces: true)
            .Where(t => t.Assembly != typeof(ServiceScan).Assembly);

    [ModuleInitializer]
    internal static void LeaveOutTestServices() => Core.CoreInitializer.ServiceTypesSource = ProgramServices;
}
