using System.Runtime.CompilerServices;
using Drovane.Engine;

namespace TalpexSdk.Tests.Support;

/// <summary>Tests that change the process's environment variables, which every run's settings and locale read: they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironment
{
    public const string Name = "process environment";
}

internal static class ProcessDefaults
{
    // The SDK's start-up makes these the process's JSON conventions for good; every test runs under them, as the game does,
    // whichever test ran before it.
    [ModuleInitializer]
    internal static void Install() => JsonConventions.InstallAsProcessDefault();
}
