// Reads the ".ske.json" format (docs/formats.md, "Skeletal-animation data") into ArmatureData. Strict: an
// unknown member, a value of the wrong type, a name given twice or a name that points at nothing fails the
// whole file with a message naming the place, so a misspelt key never passes unseen. Pure CPU work on the
// bytes: textures are only named here and looked up later, on the main thread (SkeletonData.Prepare).
using System.Numerics;
using System.Text.Json;
using System.Text.Unicode;

namespace Engine;

/// <summary>Parses skeletal-animation data. Any thread.</summary>
public static class SkeletonDataReader
{
    /// <summary>Frames per second of key times given in frames when the file names no rate.</summary>
    public const float DefaultFrameRate = 30;

    /// <summary>
    /// JSON nested deeper than this makes the parser throw a JsonException, which Read reports as
    /// invalid JSON.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { MaxDepth = 64 };

    /// <summary>The armature of <paramref name="bytes"/>; <paramref name="name"/> names it in messages and
    /// is its name when the file gives none.</summary>
    /// <exception cref="InvalidDataException">The bytes are not skeletal-animation data; the message begins
    /// with "skeleton data NAME: " and names the place.</exception>
    public static ArmatureData Read(ReadOnlyMemory<byte> bytes, string name)
    {
        try
        {
            // Checked before parsing, because bad bytes inside a string would otherwise show up
            // when that string is read, as an exception type that the handlers below do not catch.
            if (!Utf8.IsValid(bytes.Span)) throw new FormatError("the bytes are not UTF-8 text");
            // Every JsonElement depends on this document, which is disposed on return, so the
            // parser has to copy strings and numbers out and must not store an element in the
            // result.
            using var doc = JsonDocument.Parse(bytes, Options);
            // A fresh parser for each call keeps its lists and frame rate from being shared
            // between threads or files.
            return new Parse(name).Armature(doc.RootElement);
        }
        catch (JsonException e) { throw new InvalidDataException("skeleton data " + name + ": not valid JSON (" + e.Message + ")"); }
        catch (FormatError e) { throw new InvalidDataException("skeleton data " + name + ": " + e.Message); }
    }

    /// <summary>The asset paths of the textures the data names, each once, in file order.</summary>
    public static IEnumerable<(string image, string texturePath)> TextureReferences(ArmatureData data)
    {
        // Several images may be cut from one texture; the path is then returned once, paired with
        // the name of the first image that uses it.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var image in data.images.Values)
            if (seen.Add(image.texturePath)) yield return (image.name, image.texturePath);
    }

    /// <summary>
    /// Carries a message that already names the place in the file. Read turns it into an
    /// InvalidDataException and adds the file's name, so the code below does not repeat that name.
    /// </summary>
    sealed class FormatError(string message) : Exception(message);

    /// <summary>
    /// Holds the state of one file while it is read. Images, bones, slots and animations fill it in
    /// that order, and each stage looks up names that earlier ones stored. An instance serves for
    /// one file, since nothing clears its lists.
    /// </summary>
    sealed class Parse(string fileName)
    {
        /// <summary>
        /// Has to be settled before the animations are read, because key times and lengths given in
        /// frames are divided by it.
        /// </summary>
        float _frameRate = DefaultFrameRate;
        readonly Dictionary<string, ImageData> _images = new(StringComparer.Ordinal);
        readonly List<BoneData> _bones = new();
        readonly List<SlotData> _slots = new();

        public ArmatureData Armature(JsonElement root)
        {
            // The members are gathered first, so the stages below can run in the order they depend
            // on each other, whatever order the file lists them in.
            var members = Members(root, "the file", "version", "name", "frameRate", "images", "bones", "slots", "animations", "defaultAnimation");
            // A file without a version is accepted; one that gives it must give the whole number
            // 1, so 2 or the string "1" fails.
            if (members.TryGetValue("version", out var version) && (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v) || v != 1))
                throw new FormatError("\"version\" must be 1");
            var name = members.TryGetValue("name", out var n) ? String(n, "\"name\"") : fileName;
            if (members.TryGetValue("frameRate", out var rate))
            {
                _frameRate = Number(rate, "\"frameRate\"");
                // Zero is refused too, as frame counts are divided by the rate.
                if (!(_frameRate > 0)) throw new FormatError("\"frameRate\" must be above 0");
            }
            if (members.TryGetValue("images", out var images)) Images(images);
            if (!members.TryGetValue("bones", out var bones)) throw new FormatError("required key \"bones\" is missing");
            Bones(bones);
            if (members.TryGetValue("slots", out var slots)) Slots(slots);
            var animations = members.TryGetValue("animations", out var a) ? Animations(a) : [];
            // The first animation in the file stands as the default when "defaultAnimation" is
            // missing or null. A name that matches no animation is an error and does not fall back
            // to the first.
            AnimationData? defaultAnimation = animations.Length > 0 ? animations[0] : null;
            if (members.TryGetValue("defaultAnimation", out var d) && d.ValueKind != JsonValueKind.Null)
            {
                var wanted = String(d, "\"defaultAnimation\"");
                defaultAnimation = animations.FirstOrDefault(x => x.name == wanted)
                    ?? throw new FormatError("\"defaultAnimation\" names \"" + wanted + "\", which is not an animation");
            }
            // The slots are built after the animations have been read, because attachment keys may
            // have added entries to the slots' attachment dictionaries. The image dictionary is
            // handed over without a copy.
            return new ArmatureData(name, _frameRate, _bones.ToArray(), ResolveSlotAttachments(animations), _images, animations, defaultAnimation);
        }

        void Images(JsonElement images)
        {
            foreach (var (name, value) in Named(images, "\"images\""))
            {
                var at = "image \"" + name + "\"";
                if (value.ValueKind == JsonValueKind.String)
                {
                    // The short form, a bare path, means the whole texture with its pivot in the
                    // centre.
                    _images[name] = new ImageData(name, AssetPath(value, at), null, new Vector2(0.5f, 0.5f));
                    continue;
                }
                var m = Members(value, at, "texture", "rect", "pivot");
                if (!m.TryGetValue("texture", out var texture)) throw new FormatError(at + ": required key \"texture\" is missing");
                // The texture's size is not known here, so whether the rectangle fits is left to
                // ImageData.Bind.
                Rect? rect = m.TryGetValue("rect", out var r) ? RectOf(r, at + ": \"rect\"") : null;
                var pivot = m.TryGetValue("pivot", out var p) ? Vector(p, 2, at + ": \"pivot\"") : new Vector4(0.5f, 0.5f, 0, 0);
                _images[name] = new ImageData(name, AssetPath(texture, at + ": \"texture\""), rect, new Vector2(pivot.X, pivot.Y));
            }
        }

        void Bones(JsonElement bones)
        {
            if (bones.ValueKind != JsonValueKind.Array) throw new FormatError("\"bones\" must be an array of bones");
            var index = 0;
            foreach (var b in bones.EnumerateArray())
            {
                // The label uses the name if it can be read and the index otherwise, so an unnamed
                // first bone is reported as "bone 0".
                var at = Label("bone", b, index++);
                var m = Members(b, at, "name", "parent", "x", "y", "rotation", "scaleX", "scaleY");
                var name = RequiredName(m, at);
                if (_bones.Any(x => x.name == name)) throw new FormatError(at + " is given twice");
                var parent = -1;
                if (m.TryGetValue("parent", out var p) && p.ValueKind != JsonValueKind.Null)
                {
                    var parentName = String(p, at + ": \"parent\"");
                    // The search covers the bones added so far, and this one is not among them
                    // yet. A bone therefore cannot be its own parent, cycles cannot form, and a
                    // parent's index is lower than its child's, which ComputePose relies on for
                    // its single pass.
                    parent = _bones.FindIndex(x => x.name == parentName);
                    if (parent < 0) throw new FormatError(at + ": parent \"" + parentName + "\" is not a bone listed before it");
                }
                // A bone that gives just its name and parent sits exactly on the parent: no
                // offset, no turn, scale 1.
                _bones.Add(new BoneData(name, parent, Opt(m, "x", 0, at), Opt(m, "y", 0, at), Opt(m, "rotation", 0, at),
                    Opt(m, "scaleX", 1, at), Opt(m, "scaleY", 1, at)));
            }
        }

        // Attachments as written; names that only the slot's setup or its timelines use are resolved afterwards.
        readonly List<(string? setup, Dictionary<string, AttachmentData> attachments)> _slotAttachments = new();
        /// <summary>
        /// Runs parallel to the list above: entry i of both describes slot i, which is also the
        /// index that slot timelines store. Both must grow together and keep file order, which is
        /// the draw order.
        /// </summary>
        readonly List<(int bone, Color color, string name)> _slotBase = new();

        /// <summary>
        /// Collects the slots without building SlotData yet, since setup names and attachment keys
        /// may still add attachments to them. Bones must have been read before, as each slot's bone
        /// is looked up here.
        /// </summary>
        void Slots(JsonElement slots)
        {
            if (slots.ValueKind != JsonValueKind.Array) throw new FormatError("\"slots\" must be an array of slots");
            var index = 0;
            foreach (var s in slots.EnumerateArray())
            {
                var at = Label("slot", s, index++);
                var m = Members(s, at, "name", "bone", "attachment", "color", "attachments");
                var name = RequiredName(m, at);
                if (_slotBase.Any(x => x.name == name)) throw new FormatError(at + " is given twice");
                if (!m.TryGetValue("bone", out var b)) throw new FormatError(at + ": required key \"bone\" is missing");
                var boneName = String(b, at + ": \"bone\"");
                var bone = _bones.FindIndex(x => x.name == boneName);
                if (bone < 0) throw new FormatError(at + ": bone \"" + boneName + "\" is not a bone");
                // Missing and null both mean that the slot starts out showing nothing. A name is
                // not checked here; ResolveSlotAttachments does that.
                string? setup = m.TryGetValue("attachment", out var a) && a.ValueKind != JsonValueKind.Null ? String(a, at + ": \"attachment\"") : null;
                var color = m.TryGetValue("color", out var c) ? ColorOf(c, at + ": \"color\"") : Color.white;
                var attachments = new Dictionary<string, AttachmentData>(StringComparer.Ordinal);
                if (m.TryGetValue("attachments", out var list))
                {
                    foreach (var (attachmentName, value) in Named(list, at + ": \"attachments\""))
                    {
                        var where = at + ": attachment \"" + attachmentName + "\"";
                        var am = Members(value, where, "image", "x", "y", "rotation", "scaleX", "scaleY");
                        if (!am.TryGetValue("image", out var img)) throw new FormatError(where + ": required key \"image\" is missing");
                        // An attachment written out in full must name an entry of "images". The
                        // attachment's own name is free and may differ from the image's.
                        var image = Image(String(img, where + ": \"image\""), where);
                        attachments[attachmentName] = new AttachmentData(attachmentName, image, Opt(am, "x", 0, where), Opt(am, "y", 0, where),
                            Opt(am, "rotation", 0, where), Opt(am, "scaleX", 1, where), Opt(am, "scaleY", 1, where));
                    }
                }
                _slotBase.Add((bone, color, name));
                _slotAttachments.Add((setup, attachments));
            }
        }

        /// <summary>
        /// Returns the shared ImageData, so attachments of different slots that name the same image
        /// all see the texture once it is bound.
        /// </summary>
        ImageData Image(string name, string at) =>
            _images.TryGetValue(name, out var image) ? image : throw new FormatError(at + ": image \"" + name + "\" is not in \"images\"");

        /// <summary>A slot shows an attachment of its own by that name, else the image of that name as it is.</summary>
        void Attachment(int slot, string name, string at)
        {
            // Makes sure the slot's dictionary holds the name, so that ComputePose finds it there
            // later. If the slot has no attachment "head" but "images" has one, an attachment
            // "head" is added; a second use of the name then returns at the check below.
            var attachments = _slotAttachments[slot].attachments;
            if (attachments.ContainsKey(name)) return;
            if (!_images.TryGetValue(name, out var image))
                throw new FormatError(at + ": attachment \"" + name + "\" is neither an attachment of slot \"" + _slotBase[slot].name + "\" nor an image");
            // Offset 0, rotation 0 and scale 1 put the image's pivot right on the bone's origin.
            attachments[name] = new AttachmentData(name, image, 0, 0, 0, 1, 1);
        }

        /// <summary>
        /// Builds the final slots in the order they were collected, which keeps the indices held by
        /// the slot timelines valid. The setup name is resolved just before its slot is made, so an
        /// unknown one fails the file here.
        /// </summary>
        SlotData[] ResolveSlotAttachments(AnimationData[] animations)
        {
            var result = new SlotData[_slotBase.Count];
            for (var i = 0; i < result.Length; i++)
            {
                var (setup, attachments) = _slotAttachments[i];
                if (setup != null) Attachment(i, setup, "slot \"" + _slotBase[i].name + "\"");
                result[i] = new SlotData(_slotBase[i].name, _slotBase[i].bone, setup, _slotBase[i].color, attachments);
            }
            return result;
        }

        /// <summary>
        /// Reads the animations in file order, turning bone and slot names into indices. Bones,
        /// slots and the frame rate must already be in place.
        /// </summary>
        AnimationData[] Animations(JsonElement animations)
        {
            var result = new List<AnimationData>();
            foreach (var (name, value) in Named(animations, "\"animations\""))
            {
                var at = "animation \"" + name + "\"";
                var m = Members(value, at, "duration", "frames", "playTimes", "bones", "slots");
                var bones = new List<BoneTimeline>();
                // The latest key time of this animation. It is passed by reference through every
                // timeline, and Time raises it key by key.
                var last = 0f;
                if (m.TryGetValue("bones", out var b))
                {
                    foreach (var (boneName, timelines) in Named(b, at + ": \"bones\""))
                    {
                        var where = at + ": bone \"" + boneName + "\"";
                        var bone = _bones.FindIndex(x => x.name == boneName);
                        if (bone < 0) throw new FormatError(where + " is not a bone");
                        var tm = Members(timelines, where, "translate", "rotate", "scale");
                        // Each field's neutral value goes along: 0 for an offset, 1 for a scale. A
                        // missing timeline becomes an empty array, which Keyframe.Evaluate answers
                        // with its fallback, leaving the setup value as it is.
                        var translate = tm.TryGetValue("translate", out var t) ? Keys(t, where + ": \"translate\"", ["x", "y"], [0, 0], ref last) : [];
                        var rotate = tm.TryGetValue("rotate", out var r) ? Keys(r, where + ": \"rotate\"", ["angle"], [0], ref last) : [];
                        var scale = tm.TryGetValue("scale", out var s) ? Keys(s, where + ": \"scale\"", ["x", "y"], [1, 1], ref last) : [];
                        bones.Add(new BoneTimeline(bone, translate, rotate, scale));
                    }
                }
                var slots = new List<SlotTimeline>();
                if (m.TryGetValue("slots", out var sl))
                {
                    foreach (var (slotName, timelines) in Named(sl, at + ": \"slots\""))
                    {
                        var where = at + ": slot \"" + slotName + "\"";
                        var slot = _slotBase.FindIndex(x => x.name == slotName);
                        if (slot < 0) throw new FormatError(where + " is not a slot");
                        var tm = Members(timelines, where, "color", "attachment");
                        var color = tm.TryGetValue("color", out var c) ? ColorKeys(c, where + ": \"color\"", ref last) : [];
                        var attachment = tm.TryGetValue("attachment", out var a) ? AttachmentKeys(a, slot, where + ": \"attachment\"", ref last) : [];
                        slots.Add(new SlotTimeline(slot, color, attachment));
                    }
                }
                // Without a stated length the animation ends at its last key: with keys at 0, 0.5
                // and 1.2 seconds it lasts 1.2. A stated length is taken as it is and not compared
                // with the keys; an animation without keys or a stated length lasts 0.
                var duration = last;
                if (m.TryGetValue("duration", out var d)) duration = NonNegative(d, at + ": \"duration\"");
                if (m.TryGetValue("frames", out var f))
                {
                    if (m.ContainsKey("duration")) throw new FormatError(at + ": give \"duration\" or \"frames\", not both");
                    // At 30 frames per second, 45 frames give 1.5 seconds.
                    duration = NonNegative(f, at + ": \"frames\"") / _frameRate;
                }
                var playTimes = 1;
                // TryGetInt32 writes the value straight into playTimes, and the 1 above stays when
                // the key is missing. A fraction such as 1.5 or a number beyond the int range
                // fails the conversion and is reported.
                if (m.TryGetValue("playTimes", out var p) && (p.ValueKind != JsonValueKind.Number || !p.TryGetInt32(out playTimes) || playTimes < 0))
                    throw new FormatError(at + ": \"playTimes\" must be a whole number, 0 or more (0: for ever)");
                result.Add(new AnimationData(name, duration, playTimes, bones.ToArray(), slots.ToArray()));
            }
            return result.ToArray();
        }

        /// <summary>
        /// Reads number keys of one or two fields: the first goes into X and the second into Y. The
        /// defaults run parallel to the fields, so both arrays need the same length.
        /// </summary>
        Keyframe[] Keys(JsonElement keys, string at, string[] fields, float[] defaults, ref float last)
        {
            var result = new List<Keyframe>();
            foreach (var (key, where) in KeyList(keys, at))
            {
                var m = Members(key, where, [.. fields, "time", "frame", "curve"]);
                var v = Vector4.Zero;
                for (var i = 0; i < fields.Length; i++)
                {
                    // A field left out takes its neutral value, not the previous key's: a scale
                    // key with just x 2 gives (2, 1).
                    var x = m.TryGetValue(fields[i], out var e) ? Number(e, where + ": \"" + fields[i] + "\"") : defaults[i];
                    if (i == 0) v.X = x;
                    else v.Y = x;
                }
                // The previous key's time is passed along so that Time can check the order; the
                // first key is compared with 0.
                result.Add(new Keyframe(Time(m, where, result.Count > 0 ? result[^1].time : 0, ref last), v, Stepped(m, where)));
            }
            return result.ToArray();
        }

        Keyframe[] ColorKeys(JsonElement keys, string at, ref float last)
        {
            var result = new List<Keyframe>();
            foreach (var (key, where) in KeyList(keys, at))
            {
                var m = Members(key, where, "color", "time", "frame", "curve");
                // Required, because a colour key replaces the slot's colour and so has no neutral
                // value to fall back on.
                if (!m.TryGetValue("color", out var c)) throw new FormatError(where + ": required key \"color\" is missing");
                var color = ColorOf(c, where + ": \"color\"");
                // Alpha travels in W, where ComputePose takes it from.
                result.Add(new Keyframe(Time(m, where, result.Count > 0 ? result[^1].time : 0, ref last),
                    new Vector4(color.r, color.g, color.b, color.a), Stepped(m, where)));
            }
            return result.ToArray();
        }

        AttachmentKey[] AttachmentKeys(JsonElement keys, int slot, string at, ref float last)
        {
            var result = new List<AttachmentKey>();
            foreach (var (key, where) in KeyList(keys, at))
            {
                // "curve" is not among the known keys here, since a name cannot be blended; giving
                // one is an error.
                var m = Members(key, where, "name", "time", "frame");
                if (!m.TryGetValue("name", out var n)) throw new FormatError(where + ": required key \"name\" is missing (null shows nothing)");
                string? name = n.ValueKind == JsonValueKind.Null ? null : String(n, where + ": \"name\"");
                // Resolved per key, so an unknown name is reported with the key that uses it. A
                // null name hides the slot and needs no entry.
                if (name != null) Attachment(slot, name, where);
                result.Add(new AttachmentKey(Time(m, where, result.Count > 0 ? result[^1].time : 0, ref last), name));
            }
            return result.ToArray();
        }

        /// <summary>
        /// Numbers the keys from 0 for messages. As an iterator it runs its array check when the
        /// caller's loop starts, not at the call.
        /// </summary>
        static IEnumerable<(JsonElement key, string at)> KeyList(JsonElement keys, string at)
        {
            if (keys.ValueKind != JsonValueKind.Array) throw new FormatError(at + " must be an array of keys");
            var i = 0;
            foreach (var k in keys.EnumerateArray()) yield return (k, at + ": key " + i++);
        }

        /// <summary>The key's time in seconds, from "time" or from "frame" at the file's frame rate.</summary>
        float Time(Dictionary<string, JsonElement> m, string at, float previous, ref float last)
        {
            // Frame 15 at 30 frames per second becomes 0.5 seconds; from here on everything counts
            // in seconds.
            float time;
            if (m.TryGetValue("time", out var t))
            {
                if (m.ContainsKey("frame")) throw new FormatError(at + ": give \"time\" or \"frame\", not both");
                time = NonNegative(t, at + ": \"time\"");
            }
            else if (m.TryGetValue("frame", out var f)) time = NonNegative(f, at + ": \"frame\"") / _frameRate;
            else throw new FormatError(at + ": required key \"time\" (seconds) or \"frame\" is missing");
            // Keyframe.Evaluate searches by halves and needs sorted keys. Equal times pass, which
            // lets a value jump at one moment.
            if (time < previous) throw new FormatError(at + ": keys must be in time order (" + time + " s comes after " + previous + " s)");
            // Taken over all timelines of the animation, unlike the order check, which looks at
            // one timeline.
            last = Math.Max(last, time);
            return time;
        }

        /// <summary>
        /// A key without "curve" is linear. A value that is not a string becomes null in the switch
        /// and so ends in the same error as an unknown word.
        /// </summary>
        static bool Stepped(Dictionary<string, JsonElement> m, string at)
        {
            if (!m.TryGetValue("curve", out var c)) return false;
            return (c.ValueKind == JsonValueKind.String ? c.GetString() : null) switch
            {
                "linear" => false,
                "stepped" => true,
                _ => throw new FormatError(at + ": \"curve\" must be \"linear\" or \"stepped\""),
            };
        }

        /// <summary>"bone \"arm\"" when the element has a name, else "bone 3" (its place in the array).</summary>
        static string Label(string what, JsonElement e, int index) =>
            e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString()!.Length > 0
                ? what + " \"" + n.GetString() + "\""
                : what + " " + index;

        /// <summary>
        /// Bones and slots are referred to by name, so one that is missing or empty is refused.
        /// </summary>
        static string RequiredName(Dictionary<string, JsonElement> m, string at)
        {
            if (!m.TryGetValue("name", out var n)) throw new FormatError(at + ": required key \"name\" is missing");
            var name = String(n, at + ": \"name\"");
            return name.Length > 0 ? name : throw new FormatError(at + ": \"name\" is empty");
        }

        /// <summary>
        /// Turns an object with a fixed set of keys into a dictionary. Matching is ordinal, so
        /// "Name" is not "name".
        /// </summary>
        static Dictionary<string, JsonElement> Members(JsonElement e, string at, params string[] allowed)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new FormatError(at + " must be a JSON object");
            var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                if (Array.IndexOf(allowed, p.Name) < 0)
                    throw new FormatError(at + ": key \"" + p.Name + "\" is not known here (known: " + string.Join(", ", allowed) + ")");
                // JsonDocument accepts repeated keys, so without this check one of the two values
                // would be dropped unnoticed.
                if (!result.TryAdd(p.Name, p.Value)) throw new FormatError(at + ": key \"" + p.Name + "\" is given twice");
            }
            return result;
        }

        /// <summary>
        /// Walks an object whose keys are names chosen by the file's author, in file order. The
        /// checks run as the caller loops, so earlier entries may already be stored when a later
        /// one fails; the exception then abandons the whole parse.
        /// </summary>
        static IEnumerable<(string name, JsonElement value)> Named(JsonElement e, string at)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new FormatError(at + " must be an object of names");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name.Length == 0) throw new FormatError(at + " holds an empty name");
                if (!seen.Add(p.Name)) throw new FormatError(at + ": \"" + p.Name + "\" is given twice");
                yield return (p.Name, p.Value);
            }
        }

        /// <summary>
        /// An empty string passes; callers that need more, such as RequiredName, check for it
        /// themselves.
        /// </summary>
        static string String(JsonElement e, string at) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatError(at + " must be a string");

        /// <summary>
        /// Tests the prefix and nothing else. Whether a texture exists at the path is found out
        /// when the data is prepared.
        /// </summary>
        static string AssetPath(JsonElement e, string at)
        {
            var path = String(e, at);
            return path.StartsWith("Assets/", StringComparison.Ordinal)
                ? path
                : throw new FormatError(at + " must be the asset path of a texture (\"Assets/…\"), not \"" + path + "\"");
        }

        static float Number(JsonElement e, string at)
        {
            // A number too large for a float, such as 1e50, can convert to infinity; the finite
            // check turns that into an error before it reaches the pose arithmetic.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var x) || !float.IsFinite(x)) throw new FormatError(at + " must be a number");
            return x;
        }

        /// <summary>
        /// Zero is allowed: keys may sit at time 0 and an animation may last 0 seconds.
        /// </summary>
        static float NonNegative(JsonElement e, string at)
        {
            var x = Number(e, at);
            return x >= 0 ? x : throw new FormatError(at + " must be 0 or more");
        }

        /// <summary>
        /// The fallback stands in for a missing key alone; a key that is present but null or a
        /// string fails in Number.
        /// </summary>
        static float Opt(Dictionary<string, JsonElement> m, string key, float fallback, string at) =>
            m.TryGetValue(key, out var e) ? Number(e, at + ": \"" + key + "\"") : fallback;

        /// <summary>
        /// The length must match exactly, and count may be at most 4, the size of the result.
        /// Components beyond count stay 0.
        /// </summary>
        static Vector4 Vector(JsonElement e, int count, string at)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw new FormatError(at + " must be an array of " + count + " numbers");
            var v = Vector4.Zero;
            var i = 0;
            foreach (var x in e.EnumerateArray()) v[i++] = Number(x, at);
            return v;
        }

        static Color ColorOf(JsonElement e, string at)
        {
            // Anything that is not an array counts as length 0 and so meets the same error as a
            // wrong length.
            var n = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : 0;
            if (n is not (3 or 4)) throw new FormatError(at + " must be a colour: an array of 4 numbers (r, g, b, a) or 3 (alpha 1)");
            // Alpha starts at 1 and is overwritten by a fourth number: [1, 0.5, 0] becomes (1,
            // 0.5, 0, 1). Values are not limited to 0..1 here.
            var v = new Vector4(0, 0, 0, 1);
            var i = 0;
            foreach (var x in e.EnumerateArray()) v[i++] = Number(x, at);
            return new Color(v.X, v.Y, v.Z, v.W);
        }

        static Rect RectOf(JsonElement e, string at)
        {
            var m = Members(e, at, "x", "y", "width", "height");
            // All four are required, so that a forgotten one is reported and not read as 0; the
            // lookups below rely on this.
            foreach (var k in new[] { "x", "y", "width", "height" })
                if (!m.ContainsKey(k)) throw new FormatError(at + ": required key \"" + k + "\" is missing");
            var r = new Rect(Number(m["x"], at), Number(m["y"], at), Number(m["width"], at), Number(m["height"], at));
            // Refuses empty rectangles. A negative x or y gets through here and is turned down by
            // ImageData.Bind, which then leaves the image without a texture.
            return r.width > 0 && r.height > 0 ? r : throw new FormatError(at + ": width and height must be above 0");
        }
    }
}
