using System.Runtime.CompilerServices;
using Quarnel;

namespace Game.Tests;

/// <summary>
/// The registry's type scan in this test run finds the program's services but not the fakes of this
/// assembly, which a test names itself when it wants one (a fake consent service next to the real
/// one would leave the analytics service two to choose from).
/// </summary>
static class ServiceScan
{
    [ModuleInitializer]
    internal static void LeaveOutTestFakes() =>
        Core.CoreInitializer.ServiceTypesSource = static () =>
            ReflectionUtility.GetInheritingTypes(typeof(ICoreService), includeAbstract: true, includeInterfaces: true)
                .Where(t => t.Assembly != typeof(ServiceScan).Assembly);
}
