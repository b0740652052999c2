namespace Tamber.Platform.Rendering;

/// <summary>A component that draws itself each frame; drawn in scene order while its object is active.</summary>
public interface IDrawable
{
    void Draw(IRenderer renderer);
}
