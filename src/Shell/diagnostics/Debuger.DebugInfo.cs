using Tamber.Platform.Core;
using Tamber.Platform.Gui;

namespace Tamber.Shell.Diagnostics;

public sealed partial class Debuger
{
    /// <summary>One entry of the console's list: its text and colour, and the text style made from them on first draw.</summary>
    public sealed class DebugInfo(string msg, Color color)
    {
        public const float FontSize = 20;

        private TextStyle? _style;

        public string msg { get; } = msg;

        public Color _color { get; } = color;

        public TextStyle Style => _style ??= new TextStyle(FontSize, WordWrap: true, _color);
    }
}
