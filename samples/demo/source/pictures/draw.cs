// Draws the loading window's pictures beside this file (the splash is kept as it is), and the
// percentage's picture font into digits/ from a Latin TrueType font.
// Run from this folder: dotnet run draw.cs [latin-font.ttf]
#:project ../../../../src/Content/Content.csproj
#:project ../../../../src/Platform.Desktop/Platform.Desktop.csproj

using Tamber.Content.Images;
using Tamber.Platform.Desktop.Text;

var folder = Directory.GetCurrentDirectory();
var latinFont = args.Length > 0 ? args[0] : "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
// Panels are opaque: what lies under them must not show through.
Save("panel.png", RoundedBox(640, 340, 24, Rgb(0x24, 0x34, 0x5a, 255), Rgb(0x16, 0x20, 0x3a, 255), border: Rgb(0xe8, 0xc7, 0x7a, 255)));
Save("button_yes.png", RoundedBox(200, 72, 36, Rgb(0xf6, 0xcd, 0x6e, 255), Rgb(0xd9, 0x95, 0x2a, 255)));
Save("button_no.png", RoundedBox(200, 72, 36, Rgb(0x7a, 0x88, 0xa6, 255), Rgb(0x4a, 0x56, 0x72, 255)));
Save("track.png", RoundedBox(568, 26, 13, Rgb(0x0b, 0x12, 0x26, 190), Rgb(0x14, 0x1d, 0x36, 190), border: Rgb(255, 255, 255, 70)));
// The fills are cut to the bar's share, so they change only from top to bottom.
Save("fill.png", RoundedBox(560, 18, 0, Rgb(0xff, 0xe3, 0x94, 255), Rgb(0xee, 0x9e, 0x34, 255)));
Save("shine.png", RoundedBox(560, 6, 0, Rgb(255, 255, 255, 120), Rgb(255, 255, 255, 0)));
Save("icon_download.png", DownloadIcon(96));
using (var font = TrueTypeFont.Load(latinFont))
{
    Save("logo.png", Line(font, "TAMBER", 96, shadow: 4));
    foreach (var c in "0123456789%")
        Save(Path.Combine("digits", (c == '%' ? "percent" : c.ToString()) + ".png"), Line(font, c.ToString(), 32, shadow: 0));
}

void Save(string name, (int W, int H, byte[] Rgba) picture)
{
    // Creates the subfolder for names such as digits/0.png, since writing a file does not create
    // one.
    Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, name))!);
    File.WriteAllBytes(Path.Combine(folder, name), PngWriter.Encode(picture.W, picture.H, picture.Rgba));
    Console.WriteLine($"{name}: {picture.W}x{picture.H}");
}

// Channels become fractions of 1, the range Mix and Put work in.
static float[] Rgb(int r, int g, int b, int a) => [r / 255f, g / 255f, b / 255f, a / 255f];

// Blends alpha along with the colour: t = 0 gives from, t = 1 gives to.
static float[] Mix(float[] from, float[] to, float t) => [.. from.Zip(to, (a, b) => a + (b - a) * t)];

// Coverage of a rounded rectangle at a pixel centre, smoothed over one pixel.
static float Inside(float x, float y, int w, int h, int radius, float inset = 0)
{
    // The corner shrinks with the inset so both outlines keep the same centre: radius 24 with
    // inset 2 gives 22.
    float r = Math.Max(radius - inset, 0);
    // How far the pixel lies past the straight part of the box, zero within it, so only corners
    // measure a diagonal distance.
    float dx = Math.Max(Math.Abs(x - w / 2f) - (w / 2f - inset - r), 0);
    float dy = Math.Max(Math.Abs(y - h / 2f) - (h / 2f - inset - r), 0);
    // Negative inside the shape. A square box needs its own formula: with r = 0 the first would
    // give 0 at every inner pixel, and so half coverage.
    var edge = r > 0 ? MathF.Sqrt(dx * dx + dy * dy) - r : Math.Max(Math.Abs(x - w / 2f) - (w / 2f - inset), Math.Abs(y - h / 2f) - (h / 2f - inset));
    return Math.Clamp(0.5f - edge, 0, 1);
}

static (int, int, byte[]) RoundedBox(int w, int h, int radius, float[] top, float[] bottom, float[]? border = null)
{
    var rgba = new byte[w * h * 4];
    for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // The top row gets t = 0 and the bottom row t = 1; the test avoids dividing by zero
            // for a single row.
            var colour = Mix(top, bottom, h > 1 ? y / (h - 1f) : 0);
            float px = x + 0.5f, py = y + 0.5f;
            // Pixels outside the outline inset by 2 take the border colour: on a straight side,
            // centres at 0.5 and 1.5 are border and 2.5 is fill.
            if (border != null) colour = Mix(border, colour, Inside(px, py, w, h, radius, 2));
            Put(rgba, (y * w + x) * 4, colour, Inside(px, py, w, h, radius));
        }
    return (w, h, rgba);
}

static (int, int, byte[]) DownloadIcon(int size)
{
    var rgba = new byte[size * size * 4];
    // Two pixels short of the edge, so the disc's smoothed rim is not cut off by the picture.
    float c = size / 2f, radius = size / 2f - 2;
    float[] gold = Rgb(0xf2, 0xb8, 0x4b, 255), white = Rgb(255, 255, 255, 255);
    for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            float px = x + 0.5f - c, py = y + 0.5f - c;
            var disc = Math.Clamp(radius - MathF.Sqrt(px * px + py * py) + 0.5f, 0, 1);
            // A down arrow: a stem and a head, then a tray under it.
            var stem = Math.Abs(px) < size * 0.07f && py > -size * 0.28f && py < size * 0.05f;
            // The half-width shrinks by one pixel per row, making a downward point: for size 96 it
            // goes from 19.2 to 0.
            var head = py >= 0 && py < size * 0.2f && Math.Abs(px) < size * 0.2f - py;
            var tray = py > size * 0.24f && py < size * 0.31f && Math.Abs(px) < size * 0.26f;
            Put(rgba, (y * size + x) * 4, stem || head || tray ? white : gold, disc);
        }
    return (size, size, rgba);
}

// A line of white text as high as the line and as wide as its advances, so glyphs line up on the
// baseline; with a shadow, a soft dark copy lies under it, offset down and right.
static (int, int, byte[]) Line(TrueTypeFont font, string text, int lineHeight, int shadow)
{
    var scale = font.ScaleForLineHeight(lineHeight);
    var glyphs = text.Select(c => font.GlyphIndex(c)).ToArray();
    var w = (int)MathF.Ceiling(glyphs.Sum(font.Advance) * scale) + shadow * 2;
    var h = lineHeight + shadow * 2;
    var baseline = (int)MathF.Round(font.Ascent * scale);
    var white = new float[w * h];
    var pen = 0f;
    for (var i = 0; i < glyphs.Length; i++)
    {
        var bitmap = font.Rasterise(glyphs[i], scale);
        for (var y = 0; y < bitmap.Height; y++)
            for (var x = 0; x < bitmap.Width; x++)
            {
                int px = (int)pen + x + bitmap.OffsetX, py = y + baseline + bitmap.OffsetY;
                if (px >= 0 && px < w && py >= 0 && py < h)
                    white[py * w + px] = Math.Max(white[py * w + px], bitmap.Coverage[y * bitmap.Width + x] / 255f);
            }
        pen += (font.Advance(glyphs[i]) + (i + 1 < glyphs.Length ? font.Kerning(glyphs[i], glyphs[i + 1]) : 0)) * scale;
    }
    var rgba = new byte[w * h * 4];
    for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var cover = white[y * w + x];
            var dark = shadow > 0 ? Blurred(white, w, h, x - shadow, y - shadow, shadow) * 0.6f : 0;
            var alpha = cover + dark * (1 - cover);
            var grey = alpha > 0 ? cover / alpha : 0;
            Put(rgba, (y * w + x) * 4, [grey, grey, grey, 1], alpha);
        }
    return (w, h, rgba);
}

// Averages a square of 2 * radius + 1 pixels a side. Pixels outside the picture count as empty but
// still enter n, so the shadow fades at the borders.
static float Blurred(float[] cover, int w, int h, int cx, int cy, int radius)
{
    float sum = 0;
    var n = 0;
    for (var y = cy - radius; y <= cy + radius; y++)
        for (var x = cx - radius; x <= cx + radius; x++, n++)
            if (x >= 0 && x < w && y >= 0 && y < h) sum += cover[y * w + x];
    return sum / n;
}

// Coverage scales only the alpha and leaves the colour at full strength: alpha 240 at half
// coverage is stored as 120.
static void Put(byte[] rgba, int at, float[] colour, float coverage)
{
    for (var i = 0; i < 3; i++) rgba[at + i] = (byte)MathF.Round(colour[i] * 255);
    rgba[at + 3] = (byte)MathF.Round(colour[3] * coverage * 255);
}
