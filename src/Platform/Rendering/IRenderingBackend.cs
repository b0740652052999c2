using Tamber.Platform.Core;

namespace Tamber.Platform.Rendering;

/// <summary>A backend that draws.</summary>
public interface IRenderingBackend
{
    IRenderer Renderer { get; }
}

/// <summary>The renderer of a World's backend.</summary>
public static class BackendRendering
{
    extension(IBackend backend)
    {
        /// <summary>What the backend draws with.</summary>
        public IRenderer Renderer => backend is IRenderingBackend drawing
            ? drawing.Renderer
            : throw new NotSupportedException($"{backend.GetType().Name} draws nothing: it has no renderer.");
    }
}
