using System.Text;

namespace Korvo.Fuzz;

/// <summary>
/// One reader of outside or stored input, as the fuzzer and the corpus replay drive it. <see cref="Run"/>
/// throws on a fault: an exception the app would not catch, or a result that breaks the reader's promise.
/// A clean refusal of bad input is no fault.
/// </summary>
public abstract class FuzzTarget
{
    /// <summary>The target's name: its corpus folder under tests/fuzz-corpus.</summary>
    public abstract string Name { get; }

    /// <summary>Files (relative to the repository root) that start the corpus; a folder stands for its files.</summary>
    public virtual IReadOnlyList<string> Seeds => [];

    /// <summary>Pieces of the format the mutator splices in.</summary>
    public virtual IReadOnlyList<string> Tokens => [];

    /// <summary>The longest input worth trying; longer ones are cut.</summary>
    public virtual int MaxInput => 64 * 1024;

    public abstract void Run(byte[] input);

    protected static string Text(byte[] input) => Encoding.UTF8.GetString(input);

    /// <summary>The texts between double quotes in the input, in order (escapes left as written).</summary>
    protected static IEnumerable<string> Quoted(string text)
    {
        var at = 0;
        while (at < text.Length)
        {
            var open = text.IndexOf('"', at);
            if (open < 0) yield break;
            var close = text.IndexOf('"', open + 1);
            if (close < 0) yield break;
            yield return text[(open + 1)..close];
            at = close + 1;
        }
    }

    /// <summary>A private folder for targets that read files, emptied for each input.</summary>
    protected static string Scratch(string name)
    {
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        var folder = Path.Combine(root, $"korvo-fuzz-{Environment.ProcessId}", name);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Removes this process's scratch folders.</summary>
    public static void CleanScratch()
    {
        foreach (var root in new[] { "/dev/shm", Path.GetTempPath() })
        {
            var folder = Path.Combine(root, $"korvo-fuzz-{Environment.ProcessId}");
            try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}

/// <summary>A result that breaks what the reader promises (the input was not refused, and yet is wrong).</summary>
public sealed class FuzzFault(string message) : Exception(message);
