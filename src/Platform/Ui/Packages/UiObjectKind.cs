namespace Tamber.Platform.Ui.Packages;

/// <summary>Kinds of display objects in child records and of component items; the numbers are stored in package descriptions.</summary>
public enum UiObjectKind : byte
{
    Picture = 0,
    Clip = 1,
    Graph = 2,
    Loader = 4,
    Text = 6,
    TextInput = 8,
    Component = 9,
    List = 10,
    Button = 12,
    ProgressBar = 14,
    ScrollBar = 15,
    Slider = 16,
    ModelLoader = 18,
}
