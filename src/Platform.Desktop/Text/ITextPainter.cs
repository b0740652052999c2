using System.Numerics;
using Tamber.Platform.Core;

namespace Tamber.Platform.Desktop.Text;

/// <summary>Draws and measures text for the renderer; a size is the line height in pixels.</summary>
internal interface ITextPainter : IDisposable
{
    void Draw(string text, Vector2 position, float size, Color color);

    Vector2 Measure(string text, float size);
}
