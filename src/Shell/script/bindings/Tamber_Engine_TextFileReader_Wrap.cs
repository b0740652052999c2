/*
 * Lets scripts read a text file line by line or to its end. The constructor turns the script's
 * name into a path through ScriptFiles.PathOf and opens a TextFileReader on it, and the members
 * forward to that reader. A script reads until endOfStream is true or readLine gives null, then
 * calls close.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Storage;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the text file reader.</summary>
internal static class Tamber_Engine_TextFileReader_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.Engine.TextFileReader", typeof(TextFileReader), Build);

    private static TextFileReader Of(object? self) => ScriptValues.Of<TextFileReader>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Reads a UTF-8 text file of the data folder; close() it when done.");
        c.Constructor((env, in a) => new TextFileReader(ScriptFiles.PathOf(Args.Str(a, 0))), new Param("name", ArgKind.Str));
        c.Doc("A name relative to App.dataPath, such as \"saves/slot1.txt\"; fails when the file does not exist.");
        c.Property("endOfStream", ArgKind.Bool, (env, self, in r) => r.Set(Of(self).EndOfStream));
        c.ValidatedMethod("readLine", ArgKind.Str, [[]], (env, self, in a, in r) => r.SetText(Of(self).ReadLine()));
        c.Doc("The next line without its line end, or null at the end.");
        c.ValidatedMethod("readToEnd", ArgKind.Str, [[]], (env, self, in a, in r) => r.Set(Of(self).ReadToEnd()));
        // close maps to Dispose, so the reader is released when the script says so, not at some
        // later collection.
        c.ValidatedMethod("close", ArgKind.Void, [[]], (env, self, in a, in r) => Of(self).Dispose());
    }
}
