namespace Tamber.Shell.HotUpdate;

/// <summary>Where the update steps find their <see cref="IUpdatePrompts"/>: the boot layer connects the loading window when the shell loads.</summary>
public static class UpdatePrompts
{
    private static Func<IUpdatePrompts>? s_source;

    /// <summary>The current World's prompts.</summary>
    public static IUpdatePrompts Current =>
        s_source?.Invoke() ?? throw new InvalidOperationException("No update prompts are connected; the boot layer connects the loading window.");

    internal static void Connect(Func<IUpdatePrompts> source) => s_source = source;
}
