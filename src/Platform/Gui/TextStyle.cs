using Tamber.Platform.Core;

namespace Tamber.Platform.Gui;

/// <summary>How a label's text looks: its line height in pixels, whether it wraps to the width it is given, and its colour.</summary>
public sealed record TextStyle(float FontSize, bool WordWrap, Color Color);
