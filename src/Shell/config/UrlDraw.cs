namespace Tamber.Shell.Config;

/// <summary>The weighted choice over server addresses that every downloader makes, and the randomness it draws with.</summary>
public static class UrlDraw
{
    /// <summary>A uniformly random integer from 0 up to (not including) <paramref name="total"/>; 0 when the total is 0.</summary>
    public static int Uniform(int total) => total > 0 ? Random.Shared.Next(total) : 0;

    /// <summary>
    /// Draws r = <paramref name="draw"/>(T), T being the weight of the entries not skipped, and walks every entry in order
    /// with a running sum of the weights (skipped entries add theirs too): the index of the first entry not skipped whose
    /// running sum reaches r, or -1 when none does. With r = 0 the first entry not skipped is chosen even at weight 0.
    /// </summary>
    public static int Pick(IReadOnlyList<UrlEntry> list, Func<int, int> draw, Func<int, bool>? skip, out int drawn, out int total)
    {
        total = 0;
        for (var i = 0; i < list.Count; i++)
            if (skip == null || !skip(i)) total += list[i].random;
        drawn = draw(total);
        var sum = 0;
        for (var i = 0; i < list.Count; i++)
        {
            sum += list[i].random;
            if (sum >= drawn && (skip == null || !skip(i))) return i;
        }
        return -1;
    }

    /// <summary>What a caller answers when nothing was drawn: the first address, or "" for an empty list.</summary>
    public static string Fallback(IReadOnlyList<UrlEntry> list) => list.Count > 0 ? list[0].url : "";
}
