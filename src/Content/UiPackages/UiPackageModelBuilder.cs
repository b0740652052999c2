/*
 * Turns a parsed package source into the in-memory model that UiPackageCompiler then writes to
 * disk. Build first registers the items by name and id and has UiCycleCheck refuse components that
 * contain each other, then compiles the items one by one. Pictures read along the way go through
 * LoadPicture, which caches them and hands them to the packer, so atlas pages and sprite positions
 * are worked out only after the last item. UiCycleCheck and UiChildCompiler receive the builder
 * itself and call back into its lookups. The fields accumulate during the run, so an instance
 * serves one Build; a second would find the item names already taken.
 */
using Tamber.Content.UiPackages.Description;
using Tamber.Platform.Assets;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Format;

namespace Tamber.Content.UiPackages;

/// <summary>One compile of a source: items, pictures packed into atlases, sprites and components.</summary>
internal sealed class UiPackageModelBuilder(UiPackageSource source, string baseFolder, string origin, Action<string>? progress)
{
    /// <summary>
    /// Keys ignore case, so "Picture" and "picture" give the same type. Atlas has no entry because
    /// Build creates those items itself, one per packed page.
    /// </summary>
    private static readonly Dictionary<string, UiItemType> s_types = new(StringComparer.OrdinalIgnoreCase)
    {
        ["picture"] = UiItemType.Picture,
        ["clip"] = UiItemType.Clip,
        ["sound"] = UiItemType.Sound,
        ["component"] = UiItemType.Component,
        ["font"] = UiItemType.Font,
        ["vector"] = UiItemType.VectorAnimation,
        ["file"] = UiItemType.File,
        ["skeleton"] = UiItemType.Skeleton,
        ["armature"] = UiItemType.Armature,
    };

    private static readonly Dictionary<string, UiObjectKind> s_componentKinds = new(StringComparer.OrdinalIgnoreCase)
    {
        ["component"] = UiObjectKind.Component,
        ["button"] = UiObjectKind.Button,
        ["progressBar"] = UiObjectKind.ProgressBar,
        ["slider"] = UiObjectKind.Slider,
        ["scrollBar"] = UiObjectKind.ScrollBar,
    };

    /// <summary>
    /// An atlas size of zero or less in the source selects 2048.
    /// </summary>
    private readonly AtlasPacker _packer = new(source.AtlasSize > 0 ? source.AtlasSize : 2048);
    /// <summary>
    /// Keyed by full path, so two relative spellings of one file share a single decoded picture and
    /// a single place in the atlas.
    /// </summary>
    private readonly Dictionary<string, Texture> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiItemSource> _byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by effective id, which is the item's name when it gives no id. An item named "a"
    /// therefore clashes with another whose id is "a".
    /// </summary>
    private readonly Dictionary<string, string> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Collected by FileItem and passed out with the model; nothing is copied here.
    /// </summary>
    private readonly List<(string From, string FileName)> _files = [];

    public UiPackageModel Build()
    {
        var name = source.Name;
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['/', '\\', ':', ' ']) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw Fault($"the package name '{name}' must be a non-empty file name without spaces or separators");
        // All items must be registered before the next steps: variants and children may name items
        // that come later in the list, and TypeOf relies on the type having been checked.
        foreach (var item in source.Items) Register(item);
        // Must precede the component compile below, since children are only followed once it is
        // known that the walk ends.
        new UiCycleCheck(this, source).Run();

        var items = new List<UiItemDefinition>();
        // Pairs a sprite id with the full path of its picture. The position is not known until
        // packing, so the pairs are resolved afterwards.
        var sprites = new List<(string SpriteId, string Picture)>();
        var glyphItems = new List<UiItemDefinition>();
        foreach (var item in source.Items)
        {
            var type = s_types[item.Type!];
            var where = $"item '{item.Name}'";
            // Picture, Clip and Font also add to the sprite list as they run, and Font adds its
            // glyph items. Types without a case of their own, such as sound or skeleton, are
            // described by a file.
            items.Add(type switch
            {
                UiItemType.Picture => Picture(item, sprites, where),
                UiItemType.Clip => Clip(item, sprites, where),
                UiItemType.Font => Font(item, sprites, glyphItems, where),
                UiItemType.Component => new UiItemDefinition
                {
                    Type = type,
                    Id = IdOf(item),
                    Name = item.Name!,
                    Kind = ComponentKind(item, where),
                    Width = item.Width,
                    Height = item.Height,
                    Variants = Variants(item, where),
                    Component = new UiChildCompiler(this, item, where).Compile(),
                },
                _ => FileItem(item, type, where),
            });
        }
        // Glyph items are kept apart until here so that they follow the declared items instead of
        // being mixed in with them.
        items.AddRange(glyphItems);

        progress?.Invoke($"packing {_pictures.Count} pictures");
        // Has to come after the loop, because pictures are added to the packer while the items
        // compile.
        var (placements, pages) = _packer.Pack();
        // The page index ties three things together: the atlas id used by sprites, the file name
        // recorded here, and the file name CompileFile gives the page at the same position. Page 0
        // of package "main" is item "atlas0" in "main_atlas0.png".
        for (var p = 0; p < pages.Count; p++)
            items.Add(new UiItemDefinition
            {
                Type = UiItemType.Atlas,
                Id = AtlasId(p),
                Name = AtlasId(p),
                File = UiPackageModel.AtlasFile(name!, p),
                Width = pages[p].Width,
                Height = pages[p].Height,
            });
        // Several sprites may name the same picture, for instance a clip that repeats a frame;
        // they all get that picture's one placement.
        var spriteDefs = sprites.Select(s =>
        {
            var at = placements[s.Picture];
            return new UiSpriteDefinition(s.SpriteId, AtlasId(at.Page), at.X, at.Y, at.Width, at.Height);
        }).ToList();

        // A package without an id uses its name, the same fallback UiCycleCheck applies when it
        // decides whether an address points into this package.
        var definition = new UiPackDefinition { Id = source.Id ?? name!, Name = name!, Branches = source.Branches, Items = items, Sprites = spriteDefs };
        return new UiPackageModel(definition, pages, _files);
    }

    /// <summary>
    /// Looks up by name only, case-sensitively, and gives null for an unknown name; ids are not
    /// searched.
    /// </summary>
    internal UiItemSource? FindItem(string name) => _byName.GetValueOrDefault(name);

    internal string IdOf(UiItemSource item) => item.Id ?? item.Name!;

    /// <summary>The "ui://" address of one of the package's items.</summary>
    internal string AddressOf(UiItemSource item) => $"ui://{source.Name}/{IdOf(item)}";

    /// <summary>
    /// Valid only after Register has accepted the item, since a missing or unlisted type would fail
    /// in the dictionary lookup.
    /// </summary>
    internal UiItemType TypeOf(UiItemSource item) => s_types[item.Type!];

    /// <summary>
    /// No kind means a plain component; an unlisted kind is a fault that names the permitted ones.
    /// </summary>
    internal UiObjectKind ComponentKind(UiItemSource item, string where)
    {
        if (item.Kind == null) return UiObjectKind.Component;
        return s_componentKinds.TryGetValue(item.Kind, out var k) ? k : throw Fault($"{where}: kind '{item.Kind}' is not one of {string.Join(", ", s_componentKinds.Keys)}");
    }

    /// <summary>The size of a picture or clip item, from its pictures.</summary>
    internal (int Width, int Height) SizeOf(UiItemSource item)
    {
        var type = TypeOf(item);
        if (type == UiItemType.Picture && item.Image != null) return (LoadPicture(item.Image, "").Width, LoadPicture(item.Image, "").Height);
        // Width and height are maximised separately, so frames of 10x40 and 30x20 give 30x40.
        // DefaultIfEmpty makes a clip without frames 0x0 here instead of throwing.
        if (type == UiItemType.Clip)
            return (item.Frames.Select(f => LoadPicture(f, "").Width).DefaultIfEmpty().Max(), item.Frames.Select(f => LoadPicture(f, "").Height).DefaultIfEmpty().Max());
        return (item.Width, item.Height);
    }

    /// <summary>
    /// Only builds the exception; the caller throws it. The closing full stop is added here, so
    /// messages are passed without one.
    /// </summary>
    internal InvalidDataException Fault(string what) => new($"{origin}: {what}.");

    private static string AtlasId(int page) => "atlas" + page;

    private void Register(UiItemSource item)
    {
        if (string.IsNullOrEmpty(item.Name)) throw Fault("an item has no name");
        if (item.Type == null || !s_types.ContainsKey(item.Type))
            throw Fault($"item '{item.Name}': type '{item.Type}' is not one of {string.Join(", ", s_types.Keys)}");
        if (!_byName.TryAdd(item.Name, item)) throw Fault($"item name '{item.Name}' is used twice");
        // Ids made of "atlas" and a number are kept for the generated pages: "atlas12" is refused,
        // while "atlasBig" is accepted.
        if (!_ids.TryAdd(IdOf(item), item.Name) || IdOf(item).StartsWith("atlas", StringComparison.Ordinal) && int.TryParse(IdOf(item)[5..], out _))
            throw Fault($"item '{item.Name}': the id '{IdOf(item)}' is used twice or is reserved for atlases");
    }

    private UiItemDefinition Picture(UiItemSource item, List<(string, string)> sprites, string where)
    {
        if (item.Image == null) throw Fault($"{where}: a picture needs an \"image\"");
        var pic = LoadPicture(item.Image, where);
        // The sprite takes the item's own id, which links the picture item to its area in the
        // atlas.
        sprites.Add((IdOf(item), FullPath(item.Image)));
        UiGridDefinition? grid = null;
        if (item.Grid is { } g)
        {
            // The grid may touch the picture's edges but not cross them. In a 30x20 picture [10,
            // 5, 10, 10] passes, while [25, 0, 10, 20] fails because 25 + 10 exceeds 30.
            if (g.Length != 4 || g[0] < 0 || g[1] < 0 || g[2] <= 0 || g[3] <= 0 || g[0] + g[2] > pic.Width || g[1] + g[3] > pic.Height)
                throw Fault($"{where}: \"grid\" must be [x, y, width, height] inside the {pic.Width}x{pic.Height} picture");
            grid = new UiGridDefinition(g[0], g[1], g[2], g[3]);
        }
        return new UiItemDefinition { Type = UiItemType.Picture, Id = IdOf(item), Name = item.Name!, Width = pic.Width, Height = pic.Height, Variants = Variants(item, where), Grid = grid };
    }

    private UiItemDefinition Clip(UiItemSource item, List<(string, string)> sprites, string where)
    {
        if (item.Frames.Count == 0) throw Fault($"{where}: a clip needs \"frames\"");
        var frames = new List<UiClipFrameDefinition>();
        for (var i = 0; i < item.Frames.Count; i++)
        {
            var pic = LoadPicture(item.Frames[i], where);
            // Frames are numbered from 0 in source order, so clip "spin" gets sprites "spin_0",
            // "spin_1" and so on.
            var spriteId = IdOf(item) + "_" + i;
            sprites.Add((spriteId, FullPath(item.Frames[i])));
            frames.Add(new UiClipFrameDefinition(0, 0, pic.Width, pic.Height, 0, spriteId));
        }
        var (w, h) = SizeOf(item);
        return new UiItemDefinition
        {
            Type = UiItemType.Clip,
            Id = IdOf(item),
            Name = item.Name!,
            Width = w,
            Height = h,
            Variants = Variants(item, where),
            Clip = new UiClipDefinition { IntervalMs = item.Interval, Loop = item.Loop, Frames = frames },
        };
    }

    private UiItemDefinition Font(UiItemSource item, List<(string, string)> sprites, List<UiItemDefinition> glyphItems, string where)
    {
        if (item.Glyphs.Count == 0) throw Fault($"{where}: a picture font needs \"glyphs\"");
        var glyphs = new List<UiGlyphDefinition>();
        var tallest = 0;
        // Ordinal sorting makes the glyph order independent of how the source lists them and of
        // the machine's culture.
        foreach (var (text, image) in item.Glyphs.OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            // The length counts UTF-16 units, so a character that needs a surrogate pair, such as
            // most emoji, is refused.
            if (text.Length != 1) throw Fault($"{where}: glyph key '{text}' must be one character");
            var pic = LoadPicture(image, where);
            // Uses the character's code, so "7" in font "score" becomes "score_glyph55". All
            // declared ids are already registered, so the check below also catches items that come
            // later in the source.
            var glyphId = $"{IdOf(item)}_glyph{(int)text[0]}";
            if (_ids.ContainsKey(glyphId)) throw Fault($"{where}: the glyph item id '{glyphId}' is already an item's id");
            sprites.Add((glyphId, FullPath(image)));
            glyphItems.Add(new UiItemDefinition { Type = UiItemType.Picture, Id = glyphId, Name = glyphId, Width = pic.Width, Height = pic.Height });
            glyphs.Add(new UiGlyphDefinition(text[0], glyphId, 0, 0, pic.Width));
            tallest = Math.Max(tallest, pic.Height);
        }
        // Without a positive size the tallest glyph decides, and without a positive line height
        // the size does: glyphs 30 and 34 high give 34 for both.
        var size = item.Size > 0 ? item.Size : tallest;
        return new UiItemDefinition
        {
            Type = UiItemType.Font,
            Id = IdOf(item),
            Name = item.Name!,
            Variants = Variants(item, where),
            Font = new UiFontDefinition { Size = size, LineHeight = item.LineHeight > 0 ? item.LineHeight : size, Glyphs = glyphs },
        };
    }

    private UiItemDefinition FileItem(UiItemSource item, UiItemType type, string where)
    {
        if (item.File == null) throw Fault($"{where}: a {item.Type} item needs a \"file\"");
        var from = FullPath(item.File);
        if (!File.Exists(from)) throw Fault($"{where}: the file '{item.File}' does not exist");
        // The folder part is dropped because CompileFile places the copy directly in the output
        // folder under this name.
        var fileName = Path.GetFileName(from);
        if (!_files.Any(f => f.FileName == fileName)) _files.Add((from, fileName));
        return new UiItemDefinition { Type = type, Id = IdOf(item), Name = item.Name!, File = fileName, Variants = Variants(item, where) };
    }

    private Dictionary<string, string> Variants(UiItemSource item, string where)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        // The source names variants by item name, but the result maps each branch to the target's
        // id. The branch must be declared by the package, and the target must be a registered item
        // of the same type.
        foreach (var (branch, target) in item.Variants)
        {
            if (!source.Branches.Contains(branch)) throw Fault($"{where}: branch '{branch}' is not listed in \"branches\"");
            var other = FindItem(target) ?? throw Fault($"{where}: the variant '{target}' for branch '{branch}' is not an item of the package");
            if (other.Type != item.Type) throw Fault($"{where}: the variant '{target}' is a {other.Type}, not a {item.Type}");
            result[branch] = IdOf(other);
        }
        return result;
    }

    /// <summary>
    /// Decodes a picture on first use and adds it to the packer under its full path, the key by
    /// which Build later finds the placement. Later calls return the cached texture, so asking for
    /// sizes repeatedly neither reads the file again nor packs it twice.
    /// </summary>
    private Texture LoadPicture(string relative, string where)
    {
        var full = FullPath(relative);
        if (_pictures.TryGetValue(full, out var known)) return known;
        if (!File.Exists(full)) throw Fault($"{where}: the picture '{relative}' does not exist");
        Texture pic;
        try
        {
            pic = Texture.Decode(File.ReadAllBytes(full), relative);
            _packer.Add(relative, pic, full);
        }
        catch (InvalidDataException e)
        {
            // Rethrown through Fault so that the message names the source and the item; the
            // trailing full stop is trimmed because Fault adds its own.
            throw Fault($"{where}: {e.Message.TrimEnd('.')}");
        }
        _pictures[full] = pic;
        return pic;
    }

    /// <summary>
    /// Relative paths are resolved against the base folder, and GetFullPath removes "." and ".."
    /// parts, so "a/../b.png" and "b.png" give the same key.
    /// </summary>
    private string FullPath(string relative) => Path.GetFullPath(Path.Combine(baseFolder, relative));
}
