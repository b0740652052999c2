namespace Tamber.Shell.Script;

/// <summary>The scripts' entry function: <c>init</c> of "bootstrap.js", given the launcher.</summary>
public delegate void JavaScriptMain(JavaScriptLauncher launcher);
