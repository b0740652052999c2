/*
 * Reads a component's transitions one at a time as the caller enumerates, each with its items
 * already read and checked. Every transition is a short record holding a name, a count and one
 * nested short record per item. The caller's reader keeps the place between transitions, so it
 * must not be moved until the enumeration ends.
 */
using Tamber.Platform.Ui.Packages;
using Tamber.Platform.Ui.Tweens;

namespace Tamber.Platform.Ui.Format;

/// <summary>The transitions block of a component's data.</summary>
public static class UiTransitionRecords
{
    /// <summary>Bytes of one item's fixed part: the least an item's short record holds.</summary>
    private const int ItemBytes = UiFormat.StringSize + 1 + 4 + 4 + 1 + 1 + 16;

    /// <summary>The component's transitions; none when the data has no transitions block (descriptions written before it).</summary>
    public static IEnumerable<UiTransitionDefinition> Read(UiDataReader componentData)
    {
        if (!componentData.Seek(0, UiFormat.TransitionsBlock)) yield break;
        var count = componentData.ReadCount16(UiFormat.ShortRecordHead);
        for (var i = 0; i < count; i++)
        {
            var r = componentData.ReadShortRecord();
            var name = r.ReadString() ?? throw r.Malformed($"transition {i} has no name");
            // Checked before the array is allocated: an item takes at least 2 + 29 = 31 bytes, so
            // a count of 10 needs 310 bytes left.
            var items = new UiTransitionItem[r.ReadCount16(UiFormat.ShortRecordHead + ItemBytes)];
            for (var n = 0; n < items.Length; n++) items[n] = ReadItem(r.ReadShortRecord(), name);
            yield return new UiTransitionDefinition(name, items);
        }
    }

    private static UiTransitionItem ReadItem(UiDataReader r, string transition)
    {
        var target = r.ReadString();
        var property = (UiTweenProperty)r.ReadByte();
        if (!UiTweenProperties.IsDefined(property)) throw r.Malformed($"transition '{transition}' moves unknown property {(int)property}");
        var time = r.ReadInt32();
        var duration = r.ReadInt32();
        if (time < 0 || duration < 0) throw r.Malformed($"transition '{transition}' has a negative time or duration");
        var ease = (UiEase)r.ReadByte();
        if (!Enum.IsDefined(ease)) throw r.Malformed($"transition '{transition}' uses unknown ease {(int)ease}");
        // The flag byte is always there, but the 16-byte start value only when it is set, so
        // ItemBytes leaves that value out.
        UiTweenValue? from = r.ReadBool() ? ReadValue(r) : null;
        // Times are stored in milliseconds and kept in seconds: 1500 becomes 1.5. The end value is
        // read last, after any start value.
        return new UiTransitionItem(target, property, time / 1000f, duration / 1000f, ease, from, ReadValue(r));
    }

    private static UiTweenValue ReadValue(UiDataReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
