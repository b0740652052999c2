namespace Tamber.EndToEnd.Tests.Player;

/// <summary>Screenshots stay beside the test binaries for a person to look at.</summary>
internal static class Screenshots
{
    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "screenshots", name);
}
