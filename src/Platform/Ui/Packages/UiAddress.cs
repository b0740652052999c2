namespace Tamber.Platform.Ui.Packages;

/// <summary>"ui://" addresses of package items: "ui://" + package + "/" + item, each by name or id.</summary>
public static class UiAddress
{
    public const string Prefix = "ui://";

    public static string Of(string package, string item) => Prefix + package + "/" + item;

    public static bool IsAddress(string? url) => url != null && url.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>Splits an address into package and item; false when it is not a well-formed address.</summary>
    public static bool TryParse(string? url, out string package, out string item)
    {
        package = item = "";
        if (!IsAddress(url)) return false;
        var rest = url!.AsSpan(Prefix.Length);
        var slash = rest.IndexOf('/');
        if (slash <= 0 || slash == rest.Length - 1) return false;
        package = rest[..slash].ToString();
        item = rest[(slash + 1)..].ToString();
        return true;
    }
}
