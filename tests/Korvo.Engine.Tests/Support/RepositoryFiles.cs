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

    /// <summary>The four shipped faces, in the order a window takes them: regular, bold, oblique, bold oblique.</summary>
    public static string?[] ShippedFonts()
    {
        var fonts = Folder(Path.Combine("assets", "fonts"));
        return [Path.Combine(fonts, "DejaVuSans.ttf"), Path.Combine(fonts, "DejaVuSans-Bold.ttf"),
            Path.Combine(fonts, "DejaVuSans-Oblique.ttf"), Path.Combine(fonts, "DejaVuSans-BoldOblique.ttf")];
    }
}
