namespace Korvo.Engine.UI;

/// <summary>
/// A list of listeners that a widget calls (a button's click, a toggle's change). Adding and removing copy the
/// list, so invoking allocates nothing and a listener may add or remove listeners (the change applies from the
/// next invocation). A listener that throws stops the invocation and the exception goes to the caller (the
/// event system reports it to the engine and goes on with the frame).
/// </summary>
public sealed class UIEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener) => UIEventList.Add(ref _listeners, listener);

    public void RemoveListener(Action listener) => UIEventList.Remove(ref _listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i]();
        }
    }
}

/// <summary>A list of listeners taking one value; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener) => UIEventList.Add(ref _listeners, listener);

    public void RemoveListener(Action<T> listener) => UIEventList.Remove(ref _listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i](value);
        }
    }
}

/// <summary>A list of listeners taking three values; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T1, T2, T3>
{
    private Action<T1, T2, T3>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T1, T2, T3> listener) => UIEventList.Add(ref _listeners, listener);

    public void RemoveListener(Action<T1, T2, T3> listener) => UIEventList.Remove(ref _listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T1 a, T2 b, T3 c)
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i](a, b, c);
        }
    }
}

internal static class UIEventList
{
    public static void Add<TDelegate>(ref TDelegate[] listeners, TDelegate listener) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new TDelegate[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    public static void Remove<TDelegate>(ref TDelegate[] listeners, TDelegate listener) where TDelegate : Delegate
    {
        var at = -1;
        for (var i = listeners.Length - 1; i >= 0; i--)
        {
            if (listeners[i].Equals(listener)) { at = i; break; }
        }
        if (at < 0) return;
        var shrunk = new TDelegate[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, at);
        Array.Copy(listeners, at + 1, shrunk, at, listeners.Length - at - 1);
        listeners = shrunk;
    }
}
