/*
 * Hands out a ushort index for each distinct string in order of first use; a repeat gets its
 * earlier index, and that index is the text's position in Strings.
 */
using Tamber.Platform.Ui.Packages;

namespace Tamber.Content.UiPackages.Description;

/// <summary>The strings of one description being written; each distinct string is stored once.</summary>
internal sealed class UiStringTable
{
    private readonly Dictionary<string, ushort> _indexes = new(StringComparer.Ordinal);

    public List<string> Strings { get; } = [];

    public ushort Reference(string? text)
    {
        if (text == null) return UiDataReader.NoString;
        if (_indexes.TryGetValue(text, out var index)) return index;
        // Keeps NoString itself from becoming an index, since null is reported with it.
        if (Strings.Count >= UiDataReader.NoString) throw new InvalidDataException($"A UI package holds at most {UiDataReader.NoString} distinct strings.");
        index = (ushort)Strings.Count;
        Strings.Add(text);
        _indexes.Add(text, index);
        return index;
    }
}
