namespace Tamber.Platform.Ui;

/// <summary>
/// Supplies a file of a package added by path: <paramref name="name"/> is the path without extension,
/// <paramref name="kind"/> what the toolkit needs (<c>byte[]</c> for descriptions, answered as <c>byte[]</c> or <see cref="Assets.TextData"/>; <see cref="Assets.Texture"/> for atlases).
/// Answers null when the file is not available.
/// </summary>
public delegate object? UiResourceHook(string name, string extension, Type kind, out UiRelease release);
