// Draws the loading window's pictures beside this file (the splash is kept as it is).
// Run from this folder: dotnet run draw.cs
#:project ../../../../src/Content/Content.csproj

using Tamber.Content.Images;

var folder = Directory.GetCurrentDirectory();
Save("panel.png", RoundedBox(560, 340, 24, Rgb(0x24, 0x34, 0x5a, 240), Rgb(0x16, 0x20, 0x3a, 240), border: Rgb(0xe8, 0xc7, 0x7a, 200)));
Save("button_yes.png", RoundedBox(200, 72, 36, Rgb(0xf6, 0xcd, 0x6e, 255), Rgb(0xd9, 0x95, 0x2a, 255)));
Save("button_no.png", RoundedBox(200, 72, 36, Rgb(0x7a, 0x88, 0xa6, 255), Rgb(0x4a, 0x56, 0x72, 255)));
Save("track.png", RoundedBox(568, 26, 13, Rgb(0x0b, 0x12, 0x26, 190), Rgb(0x14, 0x1d, 0x36, 190), border: Rgb(255, 255, 255, 70)));
// The fills are cut to the bar's share, so they change only from top to bottom.
Save("fill.png", RoundedBox(560, 18, 0, Rgb(0xff, 0xe3, 0x94, 255), Rgb(0xee, 0x9e, 0x34, 255)));
Save("shine.png", RoundedBox(560, 6, 0, Rgb(255, 255, 255, 120), Rgb(255, 255, 255, 0)));
Save("icon_download.png", DownloadIcon(96));

void Save(string name, (int W, int H, byte[] Rgba) picture)
{
    File.WriteAllBytes(Path.Combine(folder, name), PngWriter.Encode(picture.W, picture.H, picture.Rgba));
    Console.WriteLine($"{name}: {picture.W}x{picture.H}");
}

static float[] Rgb(int r, int g, int b, int a) => [r / 255f, g / 255f, b / 255f, a / 255f];

static float[] Mix(float[] from, float[] to, float t) => [.. from.Zip(to, (a, b) => a + (b - a) * t)];

// Coverage of a rounded rectangle at a pixel centre, smoothed over one pixel.
static float Inside(float x, float y, int w, int h, int radius, float inset = 0)
{
    float r = Math.Max(radius - inset, 0);
    float dx = Math.Max(Math.Abs(x - w / 2f) - (w / 2f - inset - r), 0);
    float dy = Math.Max(Math.Abs(y - h / 2f) - (h / 2f - inset - r), 0);
    var edge = r > 0 ? MathF.Sqrt(dx * dx + dy * dy) - r : Math.Max(Math.Abs(x - w / 2f) - (w / 2f - inset), Math.Abs(y - h / 2f) - (h / 2f - inset));
    return Math.Clamp(0.5f - edge, 0, 1);
}

static (int, int, byte[]) RoundedBox(int w, int h, int radius, float[] top, float[] bottom, float[]? border = null)
{
    var rgba = new byte[w * h * 4];
    for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var colour = Mix(top, bottom, h > 1 ? y / (h - 1f) : 0);
            float px = x + 0.5f, py = y + 0.5f;
            if (border != null) colour = Mix(border, colour, Inside(px, py, w, h, radius, 2));
            Put(rgba, (y * w + x) * 4, colour, Inside(px, py, w, h, radius));
        }
    return (w, h, rgba);
}

static (int, int, byte[]) DownloadIcon(int size)
{
    var rgba = new byte[size * size * 4];
    float c = size / 2f, radius = size / 2f - 2;
    float[] gold = Rgb(0xf2, 0xb8, 0x4b, 255), white = Rgb(255, 255, 255, 255);
    for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            float px = x + 0.5f - c, py = y + 0.5f - c;
            var disc = Math.Clamp(radius - MathF.Sqrt(px * px + py * py) + 0.5f, 0, 1);
            // A down arrow: a stem and a head, then a tray under it.
            var stem = Math.Abs(px) < size * 0.07f && py > -size * 0.28f && py < size * 0.05f;
            var head = py >= 0 && py < size * 0.2f && Math.Abs(px) < size * 0.2f - py;
            var tray = py > size * 0.24f && py < size * 0.31f && Math.Abs(px) < size * 0.26f;
            Put(rgba, (y * size + x) * 4, stem || head || tray ? white : gold, disc);
        }
    return (size, size, rgba);
}

static void Put(byte[] rgba, int at, float[] colour, float coverage)
{
    for (var i = 0; i < 3; i++) rgba[at + i] = (byte)MathF.Round(colour[i] * 255);
    rgba[at + 3] = (byte)MathF.Round(colour[3] * coverage * 255);
}
