// Draws the demo game's pictures and writes its sounds beside this file.
// Run from this folder: dotnet run draw.cs
#:project ../../../../src/Content/Content.csproj

using Tamber.Content.Images;

var folder = Directory.GetCurrentDirectory();
// Level 1's target: a red disc with white rings; level 2's: a gold disc with a blue star-like centre.
Save("pictures/target.png", Target(96, [0xd8, 0x32, 0x32], [255, 255, 255]));
Save("level2/star.png", Target(72, [0xf2, 0xb8, 0x4b], [0x2a, 0x5c, 0xc8]));
Save("level2/sky.png", Sky(90, 146));
WriteWav("sounds/click.wav", Tone([1320], 0.06, 0.5));
// A short loop of four notes, quiet enough to sit under the clicks.
WriteWav("sounds/music.wav", Tone([392, 523.25, 659.25, 523.25], 0.4, 0.25));

void Save(string name, (int W, int H, byte[] Rgba) picture)
{
    Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, name))!);
    File.WriteAllBytes(Path.Combine(folder, name), PngWriter.Encode(picture.W, picture.H, picture.Rgba));
    Console.WriteLine($"{name}: {picture.W}x{picture.H}");
}

// Rings alternate between the two colours from the rim inwards; edges are smoothed over one pixel.
static (int, int, byte[]) Target(int size, int[] outer, int[] inner)
{
    var rgba = new byte[size * size * 4];
    var c = size / 2f;
    var ring = size / 8f;
    for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            float dx = x + 0.5f - c, dy = y + 0.5f - c;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            var cover = Math.Clamp(c - 1 - d + 0.5f, 0, 1);
            var colour = (int)((c - d) / ring) % 2 == 0 ? outer : inner;
            var i = (y * size + x) * 4;
            rgba[i] = (byte)colour[0];
            rgba[i + 1] = (byte)colour[1];
            rgba[i + 2] = (byte)colour[2];
            rgba[i + 3] = (byte)(cover * 255);
        }
    return (size, size, rgba);
}

// Level 2's backdrop, stretched over the field: a night sky from deep blue to violet with a few stars.
static (int, int, byte[]) Sky(int w, int h)
{
    var rgba = new byte[w * h * 4];
    var random = new Random(7);
    for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var t = y / (h - 1f);
            var i = (y * w + x) * 4;
            var star = random.Next(60) == 0;
            rgba[i] = star ? (byte)255 : (byte)(0x10 + 0x40 * t);
            rgba[i + 1] = star ? (byte)255 : (byte)(0x14 + 0x10 * t);
            rgba[i + 2] = star ? (byte)230 : (byte)(0x40 + 0x30 * t);
            rgba[i + 3] = 255;
        }
    return (w, h, rgba);
}

// Notes one after the other, each with a quick fade in and out so the loop does not click.
static short[] Tone(double[] notes, double seconds, double level)
{
    const int rate = 11025;
    var perNote = (int)(rate * seconds);
    var samples = new short[perNote * notes.Length];
    for (var n = 0; n < notes.Length; n++)
        for (var i = 0; i < perNote; i++)
        {
            var fade = Math.Min(1, Math.Min(i, perNote - i) / (rate * 0.01));
            samples[n * perNote + i] = (short)(Math.Sin(2 * Math.PI * notes[n] * i / rate) * level * fade * short.MaxValue);
        }
    return samples;
}

void WriteWav(string name, short[] samples)
{
    const int rate = 11025;
    var path = Path.Combine(folder, name);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    using var writer = new BinaryWriter(File.Create(path));
    writer.Write("RIFF"u8);
    writer.Write(36 + samples.Length * 2);
    writer.Write("WAVEfmt "u8);
    writer.Write(16);
    writer.Write((short)1);
    writer.Write((short)1);
    writer.Write(rate);
    writer.Write(rate * 2);
    writer.Write((short)2);
    writer.Write((short)16);
    writer.Write("data"u8);
    writer.Write(samples.Length * 2);
    foreach (var s in samples) writer.Write(s);
    Console.WriteLine($"{name}: {samples.Length / (double)rate:F2} s");
}
