using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Net;
using System.Numerics;
using Tamber.Content.Payloads;
using Tamber.Content.Publishing;
using Tamber.Formats.Signatures;

namespace Tamber.Tools;

/// <summary>
/// Checks on option and argument values that run while the command line is parsed, so that a bad value is a
/// usage error naming the option (exit code 2) before any work starts.
/// </summary>
internal static class ValueRules
{
    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<T> Within<T>(this Option<T> option, T min, T max) where T : struct, INumber<T>, IMinMaxValue<T>
    {
        option.CustomParser = result => Number(result, option.Name, min, max) ?? default;
        return option;
    }

    /// <summary>When given, a number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<T?> Within<T>(this Option<T?> option, T min, T max) where T : struct, INumber<T>, IMinMaxValue<T>
    {
        option.CustomParser = result => Number(result, option.Name, min, max);
        return option;
    }

    /// <summary>Each value given must pass <paramref name="problem"/>, which names what is wrong with it or returns null.</summary>
    public static Option<T> Must<T>(this Option<T> option, Func<string, string?> problem)
    {
        option.Validators.Add(result => Check(result, option.Name, problem));
        return option;
    }

    public static Argument<T> Must<T>(this Argument<T> argument, Func<string, string?> problem)
    {
        argument.Validators.Add(result => Check(result, $"<{argument.Name}>", problem));
        return argument;
    }

    public static string? ExistingFile(string path) => File.Exists(path) ? null : $"no file at '{path}'";

    public static string? ExistingFolder(string path) => Directory.Exists(path) ? null : $"no folder at '{path}'";

    public static string? ExistingFileOrFolder(string path) => File.Exists(path) || Directory.Exists(path) ? null : $"no file or folder at '{path}'";

    public static string? IpAddress(string text) => IPAddress.TryParse(text, out _) ? null : $"'{text}' is not an IP address such as 127.0.0.1 or ::1";

    public static string? HttpAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? null
            : $"'{text}' is not an http or https address";

    /// <summary>An nginx listen address: a port, or a host and port such as 127.0.0.1:8081 or [::1]:8081.</summary>
    public static string? ListenAddress(string text)
    {
        var colon = text.LastIndexOf(':');
        var host = colon < 0 ? "" : text[..colon];
        var hostOk = colon < 0 || (host.StartsWith('[') && host.EndsWith(']') ? IPAddress.TryParse(host[1..^1], out _) : Uri.CheckHostName(host) is UriHostNameType.Dns or UriHostNameType.IPv4);
        return hostOk && int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and <= 65535
            ? null
            : $"'{text}' is not a port or a host and port such as 127.0.0.1:8081";
    }

    public static string? DottedVersion(string text) => PublishVersions.IsDotted(text) ? null : $"'{text}' is not a dotted version such as 1.0.2";

    public static string? AesKey(string text) => PayloadWriter.TextKeyProblem(text);

    public static string? KeyId(string text) => VerificationKeys.KeyIdProblem(text);

    private static T? Number<T>(ArgumentResult result, string name, T min, T max) where T : struct, INumber<T>, IMinMaxValue<T>
    {
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[0].Value;
        if (T.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max) return value;
        result.AddError($"{name}: '{text}' is not {Range(min, max)}.");
        return null;
    }

    private static string Range<T>(T min, T max) where T : struct, INumber<T>, IMinMaxValue<T>
    {
        static string Text(T value) => value.ToString(null, CultureInfo.InvariantCulture);
        if (max != T.MaxValue) return $"a number from {Text(min)} to {Text(max)}";
        return min == T.MinValue ? "a number" : $"a number of {Text(min)} or more";
    }

    private static void Check(SymbolResult result, string name, Func<string, string?> problem)
    {
        foreach (var token in result.Tokens)
            if (problem(token.Value) is { } text) result.AddError($"{name}: {text}.");
    }
}
