namespace Tamber.Platform.Scripting;

/// <summary>Answers the environment's two questions about a module that a script requires.</summary>
public interface IModuleLoader
{
    bool FileExists(string filepath);

    /// <summary>The module's source, or null when there is none; <paramref name="debugpath"/> names it for the debugger and in stack traces.</summary>
    string? ReadFile(string filepath, out string debugpath);
}
