namespace Korvo.Engine.Pooling;

/// <summary>
/// A component of a pooled object that wants to hear when its object is handed out and given back.
/// Components anywhere in the object's tree are told, active or not.
/// </summary>
public interface IPoolable
{
    /// <summary>The object was handed out: it is active (unless its new parent is not) and in its new place.</summary>
    void OnTakenFromPool();

    /// <summary>The object is about to go back: it is still active and in place; reset what the next user must not see.</summary>
    void OnReturnedToPool();
}
