using System.Text;

namespace Korvo.Core;

/// <summary>
/// A state with listener lists per state: a listener added for a state runs only on changes into
/// that state. Main thread only; there is no lock.
/// </summary>
public class SimpleStateMachineBase<T> where T : notnull
{
    /// <summary>A listener receives the state that was current before the change.</summary>
    public delegate void OnStateChanged(T previousState);

    protected T _currenState = default!;
    protected T _previousState = default!;
    protected readonly Dictionary<T, List<OnStateChanged>> _listeners = new();
    protected bool _outputLog;

    public void ChangeToState(T toState)
    {
        if (EqualityComparer<T>.Default.Equals(toState, _currenState)) return;

        log(string.Format("Changing state from <b>{0}</b> to <b>{1}</b>", _currenState, toState));
        _previousState = _currenState;
        _currenState = toState;

        if (!_listeners.TryGetValue(toState, out var list) || list.Count == 0) return;

        var trace = new StringBuilder();
        trace.Append("Triggering <b>").Append(list.Count).Append("</b> Listener(s):\n");
        if (_outputLog)
        {
            foreach (var listener in list)
                trace.Append("<i>").Append(listener.Target).Append("::").Append(listener.Method.Name).Append("</i>\n");
        }
        log(trace.ToString());

        // Listeners added or removed while these run change only later notifications.
        var previous = _previousState;
        var snapshot = list.ToArray();
        foreach (var listener in snapshot) listener(previous);
    }

    public void AddStateChangeListener(T forState, OnStateChanged listener)
    {
        if (!_listeners.TryGetValue(forState, out var list))
        {
            list = new List<OnStateChanged>();
            _listeners.Add(forState, list);
        }
        list.Add(listener);
    }

    public void RemoveStateChangeListener(T forState, OnStateChanged listener)
    {
        if (!_listeners.TryGetValue(forState, out var list)) return;
        var at = list.LastIndexOf(listener);
        if (at >= 0) list.RemoveAt(at);
    }

    public void RemoveAllStateChangeListeners(T forState) => _listeners.Remove(forState);

    /// <summary>Hook for the change trace; the text is discarded.</summary>
    protected virtual void log(string message)
    {
    }
}
