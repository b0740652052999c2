using Raylib_cs;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;

namespace Tamber.Platform.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures: uploaded on first draw, re-uploaded when the texture's revision moves on,
/// freed when the texture is destroyed (from any thread; the GL call is posted to the main thread).
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly HashSet<uint> _live = [];
    private MainThreadQueue? _mainThread;

    private sealed class Handle(GpuTextures owner, Texture2D gpu, int revision)
    {
        public GpuTextures Owner { get; } = owner;
        public Texture2D Gpu { get; } = gpu;
        public int Revision { get; set; } = revision;
    }

    public int LiveCount => _live.Count;

    /// <summary>Without a queue, a destroyed texture's copy stays until <see cref="Dispose"/>.</summary>
    public void Attach(MainThreadQueue mainThread) => _mainThread = mainThread;

    /// <summary>The GPU copy of <paramref name="texture"/>, current with its pixels; main thread only.</summary>
    public Texture2D Get(Texture texture)
    {
        if (texture.IsDestroyed) throw new ObjectDisposedException(texture.ToString(), $"{texture} was destroyed and cannot be drawn.");
        if (texture.GpuHandle is Handle handle && handle.Owner == this)
        {
            if (handle.Revision != texture.Revision)
            {
                fixed (byte* pixels = texture.Pixels) Raylib.UpdateTexture(handle.Gpu, pixels);
                handle.Revision = texture.Revision;
            }
            return handle.Gpu;
        }
        var gpu = Upload(texture);
        texture.GpuHandle = new Handle(this, gpu, texture.Revision);
        texture.ReleaseGpu = Release;
        return gpu;
    }

    private Texture2D Upload(Texture texture)
    {
        uint id;
        fixed (byte* pixels = texture.Pixels)
            id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) throw new InvalidOperationException($"{texture} ({texture.Width}x{texture.Height}) could not be uploaded to the GPU.");
        _live.Add(id);
        var gpu = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    private void Release(Texture texture)
    {
        if (texture.GpuHandle is not Handle handle || handle.Owner != this) return;
        texture.GpuHandle = null;
        var id = handle.Gpu.Id;
        _mainThread?.Post(() => Free(id));
    }

    private void Free(uint id)
    {
        if (_live.Remove(id)) Rlgl.UnloadTexture(id);
    }

    public void Dispose()
    {
        foreach (var id in _live) Rlgl.UnloadTexture(id);
        _live.Clear();
    }
}
