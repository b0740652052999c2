using Raylib_cs;
using Tamber.Platform.Input;

namespace Tamber.Platform.Desktop.Input;

/// <summary>Which window-system keys the engine reports, and as which <see cref="KeyCode"/>.</summary>
public static class KeyMap
{
    private static readonly Dictionary<KeyboardKey, KeyCode> s_map = Build();

    /// <summary>Every key that maps to an engine key.</summary>
    public static IReadOnlyCollection<KeyboardKey> Keys => s_map.Keys;

    /// <summary>Every engine key that some window-system key reports.</summary>
    public static IReadOnlyCollection<KeyCode> EngineKeys { get; } = s_map.Values.Distinct().ToArray();

    /// <summary>The engine key for <paramref name="key"/>, or <see cref="KeyCode.None"/> when it has none.</summary>
    public static KeyCode ToKeyCode(KeyboardKey key) => s_map.GetValueOrDefault(key, KeyCode.None);

    private static Dictionary<KeyboardKey, KeyCode> Build()
    {
        var map = new Dictionary<KeyboardKey, KeyCode>
        {
            [KeyboardKey.Escape] = KeyCode.Escape,
            [KeyboardKey.Enter] = KeyCode.Return,
            [KeyboardKey.KpEnter] = KeyCode.Return,
            [KeyboardKey.Space] = KeyCode.Space,
            [KeyboardKey.Backspace] = KeyCode.Backspace,
            [KeyboardKey.Tab] = KeyCode.Tab,
            [KeyboardKey.Delete] = KeyCode.Delete,
            [KeyboardKey.Up] = KeyCode.UpArrow,
            [KeyboardKey.Down] = KeyCode.DownArrow,
            [KeyboardKey.Left] = KeyCode.LeftArrow,
            [KeyboardKey.Right] = KeyCode.RightArrow,
        };
        for (var i = 0; i < 26; i++) map[KeyboardKey.A + i] = KeyCode.A + i;
        for (var i = 0; i < 10; i++) map[KeyboardKey.Zero + i] = KeyCode.Alpha0 + i;
        for (var i = 0; i < 12; i++) map[KeyboardKey.F1 + i] = KeyCode.F1 + i;
        return map;
    }
}
