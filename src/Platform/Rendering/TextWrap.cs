namespace Tamber.Platform.Rendering;

/// <summary>Breaks a text into lines that fit a width: at the last space that fits, else between characters (as CJK text needs).</summary>
internal static class TextWrap
{
    public static List<string> Lines(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var rest = paragraph;
            while (rest.Length > 0 && measure(rest) > maxWidth)
            {
                var fit = 1;
                while (fit < rest.Length && measure(rest[..(fit + 1)]) <= maxWidth) fit++;
                var space = rest.LastIndexOf(' ', Math.Min(fit, rest.Length - 1));
                var cut = space > 0 && fit < rest.Length ? space : fit;
                lines.Add(rest[..cut].TrimEnd());
                rest = rest[cut..].TrimStart();
            }
            lines.Add(rest);
        }
        return lines;
    }
}
