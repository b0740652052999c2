using Raylib_cs;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;

namespace Tamber.Platform.Desktop.Rendering;

/// <summary>
/// Off-screen targets: those of engine render textures (made on first use, freed when the texture is
/// destroyed, from any thread; the GL call is posted to the main thread) and a pool of scratch layers for blurs.
/// </summary>
internal sealed class GpuTargets : IDisposable
{
    private readonly Dictionary<uint, RenderTexture2D> _live = [];
    private readonly Dictionary<(int Width, int Height), Stack<RenderTexture2D>> _scratch = [];
    private MainThreadQueue? _mainThread;

    private sealed class Handle(GpuTargets owner, RenderTexture2D gpu)
    {
        public GpuTargets Owner { get; } = owner;
        public RenderTexture2D Gpu { get; } = gpu;
    }

    public int LiveCount => _live.Count;

    /// <summary>Without a queue, a destroyed texture's target stays until <see cref="Dispose"/>.</summary>
    public void Attach(MainThreadQueue mainThread) => _mainThread = mainThread;

    /// <summary>The target of <paramref name="texture"/>, made on first use; main thread only.</summary>
    public RenderTexture2D Get(RenderTexture texture)
    {
        if (texture.IsDestroyed) throw new ObjectDisposedException(texture.ToString(), $"{texture} was destroyed and cannot be drawn.");
        if (texture.GpuHandle is Handle handle && handle.Owner == this) return handle.Gpu;
        var gpu = Make(texture.Width, texture.Height);
        _live.Add(gpu.Id, gpu);
        texture.GpuHandle = new Handle(this, gpu);
        texture.ReleaseGpu = Release;
        return gpu;
    }

    /// <summary>The target of <paramref name="texture"/> when one was made, else null.</summary>
    public RenderTexture2D? Find(RenderTexture texture) => texture.GpuHandle is Handle handle && handle.Owner == this ? handle.Gpu : null;

    /// <summary>A scratch target of that size; give it back with <see cref="Return"/>.</summary>
    public RenderTexture2D Rent(int width, int height) =>
        _scratch.TryGetValue((width, height), out var free) && free.TryPop(out var target) ? target : Make(width, height);

    public void Return(RenderTexture2D target)
    {
        var key = (target.Texture.Width, target.Texture.Height);
        if (!_scratch.TryGetValue(key, out var free)) _scratch[key] = free = new Stack<RenderTexture2D>();
        free.Push(target);
    }

    /// <summary>Scratch targets of another size than the frame's are no longer wanted.</summary>
    public void TrimScratch(int width, int height)
    {
        foreach (var (key, free) in _scratch.ToArray())
        {
            if (key == (width, height)) continue;
            foreach (var t in free) Raylib.UnloadRenderTexture(t);
            _scratch.Remove(key);
        }
    }

    private static RenderTexture2D Make(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) throw new InvalidOperationException($"No {width}x{height} render target could be created.");
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    private void Release(RenderTexture texture)
    {
        if (texture.GpuHandle is not Handle handle || handle.Owner != this) return;
        texture.GpuHandle = null;
        var target = handle.Gpu;
        _mainThread?.Post(() => Free(target));
    }

    private void Free(RenderTexture2D target)
    {
        if (_live.Remove(target.Id)) Raylib.UnloadRenderTexture(target);
    }

    public void Dispose()
    {
        foreach (var t in _live.Values) Raylib.UnloadRenderTexture(t);
        _live.Clear();
        foreach (var free in _scratch.Values)
            foreach (var t in free) Raylib.UnloadRenderTexture(t);
        _scratch.Clear();
    }
}
