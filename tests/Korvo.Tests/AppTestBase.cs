using Korvo.Core;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Korvo.Tests;

/// <summary>
/// Base of every app test: the app's static classes are reset before each test, so tests do not
/// leak state into one another. Tests of this project never run in parallel.
/// </summary>
public abstract class AppTestBase
{
    protected AppTestBase()
    {
        AppStatics.ResetForTests();
    }
}
