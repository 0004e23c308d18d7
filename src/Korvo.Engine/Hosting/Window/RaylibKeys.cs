/*
 * Builds one table of engine and Raylib key pairs when the type is initialised, then indexes it by
 * Raylib key, so a pair added to the table also reaches the lookup.
 */
using Korvo.Engine.Input;
using Raylib_cs;

namespace Korvo.Engine.Hosting.Window;

/// <summary>Our key names against Raylib's.</summary>
internal static class RaylibKeys
{
    public static readonly (Key Key, KeyboardKey Raylib)[] Map = build();

    /// <summary>
    /// Must stay below Map, since static fields initialise in textual order. A Raylib key listed
    /// twice would make ToDictionary throw and leave the type unusable.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> _byRaylib = Map.ToDictionary(p => p.Raylib, p => p.Key);

    /// <summary>
    /// For an unmapped key this returns false and sets key to the enum's zero value, so check the
    /// result first.
    /// </summary>
    public static bool TryGetKey(KeyboardKey raylib, out Key key) => _byRaylib.TryGetValue(raylib, out key);

    private static (Key, KeyboardKey)[] build()
    {
        var map = new List<(Key, KeyboardKey)>();
        // These loops pair by offset, so both enums must number each run consecutively and in the
        // same order: i = 2 pairs Key.A + 2 with KeyboardKey.C.
        for (var i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) map.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash),
        ]);
        return map.ToArray();
    }
}
