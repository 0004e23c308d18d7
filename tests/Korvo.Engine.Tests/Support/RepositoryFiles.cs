namespace Korvo.Engine.Tests.Support;

/// <summary>Finds the checkout's authored data from wherever the tests run.</summary>
public static class RepositoryFiles
{
    public static string Folder(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Korvo.sln"))) return candidate;
        }
        throw new DirectoryNotFoundException($"No '{relative}' above {AppContext.BaseDirectory}.");
    }
}
