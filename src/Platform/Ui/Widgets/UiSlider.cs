namespace Tamber.Platform.Ui.Widgets;

/// <summary>
/// A component that picks a value from <see cref="Min"/> to <see cref="Max"/> along its width: its child
/// "bar" is cut to the value's share of its full width (like a progress bar), its child "grip" is centred on
/// the value, and a press or drag across the slider sets the value under the pointer.
/// </summary>
public sealed class UiSlider(UiToolkit toolkit) : UiComponent(toolkit)
{
    public const string BarChild = "bar";
    public const string GripChild = "grip";

    private double _min;
    private double _max = 100;
    private double _value;
    private float _barFullWidth = -1;

    /// <summary>Setting it above <see cref="Max"/> raises the maximum with it; the value stays within.</summary>
    public double Min
    {
        get => _min;
        set
        {
            _min = Finite(value, nameof(Min));
            if (_max < _min) _max = _min;
            SetValue(_value, raise: false);
        }
    }

    /// <summary>Setting it below <see cref="Min"/> lowers the minimum with it; the value stays within.</summary>
    public double Max
    {
        get => _max;
        set
        {
            _max = Finite(value, nameof(Max));
            if (_min > _max) _min = _max;
            SetValue(_value, raise: false);
        }
    }

    /// <summary>Clamped to <see cref="Min"/>..<see cref="Max"/> (and rounded when <see cref="WholeNumbers"/>).</summary>
    public double Value
    {
        get => _value;
        set => SetValue(Finite(value, nameof(Value)), raise: false);
    }

    public bool WholeNumbers { get; set; }

    /// <summary>The value's share of the range, 0 to 1.</summary>
    public double Ratio => _max > _min ? (_value - _min) / (_max - _min) : 0;

    /// <summary>Raised when a press or drag changes the value (not when code sets it).</summary>
    public event Action? Changed;

    /// <summary>Sets the value under a pointer at <paramref name="localX"/> design units from the slider's left edge.</summary>
    public void PointAt(float localX)
    {
        var (left, width) = Track();
        var share = width > 0 ? Math.Clamp((localX - left) / width, 0, 1) : 0;
        SetValue(_min + share * (_max - _min), raise: true);
    }

    private (float Left, float Width) Track()
    {
        if (GetChild(BarChild) is not { } bar) return (0, Width);
        if (_barFullWidth < 0) _barFullWidth = bar.Width;
        return (bar.X, _barFullWidth);
    }

    private void SetValue(double value, bool raise)
    {
        value = Math.Clamp(value, _min, _max);
        // A range without a whole number in it keeps the value as it is.
        if (WholeNumbers && Math.Ceiling(_min) <= Math.Floor(_max)) value = Math.Clamp(Math.Round(value), Math.Ceiling(_min), Math.Floor(_max));
        var changed = value != _value;
        _value = value;
        Update();
        if (changed && raise) Changed?.Invoke();
    }

    internal void Update()
    {
        var (left, width) = Track();
        var reach = (float)(width * Ratio);
        if (GetChild(BarChild) is { } bar) bar.Width = reach;
        if (GetChild(GripChild) is { } grip) grip.X = left + reach - grip.Width / 2;
    }

    private static double Finite(double value, string name) =>
        double.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, $"A slider's {name} must be a finite number, not {value}.");
}
