namespace Tamber.Platform.Assets;

/// <summary>Base of every loadable engine object (textures, clips, materials, ...).</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    /// <summary>True after <see cref="Destroy"/>; a destroyed asset must not be used.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Bytes of content the asset holds in memory (pixels, samples, file bytes); 0 for small descriptive kinds.</summary>
    public virtual long ByteSize => 0;

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        OnDestroyed();
    }

    protected virtual void OnDestroyed() { }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
