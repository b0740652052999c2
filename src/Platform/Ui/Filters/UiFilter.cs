namespace Tamber.Platform.Ui.Filters;

/// <summary>Changes how a display object and everything inside it is drawn: <see cref="UiColorFilter"/> or <see cref="UiBlurFilter"/>.</summary>
public abstract class UiFilter
{
    private protected UiFilter() { }
}
