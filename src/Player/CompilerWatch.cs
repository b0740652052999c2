using System.Diagnostics;
using Tamber.Content.Projects;
using Tamber.Platform.Core;

namespace Tamber.Player;

/// <summary>
/// The project's TypeScript compiler watching its sources while the player runs: a save is compiled into the
/// scripts folder, whose watcher then restarts the scripts in place. It ends with the World.
/// </summary>
internal sealed class CompilerWatch(Process compiler) : IDisposable
{
    public static void Start(World world, GameProject project, TextWriter output)
    {
        try
        {
            var compiler = TypeScriptCompiler.Watch(project.Root, line => { lock (output) output.WriteLine("typescript: " + line); });
            world.Singleton(() => new CompilerWatch(compiler));
        }
        catch (IOException e)
        {
            // The build before the run compiled the scripts: without a watching compiler the run goes on, only without reloads.
            lock (output) output.WriteLine($"typescript: not watching {project.Root}: {e.Message}");
        }
    }

    public void Dispose()
    {
        try
        {
            compiler.Kill(entireProcessTree: true);
            compiler.WaitForExit(TimeSpan.FromSeconds(5));
        }
        catch (InvalidOperationException)
        {
            // It had ended already.
        }
        compiler.Dispose();
    }
}
