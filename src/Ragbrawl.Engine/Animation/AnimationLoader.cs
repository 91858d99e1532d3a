/*
 * Turns JSON text into animation clips and animator controllers. The Load methods read a file and
 * the Parse methods take text already in memory; both lead to ReadClip or ReadController, which
 * walk the document through a Reader bound to one source name. The Reader checks the shape (field
 * names, types, list lengths) and reports the path of the field at fault, while the gathered lists
 * go to AnimationClip.Create or AnimatorController.Create, where the rules that span fields are
 * checked. Clips have to be loaded before a controller, because its states look them up by name.
 * The loader keeps no clip or controller between calls.
 */
using System.Numerics;
using System.Text.Json;
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Storage;

namespace Ragbrawl.Engine.Animation;

/// <summary>
/// Reads clips and controllers from JSON and checks them; a broken file throws
/// <see cref="AnimationDataException"/> naming the file and the field. Unknown fields are errors too, so a
/// misspelt name does not silently fall back to a default.
/// <para>A clip:</para>
/// <code>
/// { "name": "Run", "length": 0.8, "loop": true, "marks": [ { "t": 0.4, "name": "Step", "bone": "Hips/LeftLeg" } ],
///   "tracks": [ { "path": "Hips/Spine",
///                 "rotations": [ { "t": 0, "euler": [10, 0, 0] }, { "t": 0.4, "quaternion": [0, 0, 0, 1] } ],
///                 "positions": [ { "t": 0, "position": [0, 1, 0] } ] } ] }
/// </code>
/// <para>A controller (clips are named; "from": "any" starts from every state):</para>
/// <code>
/// { "name": "Enemy", "defaultState": "Standing",
///   "parameters": [ { "name": "Die", "type": "trigger" }, { "name": "Pose", "type": "int", "default": 0 } ],
///   "states": [ { "name": "Standing", "clip": "Standing", "speed": 1, "loop": true } ],
///   "transitions": [ { "from": "any", "to": "Die", "trigger": "Die", "duration": 0.1,
///                      "conditions": [ { "parameter": "Pose", "mode": "equals", "value": 1 } ], "exitTime": 1 } ] }
/// </code>
/// </summary>
public static class AnimationLoader
{
    /// <summary>
    /// The file name serves as the clip's name when the JSON gives none: "anims/Run.json" falls
    /// back to "Run".
    /// </summary>
    public static AnimationClip LoadClip(string path) => ReadClip(ReadFile(path), path, Path.GetFileNameWithoutExtension(path));

    /// <summary>
    /// Here source is only a label: it prefixes the errors and supplies the fallback name, and is
    /// never opened.
    /// </summary>
    public static AnimationClip ParseClip(string json, string source) => ReadClip(json, source, Path.GetFileNameWithoutExtension(source));

    /// <summary>Every "*.json" clip in a folder (not its subfolders), by clip name.</summary>
    public static Dictionary<string, AnimationClip> LoadClips(string folder)
    {
        // Keyed by the clip's own name, not the file's, and case-sensitive, so "Run" and "run" are
        // two clips.
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        // Directory.GetFiles promises no order, so sorting makes the outcome repeatable: if a.json
        // and b.json both define "Run", b.json is the one reported on every machine.
        foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var clip = LoadClip(file);
            // A second clip of the same name stops the whole load instead of replacing the first,
            // since a controller naming it could not tell which is meant.
            if (!clips.TryAdd(clip.name, clip))
                throw new AnimationDataException(file, "name", $"clip '{Quote.Clip(clip.name)}' is also defined by another file in {folder}");
        }
        return clips;
    }

    /// <summary>
    /// The states get the very instances held in clips, matched with that dictionary's own
    /// comparer; one from LoadClips matches case-sensitively.
    /// </summary>
    public static AnimatorController LoadController(string path, IReadOnlyDictionary<string, AnimationClip> clips) =>
        ReadController(ReadFile(path), path, clips);

    /// <summary>
    /// As with ParseClip, source labels the errors, and its file name part becomes the controller's
    /// name when the JSON has none.
    /// </summary>
    public static AnimatorController ParseController(string json, string source, IReadOnlyDictionary<string, AnimationClip> clips) =>
        ReadController(json, source, clips);

    /// <summary>A clip of a few seconds is tens of kilobytes; a file far bigger is not a clip.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Gets the text of a file and translates refusals, malformed text and I/O or access errors
    /// into AnimationDataException, so callers handle a bad file the same way as a bad field.
    /// Exceptions of other kinds pass through unchanged.
    /// </summary>
    private static string ReadFile(string path)
    {
        try
        {
            // The size limit applies while the bytes are read, before any decoding or parsing is
            // spent on them.
            return Text(SafeFiles.ReadAllBytes(path, MaxFileBytes));
        }
        catch (FileRefusedException e)
        {
            throw new AnimationDataException(path, "(file)", e.Reason);
        }
        catch (MalformedTextException e)
        {
            // The text before the bad spot is searched for its last field name, which is the best
            // available hint of where the damage lies; with none found the error points at the
            // file as a whole.
            throw new AnimationDataException(path, JsonText.LastFieldBefore(e.Before) is { } field ? Quote.Clip(field) : "(file)", e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AnimationDataException(path, "(file)", $"cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// A file's bytes as text: a byte-order mark says the encoding, else UTF-8; bytes that are not valid text are a
    /// <see cref="MalformedTextException"/>, never characters made up in their place.
    /// </summary>
    public static string Text(byte[] bytes) => TextDecoding.Decode(bytes);

    /// <summary>
    /// Converts the JSON to raw track and mark lists. Only the shape is checked here; key order,
    /// duplicate bones, usable quaternions and mark times are left to AnimationClip.Create, which
    /// uses the same field paths in its errors.
    /// </summary>
    private static AnimationClip ReadClip(string json, string source, string fallbackName)
    {
        var r = new Reader(source);
        // Elements taken from the document are valid only until it is disposed, so all values are
        // copied into strings, numbers and lists before this method returns.
        using var doc = r.Parse(json);
        var root = r.Object(doc.RootElement, "(root)");
        // Runs ahead of the reads so that each later lookup by name has at most one field to find.
        r.Only(root, "(root)", "name", "length", "loop", "tracks", "marks");
        // Only an absent or null name falls back. An empty one is kept, and Create then refuses
        // it.
        string name = r.OptionalString(root, "name", "") ?? fallbackName;
        // Null is passed on, not turned into 0: Create takes the last key's time for null, whereas
        // 0 would be rejected as shorter than any later key.
        float? length = r.OptionalNumber(root, "length", "");
        bool loop = r.OptionalBool(root, "loop", "") ?? false;
        var tracks = new List<AnimationClip.TrackData>();
        int i = 0;
        // The list is required but may be empty; without a length such a clip is a still one of 0
        // seconds.
        foreach (var el in r.Array(root, "tracks", ""))
        {
            string where = $"tracks[{i++}]";
            var track = r.Object(el, where);
            r.Only(track, where, "path", "rotations", "positions");
            var rotations = new List<Key<Quaternion>>();
            var positions = new List<Key<Vector3>>();
            int k = 0;
            foreach (var keyEl in r.OptionalArray(track, "rotations", where))
            {
                string kw = $"{where}.rotations[{k++}]";
                var key = r.Object(keyEl, kw);
                r.Only(key, kw, "t", "euler", "quaternion");
                float t = r.Number(key, "t", kw);
                bool hasEuler = key.TryGetProperty("euler", out var euler);
                bool hasQuat = key.TryGetProperty("quaternion", out var quat);
                // The flags are equal when both fields are present or both absent, so one test
                // refuses both cases. Presence alone counts here: "euler": null beside a
                // quaternion is still two.
                if (hasEuler == hasQuat) throw r.Fail(kw, "a rotation key needs either \"euler\" (degrees) or \"quaternion\", not both");
                // The quaternion is passed on as written. Create refuses one of nearly zero
                // length, and BoneTrack normalizes the rest.
                var q = hasEuler ? Rotation.Euler(r.Vector(euler, kw + ".euler", 3)) : r.Quaternion(quat, kw + ".quaternion");
                rotations.Add(new Key<Quaternion>(t, q));
            }
            // Positions are numbered from 0 again, so their error paths match their own list.
            k = 0;
            foreach (var keyEl in r.OptionalArray(track, "positions", where))
            {
                string kw = $"{where}.positions[{k++}]";
                var key = r.Object(keyEl, kw);
                r.Only(key, kw, "t", "position");
                float t = r.Number(key, "t", kw);
                // Only absence is caught here; an explicit null goes on to Vector, which reports
                // that it found null instead of a list.
                if (!key.TryGetProperty("position", out var p)) throw r.Fail(kw + ".position", "missing");
                positions.Add(new Key<Vector3>(t, r.Vector(p, kw + ".position", 3)));
            }
            // The path is read as optional because Create itself reports a missing or blank one,
            // under the same "tracks[i].path".
            tracks.Add(new AnimationClip.TrackData(r.OptionalString(track, "path", where), rotations, positions));
        }
        var marks = new List<AnimationMark>();
        int m = 0;
        foreach (var el in r.OptionalArray(root, "marks", ""))
        {
            string where = $"marks[{m++}]";
            var mark = r.Object(el, where);
            r.Only(mark, where, "t", "name", "bone");
            marks.Add(new AnimationMark(r.Number(mark, "t", where), r.String(mark, "name", where), r.OptionalString(mark, "bone", where)));
        }
        // Marks may be in any order, since Create sorts them by time, but the keys of a track must
        // already increase.
        return AnimationClip.Create(source, name, length, loop, tracks, marks);
    }

    /// <summary>
    /// Follows the same plan as ReadClip, and also resolves clip names to clips and words such as
    /// "trigger" or "equals" to enum values. How states, parameters and transitions refer to each
    /// other is left to AnimatorController.Create.
    /// </summary>
    private static AnimatorController ReadController(string json, string source, IReadOnlyDictionary<string, AnimationClip> clips)
    {
        var r = new Reader(source);
        using var doc = r.Parse(json);
        var root = r.Object(doc.RootElement, "(root)");
        r.Only(root, "(root)", "name", "defaultState", "parameters", "states", "transitions");
        string name = r.OptionalString(root, "name", "") ?? Path.GetFileNameWithoutExtension(source);

        var parameters = new List<AnimatorParameter>();
        int i = 0;
        foreach (var el in r.OptionalArray(root, "parameters", ""))
        {
            string where = $"parameters[{i++}]";
            var p = r.Object(el, where);
            r.Only(p, where, "name", "type", "default");
            string type = r.String(p, "type", where);
            // The match is exact and case-sensitive: "Trigger" is refused, not read as "trigger".
            var kind = type switch
            {
                "trigger" => AnimatorParameterType.Trigger,
                "int" => AnimatorParameterType.Int,
                _ => throw r.Fail(where + ".type", $"'{Quote.Clip(type)}' is not a parameter type: use \"trigger\" or \"int\""),
            };
            int value = r.OptionalInt(p, "default", where) ?? 0;
            // Tests for the field itself, because value is 0 both for an absent default and for a
            // written 0. Even "default": null is refused on a trigger.
            if (kind == AnimatorParameterType.Trigger && p.TryGetProperty("default", out _))
                throw r.Fail(where + ".default", "a trigger has no default value");
            parameters.Add(new AnimatorParameter(r.String(p, "name", where), kind, value));
        }

        var states = new List<AnimatorController.StateData>();
        i = 0;
        foreach (var el in r.Array(root, "states", ""))
        {
            string where = $"states[{i++}]";
            var s = r.Object(el, where);
            r.Only(s, where, "name", "clip", "speed", "loop");
            string? clipName = r.OptionalString(s, "clip", where);
            // Null comes out in two cases, no clip named and a name not found; the next check
            // separates them, so that only the second is an error here.
            var clip = clipName is not null && clips.TryGetValue(clipName, out var found) ? found : null;
            // The known names are sorted so that the message does not depend on the dictionary's
            // order.
            if (clipName is not null && clip is null)
                throw r.Fail(where + ".clip", $"no clip named '{Quote.Clip(clipName)}' (known: {string.Join(", ", clips.Keys.Order(StringComparer.Ordinal).Select(Quote.Clip))})");
            // Speed gets its default of 1 here, while an absent loop stays null so that Create can
            // tell "not given" from false.
            states.Add(new AnimatorController.StateData(r.String(s, "name", where), clipName, clip,
                r.OptionalNumber(s, "speed", where) ?? 1f, r.OptionalBool(s, "loop", where)));
        }

        var transitions = new List<AnimatorController.TransitionData>();
        i = 0;
        foreach (var el in r.OptionalArray(root, "transitions", ""))
        {
            string where = $"transitions[{i++}]";
            var t = r.Object(el, where);
            r.Only(t, where, "from", "to", "trigger", "conditions", "exitTime", "duration");
            var conditions = new List<AnimatorController.ConditionData>();
            int c = 0;
            foreach (var ce in r.OptionalArray(t, "conditions", where))
            {
                string cw = $"{where}.conditions[{c++}]";
                var co = r.Object(ce, cw);
                r.Only(co, cw, "parameter", "mode", "value");
                string mode = r.String(co, "mode", cw);
                // Unknown modes fail here, with the path of the condition, for example
                // "transitions[0].conditions[1].mode".
                var m = mode switch
                {
                    "equals" => ConditionMode.Equals,
                    "notEquals" => ConditionMode.NotEquals,
                    "greater" => ConditionMode.Greater,
                    "less" => ConditionMode.Less,
                    _ => throw r.Fail(cw + ".mode", $"'{Quote.Clip(mode)}' is not a condition: use equals, notEquals, greater or less"),
                };
                // A missing value is an error, not 0, since comparing with 0 is a meaningful
                // condition of its own.
                conditions.Add(new AnimatorController.ConditionData(r.String(co, "parameter", cw), m, r.OptionalInt(co, "value", cw) ?? throw r.Fail(cw + ".value", "missing")));
            }
            // An absent exitTime stays null, distinct from an exit time of 0, whereas an absent
            // duration simply becomes 0.
            transitions.Add(new AnimatorController.TransitionData(r.String(t, "from", where), r.String(t, "to", where),
                r.OptionalString(t, "trigger", where), conditions, r.OptionalNumber(t, "exitTime", where),
                r.OptionalNumber(t, "duration", where) ?? 0f));
        }

        return AnimatorController.Create(source, name, parameters, states, transitions, r.OptionalString(root, "defaultState", ""));
    }

    /// <summary>Typed reads of JSON fields that fail with the file and the field's path.</summary>
    private sealed class Reader(string source)
    {
        /// <summary>
        /// Hand-edited files may hold comments and a comma after the last item, which strict JSON
        /// forbids.
        /// </summary>
        private static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers write "throw Fail(...)",
        /// which also works inside ?? and switch expressions and shows the compiler that the path
        /// ends.
        /// </summary>
        public AnimationDataException Fail(string field, string problem) => new(source, field, problem);

        /// <summary>
        /// The caller owns the document and must dispose it after the last element has been read.
        /// </summary>
        public JsonDocument Parse(string json)
        {
            try
            {
                return JsonDocument.Parse(json, s_options);
            }
            catch (JsonException e)
            {
                throw Fail($"line {(e.LineNumber ?? 0) + 1}", $"not valid JSON: {e.Message}");
            }
            catch (ArgumentException e)
            {
                // Text made in code may hold what no file can: half of a surrogate pair.
                throw Fail("(file)", $"not valid text: {e.Message}");
            }
        }

        /// <summary>
        /// Builds the path shown in errors. At the top level the name stands alone; below it,
        /// "tracks[2]" and "path" give "tracks[2].path".
        /// </summary>
        private static string Join(string where, string name) => where.Length == 0 || where == "(root)" ? name : $"{where}.{name}";

        public JsonElement Object(JsonElement el, string where) =>
            el.ValueKind == JsonValueKind.Object ? el : throw Fail(where, $"expected an object, found {Kind(el)}");

        /// <summary>Only the allowed fields, each at most once: of a field given twice nobody can say which counts.</summary>
        public void Only(JsonElement obj, string where, params string[] allowed)
        {
            // One flag per entry of allowed, at the same index, all false at the start.
            Span<bool> seen = stackalloc bool[allowed.Length];
            string? previous = null;
            foreach (var p in obj.EnumerateObject())
            {
                // Reading a name can itself fail, so it goes through NameOf, which uses the last
                // good name to describe the place.
                string name = NameOf(p, where, previous);
                // The full name is needed because inside this class plain Array means the method
                // below.
                int i = System.Array.IndexOf(allowed, name);
                if (i < 0) throw Fail(Join(where, Quote.Clip(name)), $"unknown field (expected one of: {string.Join(", ", allowed)})");
                if (seen[i]) throw Fail(Join(where, name), "is given twice");
                seen[i] = true;
                previous = name;
            }
        }

        /// <summary>
        /// The name is unescaped only when it is read, so a broken escape passes Parse and surfaces
        /// here. As the name cannot be quoted, the error locates it by its neighbour, such as "the
        /// field of tracks[1] after 'path'".
        /// </summary>
        private string NameOf(JsonProperty p, string where, string? previous)
        {
            try
            {
                return p.Name;
            }
            catch (InvalidOperationException)
            {
                string of = where is "" or "(root)" ? "" : $" of {where}";
                string which = previous is null ? $"the first field{of}" : $"the field{of} after '{Quote.Clip(previous)}'";
                throw Fail("(names)", $"{which} has a name that is not valid text: {NotText}");
            }
        }

        private const string NotText = "it holds half of a UTF-16 surrogate pair (an escape such as \\ud800 without its partner) or bytes that are not UTF-8";

        /// <summary>
        /// Expects an element already known to be a string; GetString returns null only for a JSON
        /// null, hence the "!". The raw text quoted in the error still shows the escape as it was
        /// written.
        /// </summary>
        private string Text(JsonElement v, string where)
        {
            try
            {
                return v.GetString()!;
            }
            catch (InvalidOperationException)
            {
                throw Fail(where, $"is not valid text: {NotText} (found {Quote.Clip(v.GetRawText())})");
            }
        }

        /// <summary>
        /// Absent and null both count as missing, but an empty string passes.
        /// </summary>
        public string String(JsonElement obj, string name, string where) =>
            OptionalString(obj, name, where) ?? throw Fail(Join(where, name), "missing");

        /// <summary>
        /// A null is treated like an absent field, and so it is in the other Optional reads; a
        /// value of the wrong type is an error, never a default.
        /// </summary>
        public string? OptionalString(JsonElement obj, string name, string where)
        {
            if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            return v.ValueKind == JsonValueKind.String ? Text(v, Join(where, name)) : throw Fail(Join(where, name), $"expected a string, found {Kind(v)}");
        }

        public float Number(JsonElement obj, string name, string where) =>
            OptionalNumber(obj, name, where) ?? throw Fail(Join(where, name), "missing");

        public float? OptionalNumber(JsonElement obj, string name, string where)
        {
            if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            return ToNumber(v, Join(where, name));
        }

        public int? OptionalInt(JsonElement obj, string name, string where)
        {
            if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            // TryGetInt32 is false for fractions and for values outside the int range, so 1.5 and
            // 3000000000 both end in the same error, which quotes the number.
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Fail(Join(where, name), $"expected a whole number, found {Kind(v)}");
        }

        public bool? OptionalBool(JsonElement obj, string name, string where)
        {
            if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(Join(where, name), $"expected true or false, found {Kind(v)}"),
            };
        }

        /// <summary>
        /// Unlike OptionalArray, this refuses null as well as absence. Being no iterator, it checks
        /// at the call, before the first element is asked for.
        /// </summary>
        public IEnumerable<JsonElement> Array(JsonElement obj, string name, string where)
        {
            if (!obj.TryGetProperty(name, out var v)) throw Fail(Join(where, name), "missing");
            return v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw Fail(Join(where, name), $"expected a list, found {Kind(v)}");
        }

        /// <summary>
        /// Absent or null gives an empty list, so callers can loop without a test.
        /// </summary>
        public IEnumerable<JsonElement> OptionalArray(JsonElement obj, string name, string where)
        {
            if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return [];
            return v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw Fail(Join(where, name), $"expected a list, found {Kind(v)}");
        }

        /// <summary>
        /// The count must be at least 3, as three components are read; a larger one would accept
        /// further numbers and drop them.
        /// </summary>
        public Vector3 Vector(JsonElement el, string where, int count)
        {
            var n = Numbers(el, where, count);
            return new Vector3(n[0], n[1], n[2]);
        }

        /// <summary>
        /// The order is x, y, z, w, so [0, 0, 0, 1] is no rotation.
        /// </summary>
        public Quaternion Quaternion(JsonElement el, string where)
        {
            var n = Numbers(el, where, 4);
            return new Quaternion(n[0], n[1], n[2], n[3]);
        }

        /// <summary>
        /// The exact length is checked first, so the array below can be neither overrun nor left
        /// partly filled.
        /// </summary>
        private float[] Numbers(JsonElement el, string where, int count)
        {
            if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() != count)
                throw Fail(where, $"expected a list of {count} numbers, found {Kind(el)}");
            var result = new float[count];
            int i = 0;
            // The index on the left is evaluated before the i++ on the right, so the first number
            // is stored in result[0] and named "[0]" in errors.
            foreach (var v in el.EnumerateArray()) result[i] = ToNumber(v, $"{where}[{i++}]");
            return result;
        }

        private float ToNumber(JsonElement v, string where)
        {
            // The kind is tested first because TryGetSingle throws on anything but a number. The
            // finite test catches values too large for a float, such as 1e39, which can parse to
            // infinity.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
                throw Fail(where, $"expected a finite number, found {Kind(v)}");
            return f;
        }

        /// <summary>
        /// Used while an error message is being put together: a string that cannot be decoded falls
        /// back to its raw JSON, so that a second exception does not hide the first problem.
        /// </summary>
        private static string TextOrRaw(JsonElement el)
        {
            try
            {
                return el.GetString()!;
            }
            catch (InvalidOperationException)
            {
                return el.GetRawText();
            }
        }

        /// <summary>
        /// Words for what was found, to end an "expected ..., found ..." message. A list is given
        /// with its length, so two numbers where three belong read as "a list of 2".
        /// </summary>
        private static string Kind(JsonElement el) => el.ValueKind switch
        {
            JsonValueKind.Array => $"a list of {el.GetArrayLength()}",
            JsonValueKind.Object => "an object",
            JsonValueKind.String => "the text " + Quote.Of(TextOrRaw(el)),
            JsonValueKind.Number => $"the number {Quote.Clip(el.GetRawText())}",
            JsonValueKind.True or JsonValueKind.False => el.GetRawText(),
            _ => "null",
        };
    }
}
