/*
 * Turns the bytes of a skeleton file into a SkeletonData, checking as it reads and stopping at the
 * first fault. Parse opens the document and hands its root to Read, which works in dependency
 * order: atlas and bones, slots that point at bones, skins that need slots and atlas, then events,
 * and animations last. Names that link one part to another are replaced by list indices or object
 * references, so a list must be complete before a later step searches it. The small helpers at the
 * end check the shape of single values. No state is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using Corvane.Engine.Rendering;

namespace Corvane.Runtimes.Skeleton;

/// <summary>
/// Reads the skeleton file, JSON (documented in docs/skeletons.md): the atlas, bones (parents first), slots
/// in draw order, skins of region and mesh attachments, events and animations. Faults are reported as a
/// <see cref="FormatException"/> naming the skeleton and the field.
/// </summary>
public static class SkeletonJson
{
    public static SkeletonData Parse(string name, ReadOnlyMemory<byte> json)
    {
        try
        {
            // The document is disposed on return, so everything Read hands back must already be
            // copied out of it; a lazy query over its elements must not escape.
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return Read(name, document.RootElement);
        }
        catch (JsonException e)
        {
            throw new FormatException($"skeleton '{name}' is not JSON: {e.Message}", e);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or KeyNotFoundException)
        {
            // The readers below name only the field, and the skeleton's name is put in front here.
            // InvalidOperationException is what a JsonElement throws when its kind doesn't fit the
            // call, such as GetString on a number.
            throw new FormatException($"skeleton '{name}': {e.Message}", e);
        }
    }

    private static SkeletonData Read(string name, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the file must be one object");
        var atlas = Atlas(Required(root, "atlas"));
        var bones = new List<BoneData>();
        foreach (var (b, i) in Array(root, "bones").Select((b, i) => (b, i)))
        {
            var boneName = Text(b, "name", $"bones[{i}]");
            // Only the bones added so far are searched, so a parent listed later gives -1 and is
            // refused below. After root and arm, a hand with parent arm gets 1.
            var parent = b.TryGetProperty("parent", out var p) ? bones.FindIndex(x => x.Name == p.GetString()) : -1;
            if (b.TryGetProperty("parent", out _) && parent < 0)
                throw new FormatException($"bones[{i}].parent: '{p.GetString()}' is not a bone listed before '{boneName}'");
            // With this, bone 0 is the one root and each later bone has a parent index below its
            // own, the order SkeletonData.Bones promises.
            if (parent < 0 && bones.Count > 0)
                throw new FormatException($"bones[{i}]: only the first bone has no parent");
            bones.Add(new BoneData(i, boneName, parent, Num(b, "x", 0f), Num(b, "y", 0f), Num(b, "rotation", 0f), Num(b, "scaleX", 1f), Num(b, "scaleY", 1f)));
        }
        if (bones.Count == 0)
            throw new FormatException("bones: a skeleton has at least one bone");
        var slots = new List<SlotData>();
        foreach (var (s, i) in Array(root, "slots").Select((s, i) => (s, i)))
        {
            var boneName = Text(s, "bone", $"slots[{i}]");
            var bone = bones.FindIndex(b => b.Name == boneName);
            if (bone < 0)
                throw new FormatException($"slots[{i}].bone: no bone '{boneName}'");
            // A value that is not a string, null included, leaves the slot empty at setup. The
            // name is not looked up in the skins here.
            var attachment = s.TryGetProperty("attachment", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null;
            slots.Add(new SlotData(i, Text(s, "name", $"slots[{i}]"), bone, s.TryGetProperty("color", out var c) ? Colour(c, $"slots[{i}].color") : Color.White, attachment));
        }
        var skins = Skins(root, slots, atlas);
        // The property name is the event's name. Its int is read as a float and cut towards zero,
        // so 2.7 becomes 2.
        var events = root.TryGetProperty("events", out var ev)
            ? ev.EnumerateObject().Select(e => new EventData(e.Name, (int)Num(e.Value, "int", 0f), Num(e.Value, "float", 0f), e.Value.TryGetProperty("string", out var t) ? t.GetString() ?? "" : "")).ToList()
            : [];
        // Motion searches the three lists passed to it, so this has to follow them; ToList runs it
        // now, while the document is open.
        var animations = root.TryGetProperty("animations", out var anims)
            ? anims.EnumerateObject().Select(a => Motion(a.Name, a.Value, bones, slots, events)).ToList()
            : [];
        // Without a scale in the file 250 pixels become 2.5 world units.
        return new SkeletonData(name, Num(root, "scale", 0.01f), Num(root, "defaultMix", 0.2f), [.. bones], [.. slots], [.. skins], [.. animations], [.. events], atlas);
    }

    private static SkeletonAtlas Atlas(JsonElement e)
    {
        var size = Numbers(Required(e, "size"), "atlas.size", 2);
        var regions = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
        foreach (var r in Required(e, "regions").EnumerateObject())
        {
            var rect = Numbers(r.Value, $"atlas.regions.{r.Name}", 4);
            // A region name given twice keeps its later rectangle. Names are matched by exact
            // case.
            regions[r.Name] = new AtlasRegion(r.Name, rect[0], rect[1], rect[2], rect[3], (int)size[0], (int)size[1]);
        }
        return new SkeletonAtlas(Text(e, "texture", "atlas"), regions);
    }

    private static List<Skin> Skins(JsonElement root, List<SlotData> slots, SkeletonAtlas atlas)
    {
        var skins = new List<Skin>();
        if (root.TryGetProperty("skins", out var all))
        {
            foreach (var skin in all.EnumerateObject())
            {
                // Keyed by slot index and attachment name, so two slots can each have their own
                // attachment of the same name.
                var attachments = new Dictionary<(int, string), Attachment>();
                foreach (var slot in skin.Value.EnumerateObject())
                {
                    var index = slots.FindIndex(s => s.Name == slot.Name);
                    if (index < 0)
                        throw new FormatException($"skins.{skin.Name}: no slot '{slot.Name}'");
                    foreach (var a in slot.Value.EnumerateObject())
                        attachments[(index, a.Name)] = Attachment(a.Name, a.Value, atlas, $"skins.{skin.Name}.{slot.Name}.{a.Name}");
                }
                var made = new Skin(skin.Name, attachments);
                // SkeletonData.DefaultSkin is simply Skins[0], so "default" goes to the front
                // wherever the file lists it; the others keep their file order.
                if (skin.Name == "default")
                    skins.Insert(0, made);
                else
                    skins.Add(made);
            }
        }
        // A file without a default skin gets an empty one, so Skins[0] exists even when "skins" is
        // missing.
        if (skins.Count == 0 || skins[0].Name != "default")
            skins.Insert(0, new Skin("default", new Dictionary<(int, string), Attachment>()));
        return skins;
    }

    private static Attachment Attachment(string name, JsonElement e, SkeletonAtlas atlas, string where)
    {
        // Without "region" the attachment's own name must be a region of the atlas.
        var regionName = e.TryGetProperty("region", out var r) ? r.GetString()! : name;
        if (!atlas.Regions.TryGetValue(regionName, out var region))
            throw new FormatException($"{where}: the atlas has no region '{regionName}'");
        var type = e.TryGetProperty("type", out var t) ? t.GetString() : "region";
        // Width and height fall back to the region's size in pixels, so an attachment given as {}
        // draws its region unscaled at the bone's origin.
        if (type == "region")
            return new RegionAttachment(name, region, Num(e, "x", 0f), Num(e, "y", 0f), Num(e, "rotation", 0f), Num(e, "width", region.Width), Num(e, "height", region.Height));
        if (type != "mesh")
            throw new FormatException($"{where}.type: 'region' or 'mesh', not '{type}'");
        return new MeshAttachment(name, region, Pairs(Required(e, "vertices"), where + ".vertices"), Pairs(Required(e, "uvs"), where + ".uvs"),
            [.. Required(e, "triangles").EnumerateArray().Select(i => i.GetInt32())]);
    }

    private static SkeletonMotion Motion(string name, JsonElement e, List<BoneData> bones, List<SlotData> slots, List<EventData> events)
    {
        var where = "animations." + name;
        var timelines = new List<Timeline>();
        // Raised to the latest key or event time found, and used as the duration when the file
        // gives none: a last rotate key at 1.2 and an event at 1.5 give 1.5. A "duration" in the
        // file wins even if it is shorter.
        var end = 0f;
        if (e.TryGetProperty("bones", out var boneKeys))
        {
            foreach (var b in boneKeys.EnumerateObject())
            {
                var bone = bones.FindIndex(x => x.Name == b.Name);
                if (bone < 0)
                    throw new FormatException($"{where}.bones: no bone '{b.Name}'");
                foreach (var kind in b.Value.EnumerateObject())
                {
                    var at = $"{where}.bones.{b.Name}.{kind.Name}";
                    // A rotate key is [time, angle]; translate and scale keys are [time, x, y].
                    var keys = Keys(kind.Value, at, kind.Name == "rotate" ? 2 : 3);
                    // Keys has refused an empty list and times that do not rise, so the last key
                    // is the latest.
                    end = MathF.Max(end, keys[^1][0]);
                    var times = keys.Select(k => k[0]).ToArray();
                    timelines.Add(kind.Name switch
                    {
                        "rotate" => new RotateTimeline(bone, times, [.. keys.Select(k => k[1])]),
                        "translate" => new TranslateTimeline(bone, times, [.. keys.Select(k => k[1])], [.. keys.Select(k => k[2])]),
                        "scale" => new ScaleTimeline(bone, times, [.. keys.Select(k => k[1])], [.. keys.Select(k => k[2])]),
                        _ => throw new FormatException($"{at}: rotate, translate or scale"),
                    });
                }
            }
        }
        if (e.TryGetProperty("slots", out var slotKeys))
        {
            foreach (var s in slotKeys.EnumerateObject())
            {
                var slot = slots.FindIndex(x => x.Name == s.Name);
                if (slot < 0)
                    throw new FormatException($"{where}.slots: no slot '{s.Name}'");
                foreach (var kind in s.Value.EnumerateObject())
                {
                    var at = $"{where}.slots.{s.Name}.{kind.Name}";
                    if (kind.Name == "color")
                    {
                        // Time, then the four colour components.
                        var keys = Keys(kind.Value, at, 5);
                        end = MathF.Max(end, keys[^1][0]);
                        timelines.Add(new ColorTimeline(slot, [.. keys.Select(k => k[0])], [.. keys.Select(k => new Color(k[1], k[2], k[3], k[4]))]));
                    }
                    else if (kind.Name == "attachment")
                    {
                        // These keys pair a time with a name or null, so Keys, which takes only
                        // numbers, can't read them; Rising is called directly instead.
                        var keys = kind.Value.EnumerateArray().ToList();
                        var times = keys.Select(k => k[0].GetSingle()).ToArray();
                        // The length test lets an empty list get as far as Rising, which reports
                        // it with its place; times[^1] would throw first.
                        end = MathF.Max(end, times.Length > 0 ? times[^1] : 0f);
                        timelines.Add(new AttachmentTimeline(slot, Rising(times, at), [.. keys.Select(k => k[1].ValueKind == JsonValueKind.Null ? null : k[1].GetString())]));
                    }
                    else
                    {
                        throw new FormatException($"{at}: color or attachment");
                    }
                }
            }
        }
        if (e.TryGetProperty("drawOrder", out var order))
        {
            var keys = order.EnumerateArray().ToList();
            var times = keys.Select(k => k[0].GetSingle()).ToArray();
            end = MathF.Max(end, times.Length > 0 ? times[^1] : 0f);
            timelines.Add(new DrawOrderTimeline(Rising(times, where + ".drawOrder"), [.. keys.Select(k => DrawOrder(k[1], slots, where + ".drawOrder"))]));
        }
        var fired = new List<EventKey>();
        if (e.TryGetProperty("events", out var eventKeys))
        {
            // Event keys may stand in any order: SkeletonMotion sorts them by time, and the end is
            // compared with each one.
            foreach (var k in eventKeys.EnumerateArray())
            {
                var eventName = k[1].GetString();
                var data = events.Find(x => x.Name == eventName) ?? throw new FormatException($"{where}.events: no event '{eventName}' in \"events\"");
                var time = k[0].GetSingle();
                end = MathF.Max(end, time);
                // A third element replaces only the int. With a default of 1, [0.4, "step"]
                // carries 1 and [0.9, "step", 3] carries 3; float and string come from the event.
                fired.Add(new EventKey(time, data, k.GetArrayLength() > 2 ? k[2].GetInt32() : data.IntValue, data.FloatValue, data.StringValue));
            }
        }
        return new SkeletonMotion(name, Num(e, "duration", end), timelines, fired);
    }

    /// <summary>
    /// Gives, for each drawing position, the index of the slot drawn there; null in the file stays
    /// null. With slots body, arm, head, the list head, body, arm becomes [2, 0, 1].
    /// </summary>
    private static int[]? DrawOrder(JsonElement names, List<SlotData> slots, string where)
    {
        if (names.ValueKind == JsonValueKind.Null)
            return null;
        var order = names.EnumerateArray().Select(n => slots.FindIndex(s => s.Name == n.GetString())).ToArray();
        // All three tests are needed: a missing name fails the count, a repeated one the distinct
        // count, and a single unknown name passes both and is caught only as -1.
        if (order.Length != slots.Count || order.Distinct().Count() != slots.Count || order.Contains(-1))
            throw new FormatException($"{where}: a draw order names every slot once");
        return order;
    }

    private static List<float[]> Keys(JsonElement e, string where, int width)
    {
        var keys = e.EnumerateArray().Select(k => Numbers(k, where, width)).ToList();
        if (keys.Count == 0)
            throw new FormatException($"{where}: at least one key");
        // Called only for its check; the returned times are not used.
        Rising([.. keys.Select(k => k[0])], where);
        return keys;
    }

    private static float[] Rising(float[] times, string where)
    {
        for (var i = 1; i < times.Length; i++)
        {
            // Equal times are refused too: 0, 0.5, 0.5 fails at the third key.
            if (!(times[i] > times[i - 1]))
                throw new FormatException($"{where}: key times must rise");
        }
        // The loop does nothing for an empty array, so that case is refused here. Returning the
        // array lets callers check it inside an argument list.
        return times.Length > 0 ? times : throw new FormatException($"{where}: at least one key");
    }

    /// <summary>
    /// Splits a flat list into points: [0, 0, 4, 0, 4, 3] gives (0, 0), (4, 0) and (4, 3).
    /// </summary>
    private static List<Vector2> Pairs(JsonElement e, string where)
    {
        var values = e.EnumerateArray().Select(v => v.GetSingle()).ToArray();
        if (values.Length % 2 != 0)
            throw new FormatException($"{where}: x, y pairs");
        return [.. Enumerable.Range(0, values.Length / 2).Select(i => new Vector2(values[2 * i], values[2 * i + 1]))];
    }

    private static float[] Numbers(JsonElement e, string where, int count)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array, and
        // that message would not name the place.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count || e.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number))
            throw new FormatException($"{where}: {count} numbers");
        return [.. e.EnumerateArray().Select(n => n.GetSingle())];
    }

    private static Color Colour(JsonElement e, string where)
    {
        var c = Numbers(e, where, 4);
        return new Color(c[0], c[1], c[2], c[3]);
    }

    /// <summary>
    /// A missing key counts as an empty list, but a present value of another kind, null included,
    /// is an error.
    /// </summary>
    private static JsonElement[] Array(JsonElement e, string key)
        => e.TryGetProperty(key, out var v) ? (v.ValueKind == JsonValueKind.Array ? [.. v.EnumerateArray()] : throw new FormatException($"{key}: a list")) : [];

    /// <summary>
    /// Tests only that the key is there; a null passes and is left to the caller's own reading.
    /// </summary>
    private static JsonElement Required(JsonElement e, string key)
        => e.TryGetProperty(key, out var v) ? v : throw new FormatException($"\"{key}\" is required");

    /// <summary>
    /// The fallback stands in for a missing key only; an explicit null is refused.
    /// </summary>
    private static float Num(JsonElement e, string key, float fallback)
        => e.TryGetProperty(key, out var v) ? (v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new FormatException($"\"{key}\" must be a number")) : fallback;

    /// <summary>
    /// An empty text is refused like a missing one.
    /// </summary>
    private static string Text(JsonElement e, string key, string where)
        => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } text
            ? text
            : throw new FormatException($"{where}.{key}: a text is required");
}
