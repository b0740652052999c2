/*
 * Records a World's log by taking over its one Receiver from construction on; a later assignment
 * to Receiver ends the recording unless the new delegate passes lines on to this one.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Logging;

namespace Tamber.Shell.Tests;

/// <summary>Keeps every line that reaches a World's engine log, with its level.</summary>
internal sealed class LogRecorder
{
    public LogRecorder(World world) => world.Log.Receiver = (text, _, kind) => Lines.Add((text, kind));

    public List<(string Text, LogKind Kind)> Lines { get; } = [];

    public bool Has(LogKind kind, string part) => Lines.Any(l => l.Kind == kind && l.Text.Contains(part, StringComparison.Ordinal));

    /// <summary>
    /// Exceptions are logged under a kind of their own, so both kinds are searched.
    /// </summary>
    public bool HasError(string part) => Has(LogKind.Error, part) || Has(LogKind.Exception, part);

    public string All => string.Join('\n', Lines.Select(l => $"{l.Kind}: {l.Text}"));
}
