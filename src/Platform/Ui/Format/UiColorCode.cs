/*
 * Packs a colour by byte shifts and unpacks it again; Read takes the number little-endian, so
 * 0x112233FF lies in the data as FF 33 22 11.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Ui.Packages;

namespace Tamber.Platform.Ui.Format;

/// <summary>Colours are stored as 32-bit 0xRRGGBBAA.</summary>
public static class UiColorCode
{
    public static uint Encode(Color c) => (uint)c.R8 << 24 | (uint)c.G8 << 16 | (uint)c.B8 << 8 | c.A8;

    public static Color Decode(uint v) => Color.FromRgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);

    public static Color Read(UiDataReader r) => Decode(r.ReadUInt32());
}
