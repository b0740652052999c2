namespace Tamber.Platform.Ui;

/// <summary>Who destroys an object that the resource hook handed to the toolkit.</summary>
public enum UiRelease
{
    /// <summary>The toolkit destroys it when its package is removed.</summary>
    Toolkit,

    /// <summary>Its owner does; the toolkit never destroys or unloads it.</summary>
    Owner,
}
