/*
 * Yields frames and glyphs lazily from the caller's reader, whose position is the only cursor, so
 * that reader must not be moved until the enumeration ends. Malformed data throws during the
 * enumeration, not at the call.
 */
using Tamber.Platform.Ui.Packages;

namespace Tamber.Platform.Ui.Format;

/// <summary>The short records of a clip's frames and a picture font's glyphs.</summary>
public static class UiItemRecords
{
    public static IEnumerable<UiClipFrameDefinition> Frames(UiDataReader clipData)
    {
        if (!clipData.Seek(0, UiFormat.FramesBlock)) yield break;
        var count = clipData.ReadCount16(UiFormat.ShortRecordHead);
        for (var i = 0; i < count; i++)
        {
            // Fields are read from the record's own reader, so extra bytes at its end are skipped
            // and the next frame still starts correctly.
            var r = clipData.ReadShortRecord();
            yield return new UiClipFrameDefinition(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadString());
        }
    }

    public static IEnumerable<UiGlyphDefinition> Glyphs(UiDataReader fontData)
    {
        if (!fontData.Seek(0, UiFormat.GlyphsBlock)) yield break;
        var count = fontData.ReadCount32(UiFormat.ShortRecordHead);
        for (var i = 0; i < count; i++)
        {
            var r = fontData.ReadShortRecord();
            yield return new UiGlyphDefinition((char)r.ReadUInt16(), r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
        }
    }
}
