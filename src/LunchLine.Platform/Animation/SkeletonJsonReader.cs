/*
 * Turns the JSON text of a skeleton into a SkeletonData, replacing the names that link its parts
 * with array indices, so posing needs no lookups by name. Read works in dependency order: bones
 * and attachments first, then slots, which point at both, then animations, which point at all
 * three. The section readers share small helpers that fetch one typed value and treat a missing
 * property and a JSON null alike. A broken rule ends the read with an exception, so a half-built
 * figure is not returned. No state is kept between calls.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using LunchLine.Platform.Rendering;

namespace LunchLine.Platform.Animation;

/// <summary>Reads the skeleton file format (see docs/content.md) and checks every cross-reference.</summary>
internal static class SkeletonJsonReader
{
    /// <summary>
    /// Only the bones are required: without attachments, slots or animations the figure simply has
    /// empty collections. A null argument raises ArgumentNullException, while bad content raises
    /// SkeletonFormatException.
    /// </summary>
    public static SkeletonData Read(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonNode? root;
        try
        {
            // Comments and trailing commas are accepted on top of strict JSON. Property names
            // match case-sensitively, so "Bones" does not count as "bones", and at this level a
            // property that is not looked up is ignored without an error.
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SkeletonFormatException($"Not valid JSON: {e.Message}", e);
        }
        // The JSON text null parses to a C# null instead of a node; this pattern refuses it along
        // with arrays, strings and numbers.
        if (root is not JsonObject obj)
            throw new SkeletonFormatException("A skeleton file must hold one JSON object.");

        var name = OptString(obj, "name") ?? "";
        var bones = ReadBones(obj);
        // ToDictionary throws ArgumentException on a repeated key, so this relies on ReadBones
        // having refused repeated names first, as ReadSlots does for slots. Ordinal comparison
        // matches the lookups inside SkeletonData.
        var boneIndex = bones.ToDictionary(b => b.Name, b => b.Index, StringComparer.Ordinal);
        var attachments = ReadAttachments(obj);
        var attachmentIndex = attachments.ToDictionary(a => a.Name, a => a.Index, StringComparer.Ordinal);
        var slots = ReadSlots(obj, boneIndex, attachmentIndex);
        var slotIndex = slots.ToDictionary(s => s.Name, s => s.Index, StringComparer.Ordinal);
        var animations = new Dictionary<string, SkeletonAnimation>(StringComparer.Ordinal);
        if (obj["animations"] is { } animNode)
        {
            if (animNode is not JsonObject animObj)
                throw new SkeletonFormatException("\"animations\" must be an object of animations by name.");
            foreach (var (animName, value) in animObj)
            {
                if (value is not JsonObject a)
                    throw new SkeletonFormatException($"Animation \"{animName}\" must be an object.");
                animations[animName] = ReadAnimation(animName, a, boneIndex, slotIndex, attachmentIndex);
            }
        }
        return new SkeletonData(name, bones, slots, attachments, animations);
    }

    /// <summary>
    /// Guarantees that a parent's index is lower than its child's. Skeleton.UpdateWorldTransform
    /// depends on this: it makes one forward pass and reads the parent's matrix as already
    /// finished.
    /// </summary>
    private static BoneData[] ReadBones(JsonObject obj)
    {
        if (obj["bones"] is not JsonArray arr || arr.Count == 0)
            throw new SkeletonFormatException("\"bones\" must be a non-empty array; the first bone is the root.");
        var bones = new List<BoneData>(arr.Count);
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var node in arr)
        {
            if (node is not JsonObject b)
                throw new SkeletonFormatException("Every bone must be an object.");
            var name = ReqString(b, "name", "bone");
            if (index.ContainsKey(name))
                throw new SkeletonFormatException($"Bone \"{name}\" is listed twice.");
            var parentName = OptString(b, "parent");
            var parent = -1;
            // The index holds only the bones read so far, so this one test refuses a misspelt
            // parent, a parent listed later and a bone naming itself, which rules out cycles. It
            // also stops the first bone from naming a parent. Without a parent name the lookup is
            // skipped and -1 stays, the mark of the root.
            if (parentName is not null && !index.TryGetValue(parentName, out parent))
                throw new SkeletonFormatException($"Bone \"{name}\" names parent \"{parentName}\", which is not listed before it.");
            if (parentName is null && bones.Count > 0)
                throw new SkeletonFormatException($"Bone \"{name}\" has no parent; only the first bone is the root.");
            var where = $"bone \"{name}\"";
            // Taken before the Add below, so the count equals the position the bone is about to
            // get: the third bone sees 2 and lands at index 2.
            index[name] = bones.Count;
            bones.Add(new BoneData(bones.Count, name, parent,
                Num(b, "x", 0f, where), Num(b, "y", 0f, where), Num(b, "rotation", 0f, where),
                Num(b, "scaleX", 1f, where), Num(b, "scaleY", 1f, where)));
        }
        return [.. bones];
    }

    /// <summary>
    /// An attachment's index is its position in the file's map. SkeletonGraphic uses that same
    /// index to pick both the attachment and its picture.
    /// </summary>
    private static AttachmentData[] ReadAttachments(JsonObject obj)
    {
        if (obj["attachments"] is not { } node)
            return [];
        if (node is not JsonObject map)
            throw new SkeletonFormatException("\"attachments\" must be an object of attachments by name.");
        var list = new List<AttachmentData>(map.Count);
        foreach (var (name, value) in map)
        {
            if (value is not JsonObject a)
                throw new SkeletonFormatException($"Attachment \"{name}\" must be an object.");
            var where = $"attachment \"{name}\"";
            var image = ReqString(a, "image", where);
            // Null is kept apart from 0, because Skeleton.GetAttachmentMatrix replaces only a null
            // size with the picture's native one. Width and height fall back separately: a width
            // of 50 and no height on a 100 by 80 picture gives 50 by 80, not a proportional 50 by
            // 40.
            float? width = a["width"] is null ? null : Num(a, "width", 0f, where);
            float? height = a["height"] is null ? null : Num(a, "height", 0f, where);
            list.Add(new AttachmentData(list.Count, name, image,
                Num(a, "x", 0f, where), Num(a, "y", 0f, where), Num(a, "rotation", 0f, where),
                Num(a, "scaleX", 1f, where), Num(a, "scaleY", 1f, where), width, height));
        }
        return [.. list];
    }

    /// <summary>
    /// The position in the array becomes both the slot's index and its place in the draw order, so
    /// moving a slot in the file changes what covers what. Several slots may follow one bone or
    /// show the same attachment; only slot names must be unique.
    /// </summary>
    private static SlotData[] ReadSlots(JsonObject obj, Dictionary<string, int> bones, Dictionary<string, int> attachments)
    {
        if (obj["slots"] is not { } node)
            return [];
        if (node is not JsonArray arr)
            throw new SkeletonFormatException("\"slots\" must be an array in draw order.");
        var list = new List<SlotData>(arr.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in arr)
        {
            if (item is not JsonObject s)
                throw new SkeletonFormatException("Every slot must be an object.");
            var name = ReqString(s, "name", "slot");
            if (!seen.Add(name))
                throw new SkeletonFormatException($"Slot \"{name}\" is listed twice.");
            var boneName = ReqString(s, "bone", $"slot \"{name}\"");
            if (!bones.TryGetValue(boneName, out var bone))
                throw new SkeletonFormatException($"Slot \"{name}\" names bone \"{boneName}\", which does not exist.");
            var attachment = AttachmentRef(s["attachment"], attachments, $"slot \"{name}\"");
            // White is the neutral default, since the slot's colour is multiplied with the
            // figure's tint when drawn.
            var color = s["color"] is null ? Color.White : ParseColor(s["color"], $"slot \"{name}\"");
            list.Add(new SlotData(list.Count, name, bone, attachment, color));
        }
        return [.. list];
    }

    /// <summary>
    /// Flattens the nested maps into one list with a timeline per animated property, in file order,
    /// which is the order SkeletonAnimation.Apply runs them in.
    /// </summary>
    private static SkeletonAnimation ReadAnimation(string name, JsonObject a, Dictionary<string, int> bones, Dictionary<string, int> slots, Dictionary<string, int> attachments)
    {
        var where = $"animation \"{name}\"";
        var timelines = new List<Timeline>();
        // Greatest key or event time seen so far. It starts at 0, so an animation without keys or
        // events gets a length of 0 unless the file gives one.
        var latest = 0f;

        if (a["bones"] is { } bonesNode)
        {
            if (bonesNode is not JsonObject map)
                throw new SkeletonFormatException($"{where}: \"bones\" must be an object of timelines by bone name.");
            foreach (var (boneName, value) in map)
            {
                if (!bones.TryGetValue(boneName, out var bone))
                    throw new SkeletonFormatException($"{where} animates bone \"{boneName}\", which does not exist.");
                if (value is not JsonObject t)
                    throw new SkeletonFormatException($"{where}: the timelines of bone \"{boneName}\" must be an object.");
                foreach (var (kind, keysNode) in t)
                {
                    var at = $"{where}, bone \"{boneName}\" {kind}";
                    var keys = Keys(keysNode, at);
                    var (times, curves) = TimesAndCurves(keys, at);
                    // The last time exists and is the greatest, because Keys refuses an empty list
                    // and TimesAndCurves refuses unsorted keys.
                    latest = MathF.Max(latest, times[^1]);
                    switch (kind)
                    {
                        case "rotate":
                            // A missing value is 0 because the timeline adds it to the setup
                            // rotation: with a setup of 30 degrees, a key of 15 poses the bone at
                            // 45 and a key without a value at 30.
                            timelines.Add(new RotateTimeline(bone, times, curves, [.. keys.Select(k => Num(k, "value", 0f, at))]));
                            break;
                        case "translate":
                            timelines.Add(new TranslateTimeline(bone, times, curves, [.. keys.Select(k => Num(k, "x", 0f, at))], [.. keys.Select(k => Num(k, "y", 0f, at))]));
                            break;
                        case "scale":
                            // The fallback is 1, not 0, because these factors multiply the setup
                            // scale: with a setup scale of 2 by 2, a key holding only an x of 1.5
                            // gives 3 by 2.
                            timelines.Add(new ScaleTimeline(bone, times, curves, [.. keys.Select(k => Num(k, "x", 1f, at))], [.. keys.Select(k => Num(k, "y", 1f, at))]));
                            break;
                        default:
                            throw new SkeletonFormatException($"{at}: unknown bone timeline (rotate, translate or scale).");
                    }
                }
            }
        }

        if (a["slots"] is { } slotsNode)
        {
            if (slotsNode is not JsonObject map)
                throw new SkeletonFormatException($"{where}: \"slots\" must be an object of timelines by slot name.");
            foreach (var (slotName, value) in map)
            {
                if (!slots.TryGetValue(slotName, out var slot))
                    throw new SkeletonFormatException($"{where} animates slot \"{slotName}\", which does not exist.");
                if (value is not JsonObject t)
                    throw new SkeletonFormatException($"{where}: the timelines of slot \"{slotName}\" must be an object.");
                foreach (var (kind, keysNode) in t)
                {
                    var at = $"{where}, slot \"{slotName}\" {kind}";
                    var keys = Keys(keysNode, at);
                    var (times, curves) = TimesAndCurves(keys, at);
                    latest = MathF.Max(latest, times[^1]);
                    switch (kind)
                    {
                        case "color":
                            // Every colour key must carry its colour; a missing one is an error
                            // here, unlike in a slot's setup, where it means white.
                            timelines.Add(new ColorTimeline(slot, times, curves, [.. keys.Select(k => ParseColor(k["color"], at))]));
                            break;
                        case "attachment":
                            // The curves are not passed on, since an attachment is held from key
                            // to key, yet an unknown curve name has already been refused above. A
                            // key whose name is missing or null empties the slot from that time
                            // on.
                            timelines.Add(new AttachmentTimeline(slot, times, [.. keys.Select(k => AttachmentRef(k["name"], attachments, at))]));
                            break;
                        default:
                            throw new SkeletonFormatException($"{at}: unknown slot timeline (color or attachment).");
                    }
                }
            }
        }

        var events = new List<AnimationEvent>();
        if (a["events"] is { } eventsNode)
        {
            if (eventsNode is not JsonArray arr)
                throw new SkeletonFormatException($"{where}: \"events\" must be an array.");
            foreach (var e in arr)
            {
                if (e is not JsonObject eo)
                    throw new SkeletonFormatException($"{where}: every event must be an object.");
                // A missing time counts as 0. Events may stand in any order in the file, unlike
                // keys, because they are sorted below.
                var time = Num(eo, "time", 0f, $"{where} event");
                if (time < 0f)
                    throw new SkeletonFormatException($"{where}: an event has a negative time.");
                events.Add(new AnimationEvent(time, ReqString(eo, "name", $"{where} event")));
                latest = MathF.Max(latest, time);
            }
        }
        // Stable: events at one time keep their file order.
        var sorted = events.Select((e, i) => (e, i)).OrderBy(p => p.e.Time).ThenBy(p => p.i).Select(p => p.e).ToArray();

        // Without a written duration the pass ends at the last key or event: rotate keys ending at
        // 0.8 and an event at 1.2 give 1.2. A written duration is taken as it stands, whether
        // shorter or longer than that.
        var duration = a["duration"] is null ? latest : Num(a, "duration", 0f, where);
        if (duration < 0f)
            throw new SkeletonFormatException($"{where}: the duration is negative.");
        return new SkeletonAnimation(name, duration, [.. timelines], sorted);
    }

    /// <summary>
    /// Returns at least one key or throws. Timeline.Locate reads the first and last times without
    /// checking for an empty array.
    /// </summary>
    private static List<JsonObject> Keys(JsonNode? node, string where)
    {
        if (node is not JsonArray arr || arr.Count == 0)
            throw new SkeletonFormatException($"{where}: keys must be a non-empty array.");
        var keys = new List<JsonObject>(arr.Count);
        foreach (var k in arr)
            keys.Add(k as JsonObject ?? throw new SkeletonFormatException($"{where}: every key must be an object."));
        return keys;
    }

    /// <summary>
    /// Both arrays run parallel to the keys, and so to the value arrays the caller builds from the
    /// same list; a timeline reads all of them with one index.
    /// </summary>
    private static (float[] Times, CurveType[] Curves) TimesAndCurves(List<JsonObject> keys, string where)
    {
        var times = new float[keys.Count];
        var curves = new CurveType[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            times[i] = Num(keys[i], "time", 0f, where);
            if (times[i] < 0f)
                throw new SkeletonFormatException($"{where}: key {i} has a negative time.");
            // Timeline.Locate searches by halving and needs ascending times. Equal times are
            // allowed and make a jump: with keys at 0, 1, 1 and 2, time 1 resolves to the second
            // of the pair, so its value takes over at once.
            if (i > 0 && times[i] < times[i - 1])
                throw new SkeletonFormatException($"{where}: keys are not sorted by time (key {i}).");
            curves[i] = OptString(keys[i], "curve") switch
            {
                null or "linear" => CurveType.Linear,
                "stepped" => CurveType.Stepped,
                "ease" => CurveType.Ease,
                var other => throw new SkeletonFormatException($"{where}: unknown curve \"{other}\" (linear, stepped or ease)."),
            };
        }
        return (times, curves);
    }

    private static int AttachmentRef(JsonNode? node, Dictionary<string, int> attachments, string where)
    {
        // Covers both a missing property and an explicit null; -1 is the index that means nothing
        // is shown.
        if (node is null)
            return -1;
        var name = node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : throw new SkeletonFormatException($"{where}: an attachment name must be a string or null.");
        return attachments.TryGetValue(name, out var i) ? i : throw new SkeletonFormatException($"{where} names attachment \"{name}\", which does not exist.");
    }

    private static Color ParseColor(JsonNode? node, string where)
    {
        if (node is null || node.GetValueKind() != JsonValueKind.String)
            throw new SkeletonFormatException($"{where}: a colour must be a \"RRGGBBAA\" string.");
        try
        {
            return Color.FromHex(node.GetValue<string>());
        }
        catch (FormatException e)
        {
            // Adds the location to the colour parser's message and keeps its exception as the
            // inner one.
            throw new SkeletonFormatException($"{where}: {e.Message}", e);
        }
    }

    private static string ReqString(JsonObject o, string key, string where)
    {
        var node = o[key];
        // The null test must come first, since the kind can only be asked of an existing node.
        if (node is null || node.GetValueKind() != JsonValueKind.String || node.GetValue<string>().Length == 0)
            throw new SkeletonFormatException($"{where}: \"{key}\" must be a non-empty string.");
        return node.GetValue<string>();
    }

    private static string? OptString(JsonObject o, string key)
    {
        var node = o[key];
        if (node is null)
            return null;
        // A value of the wrong type is an error and not treated as missing, so a numeric "parent"
        // cannot pass for a root bone.
        if (node.GetValueKind() != JsonValueKind.String)
            throw new SkeletonFormatException($"\"{key}\" must be a string.");
        return node.GetValue<string>();
    }

    private static float Num(JsonObject o, string key, float fallback, string where)
    {
        var node = o[key];
        if (node is null)
            return fallback;
        // Numbers written as strings, such as "5", are refused, not converted.
        if (node.GetValueKind() != JsonValueKind.Number)
            throw new SkeletonFormatException($"{where}: \"{key}\" must be a number.");
        var v = node.GetValue<double>();
        if (!double.IsFinite(v))
            throw new SkeletonFormatException($"{where}: \"{key}\" is not finite.");
        return (float)v;
    }
}
