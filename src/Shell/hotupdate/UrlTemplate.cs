using System.Text;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.HotUpdate;

/// <summary>
/// Fills the numbered placeholders of a server address template, as composite formatting does ("{{" and
/// "}}" stand for braces). An address with a placeholder its user does not fill, or with an unbalanced
/// brace, would name the wrong server path: it is refused, logged with the address, and answers null.
/// </summary>
public static class UrlTemplate
{
    public static string? Fill(string template, params string?[] args)
    {
        var problem = TryFill(template, args, out var filled);
        if (problem == null) return filled;
        Debugger.LogError("地址模板无效 " + template + " (" + problem + ")");
        return null;
    }

    private static string? TryFill(string template, string?[] args, out string filled)
    {
        var sb = new StringBuilder(template.Length + 16);
        filled = "";
        for (var i = 0; i < template.Length; i++)
        {
            var c = template[i];
            if (c == '}')
            {
                if (i + 1 < template.Length && template[i + 1] == '}') { sb.Append('}'); i++; continue; }
                return "unbalanced '}' at " + i;
            }
            if (c != '{')
            {
                sb.Append(c);
                continue;
            }
            if (i + 1 < template.Length && template[i + 1] == '{') { sb.Append('{'); i++; continue; }
            var close = template.IndexOf('}', i + 1);
            if (close < 0) return "unbalanced '{' at " + i;
            var inner = template.AsSpan(i + 1, close - i - 1);
            if (inner.Length == 0 || inner.Length > 9 || !int.TryParse(inner, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index))
                return "placeholder {" + inner.ToString() + "} is not a plain number";
            if (index >= args.Length) return "placeholder {" + index + "} is not filled here (" + args.Length + " value(s))";
            sb.Append(args[index]);
            i = close;
        }
        filled = sb.ToString();
        return null;
    }
}
