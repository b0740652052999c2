using System.Globalization;

namespace Tamber.Shell.Config;

/// <summary>Dotted decimal versions compared piece by piece as integers; every version decision goes through here.</summary>
public static class VersionCompare
{
    /// <summary>1 when <paramref name="v1"/> is higher, −1 when lower, 0 when the common pieces are equal.</summary>
    public static int CompareVersion(string? v1, string? v2)
    {
        var empty1 = string.IsNullOrEmpty(v1);
        var empty2 = string.IsNullOrEmpty(v2);
        if (empty1 && empty2) return 0;
        if (empty2) return 1;
        if (empty1) return -1;
        var pieces1 = v1!.Split('.');
        var pieces2 = v2!.Split('.');
        for (var i = 0; i < pieces1.Length && i < pieces2.Length; i++)
        {
            var n1 = PieceValue(pieces1[i]);
            var n2 = PieceValue(pieces2[i]);
            if (n1 > n2) return 1;
            if (n1 < n2) return -1;
        }
        return 0;
    }

    /// <summary>The sum of the numeric pieces (1.2.3 gives 6).</summary>
    public static int ConvertToIntVersion(string? ver)
    {
        if (string.IsNullOrEmpty(ver)) return 0;
        var sum = 0;
        foreach (var piece in ver.Split('.'))
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) sum += n;
        return sum;
    }

    private static int PieceValue(string piece) =>
        int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
