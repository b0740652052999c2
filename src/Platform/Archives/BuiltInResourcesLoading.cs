using Tamber.Platform.Storage;

namespace Tamber.Platform.Archives;

/// <summary>Decoding built-in resources lives here, above the asset kinds it makes; storage only finds and reads them.</summary>
public static class BuiltInResourcesLoading
{
    extension(BuiltInResources resources)
    {
        /// <summary>Starts reading and decoding the resource on the runtime's pool; poll or yield the answer.</summary>
        public BuiltInLoad LoadAsync(string name)
        {
            ArgumentNullException.ThrowIfNull(name);
            return new BuiltInLoad(name, resources.FindEntry, resources.ReadEntry);
        }
    }
}
