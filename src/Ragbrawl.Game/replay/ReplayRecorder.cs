using System.Numerics;
using Core.Events;
using Ragbrawl.Engine;

namespace Core.Replay;

/// <summary>A blow that counted, as the recorder keeps it: a copy, with the game time it landed at.</summary>
public readonly record struct RecordedBlow(double Time, Vector3 Point, float Speed, BlowKind Kind, bool OnFighter, GameObject? Struck, bool Kills)
{
    /// <summary>A copy of the bus's blow record (which is refilled for the next blow), landed at <paramref name="time"/>.</summary>
    public static RecordedBlow Of(double time, BlowLanded blow) =>
        new(time, blow.Point, blow.Speed, blow.Kind, blow.OnFighter, blow.Struck, blow.Kills);
}

/// <summary>
/// Keeps the last 3 s of game time of a level, once per physics step: the poses of its cast, their looks, the
/// bullets in flight and the camera, and the blows that landed. It only reads the scene; the ring is made when a
/// level begins and filled in place from then on.
/// </summary>
public sealed class ReplayRecorder
{
    /// <summary>Game seconds kept.</summary>
    public const float Window = 3f;

    /// <summary>The shortest physics step the game takes (in slow motion); the ring holds the window at that step.</summary>
    public const float ShortestStep = 0.01f;

    /// <summary>Bullets in flight kept per frame.</summary>
    public const int BulletSlots = 24;

    /// <summary>Blows kept at once (the window holds far fewer).</summary>
    public const int BlowSlots = 32;

    private readonly RecordedBlow[] _blows = new RecordedBlow[BlowSlots];
    private int _firstBlow;
    private int _blowCount;
    private PoseRing? _ring;

    public ReplayCast Cast { get; } = new();

    /// <summary>The frames of this level; none before a level began.</summary>
    public PoseRing? Ring => _ring;

    /// <summary>Whether steps are recorded; off once the finishing blow's frames are kept for its replays.</summary>
    public bool Recording { get; set; }

    public int BlowCount => _blowCount;

    /// <summary>A kept blow by age: 0 is the oldest.</summary>
    public RecordedBlow BlowAt(int age) => _blows[(_firstBlow + age) % BlowSlots];

    /// <summary>Frames the ring holds: the window at the shortest step, and a few to spare.</summary>
    public static int RingCapacity => (int)MathF.Ceiling(Window / ShortestStep) + 4;

    /// <summary>
    /// A level begins: gathers its cast and makes its ring. The last level's is reused whenever it has room for
    /// this cast (half a megabyte a level otherwise, for a few objects more or less); slots past the cast stay unread.
    /// </summary>
    public void BeginLevel(GameObject? fighter, GameObject? level, GameObject? bulletRoot, Transform? camera, Transform? fighterMiddle = null)
    {
        Cast.Gather(fighter, level, bulletRoot, camera, fighterMiddle);
        int slots = Cast.Objects.Count, looks = Cast.Looks.Count;
        if (_ring is { } old && old.Slots >= slots && old.Characters >= looks) old.Clear();
        else _ring = new PoseRing(RingCapacity, slots, looks, BulletSlots, Window);
        _firstBlow = 0;
        _blowCount = 0;
        Recording = true;
    }

    /// <summary>Records the scene as it stands at game time <paramref name="time"/> (the end of a physics step).</summary>
    public void RecordStep(double time)
    {
        var ring = _ring;
        if (!Recording || ring is null) return;
        int frame = ring.Begin(time);
        var objects = Cast.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var t = objects[i];
            if (t.IsDestroyed) continue;
            ring.SetPose(frame, i, t.position, t.rotation);
        }
        var looks = Cast.Looks;
        for (int i = 0; i < looks.Count; i++) ring.SetLook(frame, i, looks[i].IsDestroyed ? null : looks[i].material);
        var bullets = Cast.Bullets;
        for (int i = 0; i < bullets.Count; i++)
        {
            var b = bullets[i];
            if (b.IsDestroyed || !b.activeInHierarchy) continue;
            ring.AddBullet(frame, b.transform.position, b.transform.rotation);
        }
        if (Cast.Camera is { IsDestroyed: false } camera) ring.SetCamera(frame, camera.position, camera.rotation);
        DropOldBlows(time - Window);
    }

    /// <summary>Keeps a copy of a blow that landed at <paramref name="time"/>.</summary>
    public void AddBlow(double time, BlowLanded blow)
    {
        if (!Recording) return;
        var kept = RecordedBlow.Of(time, blow);
        if (_blowCount == BlowSlots)
        {
            _firstBlow = (_firstBlow + 1) % BlowSlots;
            _blowCount--;
        }
        _blows[(_firstBlow + _blowCount) % BlowSlots] = kept;
        _blowCount++;
    }

    private void DropOldBlows(double before)
    {
        while (_blowCount > 0 && _blows[_firstBlow].Time < before)
        {
            _blows[_firstBlow] = default;
            _firstBlow = (_firstBlow + 1) % BlowSlots;
            _blowCount--;
        }
    }
}
