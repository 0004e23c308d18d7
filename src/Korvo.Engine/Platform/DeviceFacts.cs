using System.Reflection;
using System.Runtime.InteropServices;

namespace Korvo.Engine.Platform;

/// <summary>
/// Facts about the machine and the program that the app reports: how it was installed, the graphics
/// device, the processor, the system's language and the engine's version. The window host fills in
/// the graphics device once its window is open; everything else is read from the system on first use.
/// </summary>
public sealed class DeviceFacts
{
    private InstallFacts? _install;
    private string? _processorType;

    /// <summary>The graphics device drawing this engine's frames; <see cref="GraphicsDevice.None"/> when headless.</summary>
    public GraphicsDevice Graphics { get; set; } = GraphicsDevice.None;

    public string GraphicsDeviceName => Graphics.Name;

    public string GraphicsDeviceVersion => Graphics.Version;

    /// <summary>How the program was installed (read once).</summary>
    public InstallFacts Install
    {
        get => _install ??= InstallFacts.OfThisProcess();
        set => _install = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The processor as the system names it ("AMD Ryzen 7 5800X 8-Core Processor"), else its architecture ("X64").</summary>
    public string ProcessorType
    {
        get => _processorType ??= ProcessorName.Read();
        set => _processorType = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool Is64BitOperatingSystem { get; set; } = Environment.Is64BitOperatingSystem;

    /// <summary>The system's language by its English name.</summary>
    public string SystemLanguage { get; set; } = Platform.SystemLanguage.EnglishName();

    /// <summary>The engine and the window library under it, as "Korvo.Engine 1.2.3 (Raylib-cs 7.0.2)".</summary>
    public static string EngineVersion { get; } = "Korvo.Engine " + versionOf(typeof(DeviceFacts).Assembly)
        + " (Raylib-cs " + versionOf(typeof(Raylib_cs.Raylib).Assembly) + ")";

    private static string versionOf(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = informational.IndexOf('+');
        return plus < 0 ? informational : informational[..plus];
    }
}

/// <summary>The processor's model name from the system, or its architecture where none is given.</summary>
public static class ProcessorName
{
    public static string Read()
    {
        string? name = null;
        if (OperatingSystem.IsLinux()) name = FromCpuInfo(tryRead("/proc/cpuinfo"));
        else if (OperatingSystem.IsWindows()) name = Environment.GetEnvironmentVariable("PROCESSOR_IDENTIFIER");
        return string.IsNullOrWhiteSpace(name) ? RuntimeInformation.ProcessArchitecture.ToString() : name.Trim();
    }

    /// <summary>The first model name in a /proc/cpuinfo text ("model name" on x86, "Model" or "Hardware" on ARM boards).</summary>
    public static string? FromCpuInfo(string? text)
    {
        if (text is null) return null;
        string? fallback = null;
        foreach (var line in text.Split('\n'))
        {
            var colon = line.IndexOf(':');
            if (colon < 0) continue;
            var key = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            if (value.Length == 0) continue;
            if (key == "model name") return value;
            if (key is "Model" or "Hardware" or "cpu model") fallback ??= value;
        }
        return fallback;
    }

    private static string? tryRead(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
