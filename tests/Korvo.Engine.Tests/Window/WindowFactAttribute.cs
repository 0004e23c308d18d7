using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Korvo.Engine.Tests.Window.WindowsInOrder", "Korvo.Engine.Tests")]

namespace Korvo.Engine.Tests.Window;

/// <summary>A fact that opens a real window: skipped where there is no display (run under Xvfb to include it).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "Needs a display (run under xvfb-run).";
        }
    }
}

/// <summary>Window tests share the one Raylib window a process can have.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string NAME = "Window";
}

/// <summary>
/// Window tests that need a single-sampled window. Raylib adds up the window flags of a process, so once a
/// multisampled window was open every later one is multisampled too: these run first (<see cref="WindowsInOrder"/>),
/// one at a time like the others.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class SingleSampledWindowCollection
{
    public const string NAME = "Single-sampled window";
}

/// <summary>Runs the single-sampled window tests before any other collection; the rest keep xunit's own order.</summary>
public sealed class WindowsInOrder : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => c.DisplayName == SingleSampledWindowCollection.NAME ? 0 : 1);
}
