/*
 * Turns one component item of a parsed package source into a UiComponentDefinition, checking
 * names, ranges and references on the way. Compile takes controllers first, then children in
 * source order, then transitions, which look up their targets among the finished children. Child
 * resolves the item a child shows through the package builder and leaves scrolling, transform,
 * gears and control settings to helpers. The first failed check ends the compile by throwing what
 * package.Fault returns, with a location text that narrows from the component to the child or
 * transition.
 */
using System.Globalization;
using Tamber.Content.UiPackages.Description;
using Tamber.Platform.Core;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Format;
using Tamber.Platform.Ui.Packages;
using Tamber.Platform.Ui.Tweens;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Content.UiPackages;

/// <summary>Compiles the controllers and children of one component item of a source.</summary>
internal sealed class UiChildCompiler(UiPackageModelBuilder package, UiItemSource component, string where)
{
    /// <summary>
    /// Kinds a child may state, matched without regard to case; the keys also fill the error
    /// message in Child. Button, progress bar, slider and scroll bar are absent because they are
    /// kinds of a component item, learned from the item a "component" child refers to.
    /// </summary>
    private static readonly Dictionary<string, UiObjectKind> s_kinds = new(StringComparer.OrdinalIgnoreCase)
    {
        ["picture"] = UiObjectKind.Picture,
        ["clip"] = UiObjectKind.Clip,
        ["graph"] = UiObjectKind.Graph,
        ["loader"] = UiObjectKind.Loader,
        ["text"] = UiObjectKind.Text,
        ["input"] = UiObjectKind.TextInput,
        ["component"] = UiObjectKind.Component,
        ["list"] = UiObjectKind.List,
        ["model"] = UiObjectKind.ModelLoader,
    };

    public UiComponentDefinition Compile()
    {
        var controllers = new List<UiControllerDefinition>();
        foreach (var c in component.Controllers)
        {
            if (string.IsNullOrEmpty(c.Name)) throw package.Fault($"{where}: a controller has no name");
            // With 3 pages, 0 to 2 pass. A controller without pages skips this check and keeps its
            // Selected value as given.
            if (c.Pages.Count > 0 && (c.Selected < 0 || c.Selected >= c.Pages.Count))
                throw package.Fault($"{where}: controller '{c.Name}' selects page {c.Selected} of {c.Pages.Count}");
            controllers.Add(new UiControllerDefinition(c.Name, c.Pages, c.Selected));
        }
        var children = new List<UiChildDefinition>();
        // The position is passed along because an unnamed child takes its name from it.
        for (var i = 0; i < component.Children.Count; i++) children.Add(Child(component.Children[i], i));
        return new UiComponentDefinition { Controllers = controllers, Children = children, Transitions = Transitions(children) };
    }

    private List<UiTransitionDefinition> Transitions(List<UiChildDefinition> children)
    {
        var transitions = new List<UiTransitionDefinition>();
        foreach (var t in component.Transitions)
        {
            if (string.IsNullOrEmpty(t.Name)) throw package.Fault($"{where}: a transition has no name");
            // Compares with the transitions compiled so far; the match is case-sensitive, so
            // "Show" and "show" are two transitions.
            if (transitions.Exists(x => x.Name == t.Name)) throw package.Fault($"{where}: transition '{t.Name}' is given twice");
            var at = $"{where}, transition '{t.Name}'";
            transitions.Add(new UiTransitionDefinition(t.Name, [.. t.Items.Select(i => TransitionItem(i, children, at))]));
        }
        return transitions;
    }

    private UiTransitionItem TransitionItem(UiTransitionItemSource i, List<UiChildDefinition> children, string at)
    {
        // Searches compiled children, not source ones, so a generated name such as "n0" is a valid
        // target too. A null target skips the search.
        if (i.Target != null && !children.Exists(c => c.Name == i.Target)) throw package.Fault($"{at}: the component has no child '{i.Target}'");
        if (i.Property == null) throw package.Fault($"{at}: an item needs a \"property\"");
        // The fallback only satisfies the signature here: a null property was refused just above.
        var property = Parse(i.Property, UiTweenProperty.X, at, "property");
        if (i.Time < 0 || i.Duration < 0) throw package.Fault($"{at}: \"time\" and \"duration\" are milliseconds from 0");
        // How many numbers the property takes; "from" and "to" are both held to it.
        var size = UiTweenProperties.KindOf(property) == UiTweenValueKind.Vector2 ? 2 : 1;
        var to = i.To is { } end ? TweenValue(end, size, at, "to") : throw package.Fault($"{at}: an item needs a \"to\" value");
        var from = i.From is { } start ? TweenValue(start, size, at, "from") : (UiTweenValue?)null;
        // Milliseconds become seconds, 250 giving 0.25; the float divisor keeps the fraction that
        // integer division would drop.
        return new UiTransitionItem(i.Target, property, i.Time / 1000f, i.Duration / 1000f, Parse(i.Ease, UiEase.QuadOut, at, "ease"), from, to);
    }

    /// <summary>A number, or an array of <paramref name="size"/> numbers ([x, y] for position and size).</summary>
    private UiTweenValue TweenValue(System.Text.Json.JsonElement e, int size, string at, string what)
    {
        // Anything but a number or an all-number array becomes an empty array, so the single
        // length check below refuses wrong types and wrong counts alike. A lone number has length
        // 1 and therefore fails for a two-number property.
        var numbers = e.ValueKind switch
        {
            System.Text.Json.JsonValueKind.Number => [e.GetSingle()],
            System.Text.Json.JsonValueKind.Array when e.EnumerateArray().All(x => x.ValueKind == System.Text.Json.JsonValueKind.Number) =>
                e.EnumerateArray().Select(x => x.GetSingle()).ToArray(),
            _ => Array.Empty<float>(),
        };
        if (numbers.Length != size) throw package.Fault($"{at}: \"{what}\" must be {(size == 1 ? "a number" : "[x, y]")}");
        return new UiTweenValue(numbers[0], size > 1 ? numbers[1] : 0);
    }

    private UiChildDefinition Child(UiChildSource c, int index)
    {
        // An unnamed third child becomes "n2".
        var name = c.Name ?? "n" + index;
        var at = $"{where}, child '{name}'";
        if (c.Kind == null || !s_kinds.TryGetValue(c.Kind, out var kind))
            throw package.Fault($"{at}: kind '{c.Kind}' is not one of {string.Join(", ", s_kinds.Keys)}");

        string? itemId = null, packageId = null;
        // Sizes left out stay 0 unless the child shows an item of this package, whose own size
        // then fills in each missing side separately.
        var width = c.Width ?? 0;
        var height = c.Height ?? 0;
        // Stays Component unless an item of this package says otherwise, and so decides below
        // whether button, progress bar or slider settings are compiled.
        UiObjectKind itemKind = UiObjectKind.Component;
        if (kind is UiObjectKind.Picture or UiObjectKind.Clip or UiObjectKind.Component)
        {
            if (c.Item == null) throw package.Fault($"{at}: a {c.Kind} child needs an \"item\"");
            // An address is split but not looked up, so no size is borrowed and no control
            // settings are compiled for it, even if the child gives some.
            if (UiAddress.TryParse(c.Item, out var otherPackage, out var otherItem))
            {
                (packageId, itemId) = (otherPackage, otherItem);
            }
            else
            {
                var item = package.FindItem(c.Item) ?? throw package.Fault($"{at}: '{c.Item}' is not an item of the package");
                var expected = kind switch { UiObjectKind.Picture => UiItemType.Picture, UiObjectKind.Clip => UiItemType.Clip, _ => UiItemType.Component };
                if (package.TypeOf(item) != expected) throw package.Fault($"{at}: '{c.Item}' is a {item.Type}, not a {expected}");
                // Catches only direct self-containment; longer loops are the business of
                // UiCycleCheck.
                if (item == component) throw package.Fault($"{at}: a component cannot contain itself");
                itemId = package.IdOf(item);
                var size = package.SizeOf(item);
                width = c.Width ?? size.Width;
                height = c.Height ?? size.Height;
                if (expected == UiItemType.Component) itemKind = package.ComponentKind(item, $"item '{item.Name}'");
            }
        }

        // For text and input children Url carries the font, the child's own url is ignored, and
        // the default colour is black instead of white. A button or slider item gets its
        // definition even when the child has no such block, built from the source class defaults;
        // a progress bar then gets maximum 100 and value 0.
        return new UiChildDefinition
        {
            Kind = kind,
            Name = name,
            ItemId = itemId,
            PackageId = packageId,
            X = c.X,
            Y = c.Y,
            Width = width,
            Height = height,
            Visible = c.Visible,
            Color = c.Color == null ? (kind is UiObjectKind.Text or UiObjectKind.TextInput ? Color.Black : Color.White) : ParseColor(c.Color, at),
            Url = kind is UiObjectKind.Text or UiObjectKind.TextInput ? c.Font : c.Url,
            Fill = Parse(c.Fill, UiFill.None, at, "fill"),
            Playing = c.Playing,
            FontSize = c.FontSize,
            Align = Parse(c.Align, UiAlign.Left, at, "align"),
            Text = c.Text,
            Layout = Parse(c.Layout, UiListLayout.Column, at, "layout"),
            Gap = c.Gap,
            DefaultItem = c.DefaultItem,
            Entries = [.. c.Entries.Select(e => new UiListEntryDefinition(e.Url, e.Title, e.Icon))],
            Button = itemKind == UiObjectKind.Button ? Button(c.Button ?? new UiButtonSource(), at) : null,
            ProgressBar = itemKind == UiObjectKind.ProgressBar ? new UiProgressBarDefinition(c.ProgressBar?.Max ?? 100, c.ProgressBar?.Value ?? 0) : null,
            Slider = itemKind == UiObjectKind.Slider ? Slider(c.Slider ?? new UiSliderSource(), at) : null,
            MaxLength = c.MaxLength >= 0 ? c.MaxLength : throw package.Fault($"{at}: maxLength {c.MaxLength} is below 0"),
            Scroll = Scroll(c, kind, at),
            Transform = Transform(c, at),
            Gears = Gears(c, at),
        };
    }

    private UiSliderDefinition Slider(UiSliderSource s, string at)
    {
        // The finite checks are needed because comparisons with NaN are false and would let it
        // through. The order check must precede Math.Clamp, which throws its own exception when
        // min exceeds max. Equal bounds pass, and a value of 150 in 0 to 100 becomes 100.
        if (!float.IsFinite(s.Min) || !float.IsFinite(s.Max) || s.Min > s.Max)
            throw package.Fault($"{at}: the slider's range {s.Min} to {s.Max} is not a range");
        return new UiSliderDefinition(s.Min, s.Max, Math.Clamp(s.Value, s.Min, s.Max), s.WholeNumbers);
    }

    private UiTransformDefinition? Transform(UiChildSource c, string at)
    {
        var t = new UiTransformDefinition(c.Rotation, c.ScaleX, c.ScaleY, c.PivotX, c.PivotY, c.SkewX, c.SkewY);
        if (!t.IsFinite) throw package.Fault($"{at}: rotation, scaleX, scaleY, pivotX, pivotY, skewX and skewY must be finite numbers");
        // Values that change nothing give null. The pivot counts in the comparison, so a pivot
        // alone still yields a definition.
        return t == new UiTransformDefinition(0, 1, 1, 0, 0, 0, 0) ? null : t;
    }

    private UiScrollDefinition? Scroll(UiChildSource c, UiObjectKind kind, string at)
    {
        // Leaving first keeps the kind check below from refusing children that never asked to
        // scroll.
        if (c.Scroll is not { } s) return null;
        if (kind is not (UiObjectKind.Component or UiObjectKind.List)) throw package.Fault($"{at}: only component and list children scroll");
        return new UiScrollDefinition(Parse(s.Direction, UiScrollDirection.Vertical, at, "scroll direction"), BarAddress(s.VerticalBar, at), BarAddress(s.HorizontalBar, at));
    }

    /// <summary>A scroll bar item of this package by name becomes its address; an address is kept.</summary>
    private string? BarAddress(string? bar, string at)
    {
        // Null and addresses return unchanged and unchecked; only a plain name is looked up and
        // tested.
        if (bar == null || UiAddress.IsAddress(bar)) return bar;
        var item = package.FindItem(bar) ?? throw package.Fault($"{at}: scroll bar '{bar}' is not an item of the package");
        // The type is tested first, so ComponentKind is asked only about components.
        if (package.TypeOf(item) != UiItemType.Component || package.ComponentKind(item, $"item '{item.Name}'") != UiObjectKind.ScrollBar)
            throw package.Fault($"{at}: '{bar}' is not a scrollBar component");
        return package.AddressOf(item);
    }

    /// <summary>
    /// A missing title colour stays null rather than taking a default here, unlike the child's own
    /// colour.
    /// </summary>
    private UiButtonDefinition Button(UiButtonSource b, string at) => new()
    {
        Title = b.Title,
        SelectedTitle = b.SelectedTitle,
        Icon = b.Icon,
        SelectedIcon = b.SelectedIcon,
        TitleColor = b.TitleColor == null ? null : ParseColor(b.TitleColor, at),
        TitleFontSize = b.TitleFontSize,
        Sound = b.Sound,
        SoundVolume = b.SoundVolume,
        Selected = b.Selected,
    };

    /// <summary>
    /// Adds at most one gear of each sort, in the order display, position, icon. Each goes through
    /// Controller, so a gear cannot name a controller or page the component lacks.
    /// </summary>
    private List<UiGearDefinition> Gears(UiChildSource c, string at)
    {
        var gears = new List<UiGearDefinition>();
        if (c.Display is { } d)
            gears.Add(new UiGearDefinition(UiFormat.DisplayGear, Controller(d.Controller, d.Pages, at), [.. d.Pages.Select(p => new UiGearPage(p))]));
        if (c.Position is { } p)
        {
            // Must run before the pages are built below, which read elements 0 and 1: a shorter
            // array would fail there without naming the child, and a third number would be
            // silently dropped.
            foreach (var (page, xy) in p.Pages)
                if (xy.Length != 2) throw package.Fault($"{at}: the position on page '{page}' must be [x, y]");
            gears.Add(new UiGearDefinition(UiFormat.PositionGear, Controller(p.Controller, p.Pages.Keys, at),
                [.. p.Pages.Select(kv => new UiGearPage(kv.Key, kv.Value[0], kv.Value[1]))]));
        }
        if (c.Icon is { } i)
            gears.Add(new UiGearDefinition(UiFormat.IconGear, Controller(i.Controller, i.Pages.Keys, at),
                [.. i.Pages.Select(kv => new UiGearPage(kv.Key, Icon: kv.Value))]));
        return gears;
    }

    /// <summary>
    /// Looks in the source's controllers, matching case exactly. Compile has already refused
    /// nameless controllers before any child is compiled, so a null name finds no match and faults,
    /// and the returned name is not null.
    /// </summary>
    private string Controller(string? name, IEnumerable<string> pages, string at)
    {
        var c = component.Controllers.FirstOrDefault(x => x.Name == name) ?? throw package.Fault($"{at}: the component has no controller '{name}'");
        foreach (var page in pages)
            if (!c.Pages.Contains(page)) throw package.Fault($"{at}: controller '{name}' has no page '{page}'");
        return c.Name!;
    }

    private T Parse<T>(string? text, T fallback, string at, string what) where T : struct, Enum
    {
        if (text == null) return fallback;
        // Enum.TryParse also accepts numeric text, so IsDefined is needed to refuse a number that
        // matches no member.
        return Enum.TryParse<T>(text, ignoreCase: true, out var v) && Enum.IsDefined(v)
            ? v
            : throw package.Fault($"{at}: {what} '{text}' is not one of {string.Join(", ", Enum.GetNames<T>()).ToLowerInvariant()}");
    }

    private Color ParseColor(string text, string at)
    {
        var hex = text.StartsWith('#') ? text[1..] : text;
        if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            // Six digits get an opaque alpha appended: "#FF8000" becomes FF8000FF, read from the
            // top byte down as red 255, green 128, blue 0, alpha 255. Eight digits already have
            // that layout.
            if (hex.Length == 6) v = v << 8 | 0xFF;
            return Color.FromRgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        throw package.Fault($"{at}: colour '{text}' is not #RRGGBB or #RRGGBBAA");
    }
}
