using System.Numerics;
using Ragbrawl.Engine.Cloning;

namespace Ragbrawl.Engine.Animation;

/// <summary>A key of a bone track: a time in seconds and a value.</summary>
public readonly record struct Key<T>(float Time, T Value);

/// <summary>
/// A named moment of a clip (a blow's wind-up, its impact): game code reads them to time what the animation shows.
/// <see cref="Bone"/> names the bone the moment is about, by its path, when there is one.
/// </summary>
public readonly record struct AnimationMark(float Time, string Name, string? Bone);

/// <summary>
/// The keys of one bone: local rotations and, where the clip moves the bone, local positions. Between keys
/// values are interpolated (rotations the shortest way); before the first and after the last they hold.
/// </summary>
public sealed class BoneTrack
{
    private readonly float[] _rotationTimes;
    private readonly Quaternion[] _rotations;
    private readonly float[] _positionTimes;
    private readonly Vector3[] _positions;

    internal BoneTrack(string path, Key<Quaternion>[] rotations, Key<Vector3>[] positions)
    {
        Path = path;
        _rotationTimes = rotations.Select(k => k.Time).ToArray();
        _rotations = rotations.Select(k => Quaternion.Normalize(k.Value)).ToArray();
        _positionTimes = positions.Select(k => k.Time).ToArray();
        _positions = positions.Select(k => k.Value).ToArray();
    }

    /// <summary>The bone's path from the animator's object: child names separated by '/'.</summary>
    public string Path { get; }

    public bool HasRotation => _rotations.Length > 0;
    public bool HasPosition => _positions.Length > 0;
    public int RotationKeyCount => _rotations.Length;
    public int PositionKeyCount => _positions.Length;

    public Quaternion SampleRotation(float time)
    {
        int i = Segment(_rotationTimes, time, out float t);
        return t <= 0f ? _rotations[i] : Quaternion.Normalize(Quaternion.Slerp(_rotations[i], _rotations[i + 1], t));
    }

    public Vector3 SamplePosition(float time)
    {
        int i = Segment(_positionTimes, time, out float t);
        return t <= 0f ? _positions[i] : Vector3.Lerp(_positions[i], _positions[i + 1], t);
    }

    /// <summary>The key at or before <paramref name="time"/>, and how far it is towards the next one.</summary>
    private static int Segment(float[] times, float time, out float t)
    {
        t = 0f;
        int last = times.Length - 1;
        if (last <= 0 || time <= times[0]) return 0;
        if (time >= times[last]) return last;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        t = (time - times[lo]) / (times[hi] - times[lo]);
        return lo;
    }
}

/// <summary>
/// Key frames of local poses per bone path, looping or not: a shared asset. Read one from a file with
/// <see cref="AnimationLoader"/> or build one in code with <see cref="AnimationClipBuilder"/>.
/// </summary>
public sealed class AnimationClip : IAsset
{
    private readonly BoneTrack[] _tracks;
    private readonly AnimationMark[] _marks;

    private AnimationClip(string name, float length, bool loop, BoneTrack[] tracks, AnimationMark[] marks)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
        _tracks = tracks;
        _marks = marks;
    }

    /// <summary>The clip's named moments, in time order.</summary>
    public IReadOnlyList<AnimationMark> marks => _marks;

    /// <summary>The first mark called <paramref name="markName"/>, if the clip has one.</summary>
    public bool TryGetMark(string markName, out AnimationMark mark)
    {
        foreach (var m in _marks)
        {
            if (m.Name != markName) continue;
            mark = m;
            return true;
        }
        mark = default;
        return false;
    }

    public string name { get; }

    /// <summary>Seconds; 0 for a still pose.</summary>
    public float length { get; }

    public bool loop { get; }

    public IReadOnlyList<BoneTrack> tracks => _tracks;

    internal BoneTrack Track(int index) => _tracks[index];

    public override string ToString() => $"AnimationClip '{name}' ({length:0.###} s{(loop ? ", loop" : "")})";

    /// <summary>The raw keys of one track, before checking.</summary>
    internal sealed record TrackData(string? Path, List<Key<Quaternion>> Rotations, List<Key<Vector3>> Positions);

    /// <summary>
    /// Checks and builds a clip; <paramref name="source"/> names the file or builder in errors, and field names
    /// follow the file's layout. A missing length is the last key's time.
    /// </summary>
    internal static AnimationClip Create(string source, string name, float? length, bool loop, IReadOnlyList<TrackData> tracks,
        IReadOnlyList<AnimationMark>? marks = null)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new AnimationDataException(source, "name", "a clip needs a name");
        float lastKey = 0f;
        var paths = new HashSet<string>(StringComparer.Ordinal);
        var built = new BoneTrack[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            string where = $"tracks[{i}]";
            if (string.IsNullOrWhiteSpace(track.Path)) throw new AnimationDataException(source, where + ".path", "a track needs the path of its bone");
            if (!paths.Add(track.Path)) throw new AnimationDataException(source, where + ".path", $"bone '{Diagnostics.Quote.Clip(track.Path)}' has a track already");
            if (track.Rotations.Count == 0 && track.Positions.Count == 0)
                throw new AnimationDataException(source, where, $"track of '{Diagnostics.Quote.Clip(track.Path)}' has no keys");
            lastKey = Math.Max(lastKey, CheckTimes(source, where + ".rotations", track.Rotations.Select(k => k.Time)));
            lastKey = Math.Max(lastKey, CheckTimes(source, where + ".positions", track.Positions.Select(k => k.Time)));
            for (int k = 0; k < track.Rotations.Count; k++)
            {
                var q = track.Rotations[k].Value;
                if (!Mathf.IsFinite(q) || q.LengthSquared() < 1e-12f)
                    throw new AnimationDataException(source, $"{where}.rotations[{k}]", "rotation is not a usable quaternion");
            }
            for (int k = 0; k < track.Positions.Count; k++)
                if (!Mathf.IsFinite(track.Positions[k].Value))
                    throw new AnimationDataException(source, $"{where}.positions[{k}]", "position is not a finite vector");
            built[i] = new BoneTrack(track.Path, track.Rotations.ToArray(), track.Positions.ToArray());
        }
        float clipLength = length ?? lastKey;
        if (!float.IsFinite(clipLength) || clipLength < 0f)
            throw new AnimationDataException(source, "length", $"length must be a finite number of seconds, not {clipLength}");
        if (clipLength + 1e-5f < lastKey)
            throw new AnimationDataException(source, "length", $"length {clipLength} is shorter than the last key at {lastKey}");
        var sortedMarks = (marks ?? []).ToArray();
        for (int m = 0; m < sortedMarks.Length; m++)
        {
            var mark = sortedMarks[m];
            if (string.IsNullOrWhiteSpace(mark.Name)) throw new AnimationDataException(source, $"marks[{m}].name", "a mark needs a name");
            if (!float.IsFinite(mark.Time) || mark.Time < 0f || mark.Time > clipLength + 1e-5f)
                throw new AnimationDataException(source, $"marks[{m}].t", $"a mark's time must lie within the clip (0 to {clipLength}), not {mark.Time}");
            if (mark.Bone is { } bone && !paths.Contains(bone))
                throw new AnimationDataException(source, $"marks[{m}].bone", $"the clip has no track for bone '{Diagnostics.Quote.Clip(bone)}'");
        }
        Array.Sort(sortedMarks, static (a, b) => a.Time.CompareTo(b.Time));
        return new AnimationClip(name, clipLength, loop, built, sortedMarks);
    }

    private static float CheckTimes(string source, string where, IEnumerable<float> times)
    {
        float previous = float.NegativeInfinity;
        int k = 0;
        foreach (float t in times)
        {
            if (!float.IsFinite(t) || t < 0f)
                throw new AnimationDataException(source, $"{where}[{k}].t", $"key time must be a finite number of seconds from 0, not {t}");
            if (t <= previous)
                throw new AnimationDataException(source, $"{where}[{k}].t", $"key times must increase: {t} follows {previous}");
            previous = t;
            k++;
        }
        return k == 0 ? 0f : previous;
    }
}

/// <summary>
/// Builds a clip in code: <c>new AnimationClipBuilder("Run", loop: true).Rotate("Hips/Spine", 0f, new Vector3(10, 0, 0)).Build()</c>.
/// Keys may come in any order; they are sorted by time.
/// </summary>
public sealed class AnimationClipBuilder
{
    private readonly string _name;
    private readonly float? _length;
    private readonly bool _loop;
    private readonly List<AnimationClip.TrackData> _tracks = new();
    private readonly List<AnimationMark> _marks = new();

    public AnimationClipBuilder(string name, float? length = null, bool loop = false)
    {
        _name = name;
        _length = length;
        _loop = loop;
    }

    public AnimationClipBuilder Rotate(string path, float time, Quaternion localRotation)
    {
        Track(path).Rotations.Add(new Key<Quaternion>(time, localRotation));
        return this;
    }

    /// <summary>A rotation key in Euler degrees.</summary>
    public AnimationClipBuilder Rotate(string path, float time, Vector3 localEulerDegrees) =>
        Rotate(path, time, Rotation.Euler(localEulerDegrees));

    public AnimationClipBuilder Move(string path, float time, Vector3 localPosition)
    {
        Track(path).Positions.Add(new Key<Vector3>(time, localPosition));
        return this;
    }

    /// <summary>A named moment of the clip, about <paramref name="bone"/> if given.</summary>
    public AnimationClipBuilder Mark(string name, float time, string? bone = null)
    {
        _marks.Add(new AnimationMark(time, name, bone));
        return this;
    }

    /// <summary>A still pose: rotation (and, if given, position) keys at time 0.</summary>
    public AnimationClipBuilder Pose(string path, Vector3 localEulerDegrees, Vector3? localPosition = null)
    {
        Rotate(path, 0f, localEulerDegrees);
        if (localPosition is { } p) Move(path, 0f, p);
        return this;
    }

    /// <summary>Checks and builds the clip; throws <see cref="AnimationDataException"/> naming the clip and the field.</summary>
    public AnimationClip Build()
    {
        var sorted = _tracks.Select(t => t with
        {
            Rotations = t.Rotations.OrderBy(k => k.Time).ToList(),
            Positions = t.Positions.OrderBy(k => k.Time).ToList(),
        }).ToList();
        return AnimationClip.Create($"clip '{_name}' (built in code)", _name, _length, _loop, sorted, _marks);
    }

    private AnimationClip.TrackData Track(string path)
    {
        foreach (var t in _tracks)
            if (t.Path == path) return t;
        var track = new AnimationClip.TrackData(path, new List<Key<Quaternion>>(), new List<Key<Vector3>>());
        _tracks.Add(track);
        return track;
    }
}
