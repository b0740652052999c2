using Raylib_cs;
using Tamber.Platform.Input;

namespace Tamber.Platform.Desktop.Input;

/// <summary>Which window-system keys the engine reports, and as which <see cref="Key"/>.</summary>
public static class KeyMap
{
    private static readonly Dictionary<KeyboardKey, Key> s_map = Build();

    /// <summary>Every key that maps to an engine key.</summary>
    public static IReadOnlyCollection<KeyboardKey> Keys => s_map.Keys;

    /// <summary>Every engine key that some window-system key reports.</summary>
    public static IReadOnlyCollection<Key> EngineKeys { get; } = s_map.Values.Distinct().ToArray();

    /// <summary>The engine key for <paramref name="key"/>, or <see cref="Key.None"/> when it has none.</summary>
    public static Key ToKeyCode(KeyboardKey key) => s_map.GetValueOrDefault(key, Key.None);

    private static Dictionary<KeyboardKey, Key> Build()
    {
        var map = new Dictionary<KeyboardKey, Key>
        {
            [KeyboardKey.Escape] = Key.Escape,
            [KeyboardKey.Enter] = Key.Return,
            [KeyboardKey.KpEnter] = Key.Return,
            [KeyboardKey.Space] = Key.Space,
            [KeyboardKey.Backspace] = Key.Backspace,
            [KeyboardKey.Tab] = Key.Tab,
            [KeyboardKey.Delete] = Key.Delete,
            [KeyboardKey.Up] = Key.UpArrow,
            [KeyboardKey.Down] = Key.DownArrow,
            [KeyboardKey.Left] = Key.LeftArrow,
            [KeyboardKey.Right] = Key.RightArrow,
            [KeyboardKey.Home] = Key.Home,
            [KeyboardKey.End] = Key.End,
        };
        for (var i = 0; i < 26; i++) map[KeyboardKey.A + i] = Key.A + i;
        for (var i = 0; i < 10; i++) map[KeyboardKey.Zero + i] = Key.Alpha0 + i;
        for (var i = 0; i < 12; i++) map[KeyboardKey.F1 + i] = Key.F1 + i;
        return map;
    }
}
