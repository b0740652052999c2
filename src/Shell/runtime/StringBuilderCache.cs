/*
 * Keeps at most one spare StringBuilder per thread: Acquire hands it out or makes a new one, and
 * GetStringAndRelease copies the text out before giving the builder back.
 */
using System.Text;

namespace Tamber.Shell.Runtime;

/// <summary>One reusable text builder per thread, so formatting a log line allocates only the finished text.</summary>
public static class StringBuilderCache
{
    public const int MAX_BUILDER_SIZE = 512;

    [ThreadStatic]
    private static StringBuilder? _cache;

    public static StringBuilder Acquire(int capacity = 16)
    {
        var kept = _cache;
        if (kept != null && kept.Capacity >= capacity)
        {
            // Emptied so that a nested Acquire on this thread gets another builder, not the one in
            // use.
            _cache = null;
            kept.Clear();
            return kept;
        }
        return new StringBuilder(capacity);
    }

    public static void Release(StringBuilder sb)
    {
        if (sb.Capacity <= MAX_BUILDER_SIZE) _cache = sb;
    }

    public static string GetStringAndRelease(StringBuilder sb)
    {
        var text = sb.ToString();
        Release(sb);
        return text;
    }
}
