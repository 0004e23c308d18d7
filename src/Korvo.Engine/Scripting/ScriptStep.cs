using Korvo.Engine.Input;

namespace Korvo.Engine.Scripting;

/// <summary>One line of a script, already checked for its form.</summary>
public abstract record ScriptStep(int Line)
{
    public sealed record Wait(int Line, double Seconds) : ScriptStep(Line);
    public sealed record Frames(int Line, int Count) : ScriptStep(Line);
    public sealed record KeyAction(int Line, KeyVerb Verb, Key Key) : ScriptStep(Line);
    /// <summary>Types text as the keyboard would (characters, not keys), all in one frame.</summary>
    public sealed record Type(int Line, string Text) : ScriptStep(Line);
    public sealed record Click(int Line, string ObjectName) : ScriptStep(Line);
    public sealed record Drag(int Line, string ObjectName, float Dx, float Dy, double Seconds) : ScriptStep(Line);
    public sealed record Screenshot(int Line, string Path) : ScriptStep(Line);
    public sealed record Quit(int Line) : ScriptStep(Line);
    /// <summary>Writes the clipboard's text to a file, so that a walk shows what a copy put there.</summary>
    public sealed record Clipboard(int Line, string Path) : ScriptStep(Line);
    /// <summary>Rests the pointer on the centre of an object without pressing.</summary>
    public sealed record Hover(int Line, string ObjectName) : ScriptStep(Line);

    /// <summary>Waits until no active object has the name, for at most <paramref name="Seconds"/>.</summary>
    public sealed record UntilGone(int Line, string ObjectName, double Seconds) : ScriptStep(Line);
    /// <summary>Resizes the window.</summary>
    public sealed record Window(int Line, int Width, int Height) : ScriptStep(Line);
    /// <summary>Uses a graphics quality level, by index or by name.</summary>
    public sealed record Quality(int Line, string Level) : ScriptStep(Line);
    /// <summary>Loads a scene by its name, so that one walk runner can start any scene's walk.</summary>
    public sealed record Scene(int Line, string Name) : ScriptStep(Line);
    /// <summary>
    /// A start option rather than an action: the run does the start-up's work without its screens (consent,
    /// disclaimer, the start-up's news popup and interstitial) and opens the main scene at once.
    /// </summary>
    public sealed record SkipSplash(int Line) : ScriptStep(Line);
}

public enum KeyVerb
{
    Down,
    Up,
    Press,
}
