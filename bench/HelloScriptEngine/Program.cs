/*
 * Prints a string that V8 itself concatenates, so output shows scripts execute.
 */
using Microsoft.ClearScript.V8;

using var engine = new V8ScriptEngine();
System.Console.WriteLine(engine.Evaluate("'hello from ' + 'the script engine'"));
