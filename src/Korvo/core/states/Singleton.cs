using System.Reflection;
using Korvo.Engine.Scenes;

namespace Korvo.Core;

/// <summary>
/// A scene component of which one instance lives for the run: found in the live scene or created on
/// first use, and kept across scene changes. Derived classes that handle the quit themselves call
/// the base as well.
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    static Singleton()
    {
        SingletonResets.Register(static () =>
        {
            _instance = null;
            applicationIsQuitting = false;
        });
    }

    public static T? instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                TarselLog.LogWarning("[Singleton] Instance '" + typeof(T).Name +
                    "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            lock (_lock)
            {
                if (_instance is null || !_instance.IsAlive)
                {
                    _instance = null;
                    var game = AppRuntime.Game;
                    var found = new List<T>(1);
                    game.FindObjectsOfType(found);
                    if (found.Count > 0) _instance = found[0];
                    if (found.Count > 1)
                    {
                        TarselLog.LogError("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                        return _instance;
                    }
                    if (_instance is null)
                    {
                        var holder = game.CreateObject("(singleton) " + typeof(T).FullName);
                        _instance = holder.AddComponent<T>();
                        game.KeepAcrossScenes(holder);
                        typeof(T).GetMethod("initialize", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
                            ?.Invoke(_instance, null);
                    }
                }
                return _instance;
            }
        }
    }

    protected override void OnApplicationQuit() => applicationIsQuitting = true;
}

/// <summary>Resets of every singleton class in use, so tests start without instances.</summary>
internal static class SingletonResets
{
    private static readonly List<Action> Resets = new();

    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        lock (Resets)
            foreach (var reset in Resets) reset();
    }
}
