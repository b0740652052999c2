using System.Runtime.ExceptionServices;

/// <summary>
/// A startup hook (the runtime looks for this name outside any namespace) that prints every first-chance exception
/// of the process to standard error, with where it was raised, so a test can tell a start that throws and catches
/// on its way from one that does not.
/// </summary>
internal static class StartupHook
{
    public const string Prefix = "first-chance exception: ";

    public static void Initialize() => AppDomain.CurrentDomain.FirstChanceException += Report;

    private static void Report(object? sender, FirstChanceExceptionEventArgs e)
    {
        var where = new System.Diagnostics.StackTrace(1, fNeedFileInfo: false).ToString().Replace('\n', '|');
        Console.Out.WriteLine(Prefix + e.Exception.GetType().FullName + ": " + e.Exception.Message.Replace('\n', ' ') + " | " + where);
    }
}
