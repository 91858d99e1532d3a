using System.Numerics;
using Ragbrawl.Engine.Rendering;

namespace Core.Replay;

/// <summary>
/// The recorded frames of one level: per physics step its game time, the world pose of every tracked object,
/// the look of every character, the bullets in flight and the camera. Made once with a fixed size: a new frame
/// takes the oldest one's place, and frames older than the window are dropped. Nothing here allocates after
/// construction.
/// </summary>
public sealed class PoseRing
{
    private readonly double[] _times;
    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;
    private readonly Material?[] _looks;
    private readonly int[] _bulletCounts;
    private readonly Vector3[] _bulletPositions;
    private readonly Quaternion[] _bulletRotations;
    private readonly Vector3[] _cameraPositions;
    private readonly Quaternion[] _cameraRotations;
    private int _first;
    private int _count;

    public PoseRing(int capacity, int slots, int characters, int bullets, double window)
    {
        if (capacity < 2 || slots < 0 || characters < 0 || bullets < 0) throw new ArgumentOutOfRangeException(nameof(capacity), "a ring needs two frames and no negative sizes");
        Capacity = capacity;
        Slots = slots;
        Characters = characters;
        BulletSlots = bullets;
        Window = window;
        _times = new double[capacity];
        _positions = new Vector3[capacity * slots];
        _rotations = new Quaternion[capacity * slots];
        _looks = new Material?[capacity * characters];
        _bulletCounts = new int[capacity];
        _bulletPositions = new Vector3[capacity * bullets];
        _bulletRotations = new Quaternion[capacity * bullets];
        _cameraPositions = new Vector3[capacity];
        _cameraRotations = new Quaternion[capacity];
    }

    public int Capacity { get; }

    /// <summary>Room per frame for tracked objects; a ring kept from a bigger level has more than its cast.</summary>
    public int Slots { get; }

    /// <summary>Room per frame for characters' looks, likewise.</summary>
    public int Characters { get; }
    public int BulletSlots { get; }

    /// <summary>Game seconds the ring keeps behind its newest frame.</summary>
    public double Window { get; }

    /// <summary>Frames held, oldest first.</summary>
    public int Count => _count;

    public double OldestTime => _count > 0 ? _times[_first] : double.NaN;

    public double NewestTime => _count > 0 ? _times[Index(_count - 1)] : double.NaN;

    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    /// <summary>Starts a frame at <paramref name="time"/> and returns its place for the writes that follow.</summary>
    public int Begin(double time)
    {
        int at;
        if (_count == Capacity)
        {
            at = _first;
            _first = (_first + 1) % Capacity;
        }
        else
        {
            at = Index(_count);
            _count++;
        }
        _times[at] = time;
        _bulletCounts[at] = 0;
        // Keep only the window behind this frame (one older frame stays, so its start can be shown).
        while (_count > 2 && _times[Index(1)] <= time - Window)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        return at;
    }

    public void SetPose(int frame, int slot, Vector3 position, Quaternion rotation)
    {
        _positions[frame * Slots + slot] = position;
        _rotations[frame * Slots + slot] = rotation;
    }

    public void SetLook(int frame, int character, Material? look) => _looks[frame * Characters + character] = look;

    public void SetCamera(int frame, Vector3 position, Quaternion rotation)
    {
        _cameraPositions[frame] = position;
        _cameraRotations[frame] = rotation;
    }

    /// <summary>Adds a bullet in flight to the frame; past the ring's bullet slots it is left out.</summary>
    public void AddBullet(int frame, Vector3 position, Quaternion rotation)
    {
        int n = _bulletCounts[frame];
        if (n >= BulletSlots) return;
        _bulletPositions[frame * BulletSlots + n] = position;
        _bulletRotations[frame * BulletSlots + n] = rotation;
        _bulletCounts[frame] = n + 1;
    }

    // ---- reading, by age: 0 is the oldest frame held ----------------------------------------------------

    public double TimeAt(int age) => _times[Index(age)];

    public Vector3 PositionAt(int age, int slot) => _positions[Index(age) * Slots + slot];

    public Quaternion RotationAt(int age, int slot) => _rotations[Index(age) * Slots + slot];

    public Material? LookAt(int age, int character) => _looks[Index(age) * Characters + character];

    public Vector3 CameraPositionAt(int age) => _cameraPositions[Index(age)];

    public Quaternion CameraRotationAt(int age) => _cameraRotations[Index(age)];

    public int BulletCountAt(int age) => _bulletCounts[Index(age)];

    public Vector3 BulletPositionAt(int age, int bullet) => _bulletPositions[Index(age) * BulletSlots + bullet];

    public Quaternion BulletRotationAt(int age, int bullet) => _bulletRotations[Index(age) * BulletSlots + bullet];

    /// <summary>
    /// The two frames around <paramref name="time"/> (by age) and how far between them it lies (0 at the first);
    /// clamped to the oldest and newest frames. False when the ring is empty.
    /// </summary>
    public bool Find(double time, out int before, out int after, out float between)
    {
        before = after = 0;
        between = 0f;
        if (_count == 0) return false;
        if (time <= _times[_first] || _count == 1) return true;
        if (time >= NewestTime)
        {
            before = after = _count - 1;
            return true;
        }
        int lo = 0, hi = _count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (TimeAt(mid) <= time) lo = mid;
            else hi = mid;
        }
        before = lo;
        after = hi;
        double span = TimeAt(hi) - TimeAt(lo);
        between = span > 0 ? (float)((time - TimeAt(lo)) / span) : 0f;
        return true;
    }

    private int Index(int age) => (_first + age) % Capacity;
}
