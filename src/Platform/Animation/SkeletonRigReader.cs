/*
 * Turns a JSON skeleton document into a SkeletonRig in which names have been replaced by list
 * indices. Read works in dependency order: bones, then attachments, then slots that refer to both,
 * then the animation clips, which are resolved against the finished rig. Clip builds one
 * animation, passing Track a small function per timeline that converts a single key. The helpers
 * at the end read single members and decide which may be absent and which must be there. Nothing
 * is kept between calls; all working state lives in locals of Read and Clip.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;

namespace Tamber.Platform.Animation;

/// <summary>Reads our skeleton format (docs/formats.md, "Skeletons"); every fault fails naming the data and the member.</summary>
internal static class SkeletonRigReader
{
    /// <summary>The rig of a document of our format; null for any other data (not JSON, or JSON of another format).</summary>
    public static SkeletonRig? Read(SkeletonData data)
    {
        // Declared outside the try so that only the parsing is covered by the catch. Faults found
        // later in a document of this format are not turned into null.
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(SkeletonAnimations.Json(data));
        }
        catch (JsonException)
        {
            return null;
        }
        // JsonElement values are views into the document and stop working once it is disposed.
        // Whatever goes into the rig must therefore be a copied string, number or finished array,
        // never a lazy query over elements.
        using (doc)
        {
            var root = doc.RootElement;
            var what = $"Skeleton data '{data.Name}'";
            // Text gives null for a missing or non-string "format", so such JSON also counts as
            // another format. This test must come before the version check, which throws instead
            // of returning null.
            if (root.ValueKind != JsonValueKind.Object || Text(root, "format") != SkeletonRig.Format) return null;
            // A missing version, or a number that is no 32-bit integer such as 1.5, becomes 0 and
            // goes through the same comparison.
            var version = root.TryGetProperty("version", out var v) && v.TryGetInt32(out var n) ? n : 0;
            if (version != SkeletonRig.Version) throw new InvalidDataException($"{what} is version {version} of {SkeletonRig.Format}; version {SkeletonRig.Version} is read.");

            var bones = new List<RigBone>();
            foreach (var b in Array(root, "bones", what))
            {
                var name = Required(b, "name", what + ", a bone");
                if (bones.Any(x => x.Name == name)) throw new InvalidDataException($"{what} names bone '{name}' twice.");
                // -1 marks the root. Parents are searched only among bones already added, so a
                // parent's index is below its child's and neither cycles nor self-parenting can
                // occur: root, arm, hand in a chain get parents -1, 0, 1. One forward pass can
                // thus rely on the parent coming first.
                var parent = -1;
                if (Text(b, "parent") is { } p)
                {
                    parent = bones.FindIndex(x => x.Name == p);
                    if (parent < 0) throw new InvalidDataException($"{what}: bone '{name}' has the parent '{p}', which is not a bone listed before it.");
                }
                else if (bones.Count > 0)
                {
                    throw new InvalidDataException($"{what}: bone '{name}' has no parent; only the first bone is the root.");
                }
                bones.Add(new RigBone(name, parent, Placement(b)));
            }
            if (bones.Count == 0) throw new InvalidDataException($"{what} has no bones.");

            var attachments = new Dictionary<string, RigAttachment>(StringComparer.Ordinal);
            if (root.TryGetProperty("attachments", out var atts) && atts.ValueKind == JsonValueKind.Object)
            {
                // A name that occurs twice in the object keeps its last definition, because the
                // indexer overwrites.
                foreach (var a in atts.EnumerateObject())
                {
                    var at = $"{what}, attachment '{a.Name}'";
                    var region = Numbers(a.Value, "region", 4, at);
                    // The drawn size defaults to the region's own. With region [0, 0, 64, 32] and
                    // only "width" 128 given, the size is 128 by 32.
                    var size = a.Value.TryGetProperty("width", out _) ? new Vector2(Number(a.Value, "width", region[2]), Number(a.Value, "height", region[3])) : new Vector2(region[2], region[3]);
                    var pivot = a.Value.TryGetProperty("pivot", out _) ? Numbers(a.Value, "pivot", 2, at) : [0.5f, 0.5f];
                    attachments[a.Name] = new RigAttachment(a.Name, (int)Number(a.Value, "page", 0), new RectF(region[0], region[1], region[2], region[3]),
                        size, new Vector2(pivot[0], pivot[1]), Placement(a.Value));
                }
            }

            var slots = new List<RigSlot>();
            foreach (var s in Array(root, "slots", what))
            {
                var name = Required(s, "name", what + ", a slot");
                var boneName = Required(s, "bone", $"{what}, slot '{name}'");
                var bone = bones.FindIndex(x => x.Name == boneName);
                if (bone < 0) throw new InvalidDataException($"{what}: slot '{name}' is on bone '{boneName}', which does not exist.");
                // Null is allowed and means the slot starts without an attachment; a given name
                // must already be in the table, which is why attachments are read before slots.
                var attachment = Text(s, "attachment");
                if (attachment != null && !attachments.ContainsKey(attachment)) throw new InvalidDataException($"{what}: slot '{name}' shows attachment '{attachment}', which does not exist.");
                slots.Add(new RigSlot(name, bone, attachment, ColorOf(s, "color", $"{what}, slot '{name}'") ?? Color.White));
            }

            // The clips are read against the rig's bones and slots, into the rig's own table.
            var clips = new Dictionary<string, SkeletonClip>(StringComparer.Ordinal);
            var rig = new SkeletonRig(data.Name, [.. bones], [.. slots], attachments, clips);
            if (root.TryGetProperty("animations", out var anims) && anims.ValueKind == JsonValueKind.Object)
                foreach (var a in anims.EnumerateObject()) clips[a.Name] = Clip(rig, a.Name, a.Value, $"{what}, animation '{a.Name}'");
            return rig;
        }
    }

    private static SkeletonClip Clip(SkeletonRig rig, string name, JsonElement a, string what)
    {
        var bones = new List<BoneTracks>();
        if (a.TryGetProperty("bones", out var bs) && bs.ValueKind == JsonValueKind.Object)
        {
            foreach (var b in bs.EnumerateObject())
            {
                var index = rig.BoneIndex(b.Name);
                if (index < 0) throw new InvalidDataException($"{what} moves bone '{b.Name}', which does not exist.");
                var at = $"{what}, bone '{b.Name}'";
                // Members missing from a key take the neutral value, 0 for angle and offset but 1
                // for scale, so a key with only "x" leaves the y scale unchanged.
                bones.Add(new BoneTracks(index,
                    Track(b.Value, "rotate", at, k => Number(k, "angle", 0), float.Lerp),
                    Track(b.Value, "translate", at, k => new Vector2(Number(k, "x", 0), Number(k, "y", 0)), Vector2.Lerp),
                    Track(b.Value, "scale", at, k => new Vector2(Number(k, "x", 1), Number(k, "y", 1)), Vector2.Lerp)));
            }
        }
        var slots = new List<SlotTracks>();
        if (a.TryGetProperty("slots", out var ss) && ss.ValueKind == JsonValueKind.Object)
        {
            foreach (var s in ss.EnumerateObject())
            {
                var index = rig.SlotIndex(s.Name);
                if (index < 0) throw new InvalidDataException($"{what} sets slot '{s.Name}', which does not exist.");
                var at = $"{what}, slot '{s.Name}'";
                // The attachment track accepts null as a value, for a key that shows nothing.
                // Names cannot be blended, so the track is stepped and its blend function just
                // returns the earlier value.
                slots.Add(new SlotTracks(index,
                    Track(s.Value, "color", at, k => ColorOf(k, "color", at) ?? Color.White, Lerp),
                    Track<string?>(s.Value, "attachment", at, k =>
                    {
                        var n = Text(k, "name");
                        if (n != null && !rig.Attachments.ContainsKey(n)) throw new InvalidDataException($"{at} shows attachment '{n}', which does not exist.");
                        return n;
                    }, static (x, _, _) => x, step: true)));
            }
        }
        var order = Track(a, "drawOrder", what, k =>
        {
            var names = k.TryGetProperty("order", out var o) && o.ValueKind == JsonValueKind.Array ? o.EnumerateArray().Select(e => e.GetString() ?? "").ToArray() : [];
            var indices = names.Select(rig.SlotIndex).ToArray();
            // The three tests together prove a permutation: right count, no unknown name, no
            // repeat. With slots a, b, c, the order c, a, b is stored as 2, 0, 1, while c, a, a is
            // refused.
            if (indices.Length != rig.Slots.Count || indices.Any(i => i < 0) || indices.Distinct().Count() != indices.Length)
                throw new InvalidDataException($"{what}: a draw order must name every slot once ({string.Join(", ", rig.Slots.Select(s => s.Name))}).");
            return indices;
        }, static (x, _, _) => x, step: true);
        // Unlike track keys, events may be listed in any order and may share a time. OrderBy is
        // stable, so events at the same time keep their document order.
        var events = a.TryGetProperty("events", out var es) && es.ValueKind == JsonValueKind.Array
            ? es.EnumerateArray().Select(e => new SkeletonEvent(Number(e, "time", 0), Required(e, "name", what + ", an event"))).OrderBy(e => e.Time).ToArray()
            : [];
        // The clip lasts until its latest key or event: a last key at 1.5 and an event at 2 give
        // 2. The leading 0 keeps Max from throwing on a clip that has neither.
        var length = new[] { 0f }
            .Concat(bones.SelectMany(b => Times(b.Rotate).Concat(Times(b.Translate)).Concat(Times(b.Scale))))
            .Concat(slots.SelectMany(s => Times(s.Color).Concat(Times(s.Attachment))))
            .Concat(Times(order)).Concat(events.Select(e => e.Time)).Max();
        return new SkeletonClip(name, length, [.. bones], [.. slots], order, events);
    }

    private static IEnumerable<float> Times<T>(Timeline<T>? t) => t?.Keys.Select(k => k.Time) ?? [];

    /// <summary>
    /// An absent track gives null, while an empty array is a fault, so a Timeline made here has at
    /// least one key. With step true each key is stepped; otherwise a key chooses it with "curve":
    /// "step".
    /// </summary>
    private static Timeline<T>? Track<T>(JsonElement owner, string name, string what, Func<JsonElement, T> value, Func<T, T, float, T> lerp, bool step = false)
    {
        if (!owner.TryGetProperty(name, out var keys)) return null;
        if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0) throw new InvalidDataException($"{what}: \"{name}\" must be an array of keys.");
        var list = new List<Key<T>>();
        foreach (var k in keys.EnumerateArray())
        {
            var time = Number(k, "time", 0);
            // Times must strictly increase, so 0, 0.5, 0.5 fails at the third key. A missing time
            // counts as 0, which only the first key can use; that key may also start later than 0.
            if (!float.IsFinite(time) || time < 0 || list.Count > 0 && time <= list[^1].Time)
                throw new InvalidDataException($"{what}: the keys of \"{name}\" need times from 0, each later than the one before.");
            list.Add(new Key<T>(time, value(k), step || Text(k, "curve") == "step"));
        }
        return new Timeline<T>([.. list], lerp);
    }

    /// <summary>
    /// Shared by bones and attachments; an element with none of these members gets no offset, no
    /// rotation and scale 1.
    /// </summary>
    private static BonePlacement Placement(JsonElement e) =>
        new(new Vector2(Number(e, "x", 0), Number(e, "y", 0)), Number(e, "rotation", 0), new Vector2(Number(e, "scaleX", 1), Number(e, "scaleY", 1)));

    private static Color Lerp(Color a, Color b, float t) =>
        new(float.Lerp(a.R, b.R, t), float.Lerp(a.G, b.G, t), float.Lerp(a.B, b.B, t), float.Lerp(a.A, b.A, t));

    /// <summary>
    /// An absent member reads as an empty list, leaving the caller to decide whether that is
    /// allowed: Read refuses it for bones and accepts it for slots.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement owner, string name, string what) =>
        owner.TryGetProperty(name, out var a) ? a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : throw new InvalidDataException($"{what}: \"{name}\" must be an array.") : [];

    /// <summary>
    /// The object check comes first because TryGetProperty throws on other kinds of element.
    /// </summary>
    private static string? Text(JsonElement e, string name) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static string Required(JsonElement e, string name, string what) =>
        Text(e, name) is { Length: > 0 } s ? s : throw new InvalidDataException($"{what} needs a \"{name}\".");

    /// <summary>
    /// The fallback applies only when the member is absent; a present null or quoted number throws.
    /// The finite check matters because a literal such as 1e40 is too large for a float and reads
    /// as infinity.
    /// </summary>
    private static float Number(JsonElement e, string name, float fallback) =>
        e.TryGetProperty(name, out var v) ? v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()) ? v.GetSingle()
            : throw new InvalidDataException($"\"{name}\" must be a finite number, not {v.GetRawText()}.") : fallback;

    private static float[] Numbers(JsonElement e, string name, int count, string what) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == count && v.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number)
            ? [.. v.EnumerateArray().Select(x => x.GetSingle())]
            : throw new InvalidDataException($"{what} needs \"{name}\" as {count} numbers.");

    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    private static Color? ColorOf(JsonElement e, string name, string what)
    {
        // Null lets callers choose their own default, while a malformed string throws below.
        if (Text(e, name) is not { } s) return null;
        if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            // Six digits lack alpha, so the value moves up one byte and gets full alpha: #ff8000
            // becomes FF8000FF. Both forms then unpack alike, highest byte first.
            if (s.Length == 7) v = (v << 8) | 0xFF;
            return Color.FromRgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        throw new InvalidDataException($"{what}: \"{name}\" must be \"#rrggbb\" or \"#rrggbbaa\", not \"{s}\".");
    }
}
