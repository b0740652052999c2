namespace Tamber.Platform.Core;

/// <summary>
/// What the layers above Core make of every World: the backend when the host gives none, the standard parts
/// (log, storage, scene, routines...) and the frame that runs them. The engine's composition root sets it once,
/// when the assembly loads, so that Core names none of the layers it serves.
/// </summary>
internal abstract class WorldParts
{
    internal static WorldParts? Engine { get; set; }

    internal abstract IBackend DefaultBackend();

    /// <summary>Makes the standard parts, in the order the World ends them backwards.</summary>
    internal abstract void Make(World world);

    /// <summary>One frame after the clock has moved on.</summary>
    internal abstract void RunFrame(World world);
}
