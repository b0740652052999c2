namespace Tamber.Platform.Rendering;

/// <summary>
/// A component that draws itself each frame while its object is active, in window pixels. Drawables are drawn
/// by <see cref="SortLayer"/>, then <see cref="SortOrder"/>, then scene order.
/// </summary>
public interface IDrawable
{
    void Draw(IRenderer renderer);

    int SortLayer => 0;

    int SortOrder => 0;

    /// <summary>True for what lives in the scene's plane and is seen through a <see cref="SceneCamera"/>; false for what sits on the screen (the UI).</summary>
    bool UsesCamera => false;
}
