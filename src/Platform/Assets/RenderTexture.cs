using Tamber.Platform.Core;
using Tamber.Platform.Rendering;

namespace Tamber.Platform.Assets;

/// <summary>
/// An off-screen picture that the renderer draws into (<see cref="IRenderer.BeginTarget"/>) and that can
/// then be drawn like a texture. Its pixels live with the renderer: <see cref="IRenderer.ReadPixels"/>
/// copies them out where the backend draws any.
/// </summary>
public sealed class RenderTexture : Asset
{
    /// <summary>Larger sides than any screen needs would only exhaust memory.</summary>
    public const int MaxSide = 8192;

    public RenderTexture(int width, int height)
    {
        if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture's sides must be from 1 to {MaxSide} pixels, not {width}x{height}.");
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public override long ByteSize => (long)Width * Height * 4;

    /// <summary>What the texture is cleared to before each drawing into it.</summary>
    public Color ClearColor { get; set; } = Color.Clear;

    /// <summary>The renderer's own handle for the off-screen target; owned by the renderer.</summary>
    public object? GpuHandle { get; set; }

    /// <summary>Called when the texture is destroyed, so the renderer frees its target.</summary>
    public Action<RenderTexture>? ReleaseGpu { get; set; }

    protected override void OnDestroyed() => ReleaseGpu?.Invoke(this);
}
