using System.Runtime.CompilerServices;

namespace Rackside.Tests;

/// <summary>
/// The frame loop logs and swallows exceptions, so a fault deep in a frame would pass every test. Every world
/// the tests start fails its test on an error it did not declare with GameHost.ExpectError.
/// </summary>
internal static class ErrorGuard
{
#pragma warning disable CA2255 // the test assembly is the one place this switch belongs, before any test runs
    [ModuleInitializer]
    internal static void SwitchOn() => GameHost.FailOnErrors = true;
#pragma warning restore CA2255
}
