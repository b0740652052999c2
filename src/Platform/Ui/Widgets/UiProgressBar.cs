namespace Tamber.Platform.Ui.Widgets;

/// <summary>
/// A component that shows <see cref="Value"/> out of <see cref="Max"/>: its child "bar" is cut to that share of
/// its full width, and its child text "title", if any, shows the percentage.
/// </summary>
public sealed class UiProgressBar(UiToolkit toolkit) : UiComponent(toolkit)
{
    public const string BarChild = "bar";
    public const string TitleChild = "title";

    private double _max = 100;
    private double _value;
    private float _barFullWidth = -1;

    public double Max
    {
        get => _max;
        set
        {
            _max = value;
            Update();
        }
    }

    public double Value
    {
        get => _value;
        set
        {
            _value = value;
            Update();
        }
    }

    /// <summary>The share shown, from 0 to 1.</summary>
    public double Ratio => _max > 0 ? Math.Clamp(_value / _max, 0, 1) : 0;

    internal void Update()
    {
        if (GetChild(BarChild) is { } bar)
        {
            if (_barFullWidth < 0) _barFullWidth = bar.Width;
            bar.Width = (float)(_barFullWidth * Ratio);
        }
        if (GetChild(TitleChild) is UiText title) title.Text = Math.Round(Ratio * 100) + "%";
    }
}
