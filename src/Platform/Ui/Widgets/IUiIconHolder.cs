namespace Tamber.Platform.Ui.Widgets;

/// <summary>An object that shows an icon address; gear 7 drives it.</summary>
public interface IUiIconHolder
{
    string? Icon { get; set; }
}
