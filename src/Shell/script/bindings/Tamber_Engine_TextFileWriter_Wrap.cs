/*
 * Lets scripts write a text file of the data folder. The constructor resolves the name through
 * ScriptFiles.PathOf and creates a TextFileWriter, to which write, writeLine, flush and close
 * forward. Written text reaches the file at flush or close, so a script should finish with close.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Storage;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the text file writer.</summary>
internal static class Tamber_Engine_TextFileWriter_Wrap
{
    /// <summary>
    /// Text below is initialised after this property and used in Build, so Build must not run
    /// during static initialisation.
    /// </summary>
    public static ClassBinding Binding { get; } = new("Tamber.Engine.TextFileWriter", typeof(TextFileWriter), Build);

    private static readonly Param Text = new("text", ArgKind.Str);

    private static TextFileWriter Of(object? self) => ScriptValues.Of<TextFileWriter>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Writes a UTF-8 text file of the data folder. The file is replaced whole at each flush() and at close(), so it is never left half-written.");
        c.Constructor((env, in a) => new TextFileWriter(ScriptFiles.PathOf(Args.Str(a, 0)), Args.Bool(a, 1)), new("name", ArgKind.Str), new("append", ArgKind.Bool));
        c.Doc("A name relative to App.dataPath; with append, the file's current text is kept in front.");
        c.ValidatedMethod("write", ArgKind.Void, [[Text]], (env, self, in a, in r) => Of(self).Write(Args.Str(a, 0)));
        c.ValidatedMethod("writeLine", ArgKind.Void, [[Text]], (env, self, in a, in r) => Of(self).WriteLine(Args.Str(a, 0)));
        c.ValidatedMethod("flush", ArgKind.Void, [[]], (env, self, in a, in r) => Of(self).Flush());
        // Dispose makes the last replacement of the file, so text written since the previous flush
        // depends on this call.
        c.ValidatedMethod("close", ArgKind.Void, [[]], (env, self, in a, in r) => Of(self).Dispose());
    }
}
