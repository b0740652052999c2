using System.Numerics;

namespace Tamber.Platform.Ui.Widgets;

/// <summary>Holds the address of a 3D model; the toolkit has no 3D drawing, so it keeps the address and shows nothing.</summary>
public sealed class UiModelLoader(UiToolkit toolkit) : UiObject(toolkit)
{
    public string? Url { get; set; }

    internal override void Draw(in UiDrawContext context, Vector2 parentOrigin, float alpha) { }
}
