namespace Tamber.Platform.Ui;

/// <summary>A gear's value on one page: a position for gear 1, an icon address for gear 7, nothing for gear 0.</summary>
public sealed record UiGearPage(string Page, int X = 0, int Y = 0, string? Icon = null);
