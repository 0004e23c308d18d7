namespace Korvo.Engine.Tests;

/// <summary>What happened, in order; <see cref="Take"/> hands back what was written since the last call.</summary>
internal sealed class EventLog
{
    private readonly List<string> _entries = [];

    public void Add(string entry) => _entries.Add(entry);

    public string Take()
    {
        var text = string.Join(' ', _entries);
        _entries.Clear();
        return text;
    }
}
