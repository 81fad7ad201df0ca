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

/// <summary>
/// The links the SDK opened in the current run. The host's link opener is one for the process, so the tests install one
/// that hands each link to the run it was opened in, and tests running beside each other never see each other's.
/// </summary>
public static class OpenedLinks
{
    private sealed class Links : List<string>;

    [ModuleInitializer]
    internal static void Install() => UrlOpener.Open = url =>
    {
        var links = InThisRun;
        lock (links) links.Add(url);
    };

    public static List<string> InThisRun => RunServices.Current.Get<Links>();
}
