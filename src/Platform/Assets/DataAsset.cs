namespace Tamber.Platform.Assets;

/// <summary>
/// Base of plain data assets whose type another layer defines and registers with
/// <see cref="Codecs.StoredKinds.RegisterDataAsset{T}"/>; their public fields are what archives store.
/// </summary>
public abstract class DataAsset : Asset;
