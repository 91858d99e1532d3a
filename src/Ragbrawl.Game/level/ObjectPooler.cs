using Ragbrawl.Engine;

/// <summary>
/// Ready-made copies of templates under string tags, made up front and handed out in turn. A pool is a fixed
/// ring: every copy stays in its queue for good, and a request rotates the head to the tail.
/// </summary>
public sealed class ObjectPooler
{
    private readonly Dictionary<string, Queue<GameObject>> _poolDictionary = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _tagPrefabs = new(StringComparer.Ordinal);

    /// <summary>The parent of every pooled copy.</summary>
    public GameObject rootOfPooledGameobjects;

    public ObjectPooler(GameObject rootOfObjects, bool isDynamicExtend, int dynamicExtendCount)
    {
        rootOfPooledGameobjects = rootOfObjects;
        IsDynamicExtended = isDynamicExtend;
        DynamicExtendCount = dynamicExtendCount;
    }

    /// <summary>Carried setting; pools never grow by themselves.</summary>
    public bool IsDynamicExtended { get; }

    /// <summary>Carried setting; pools never grow by themselves.</summary>
    public int DynamicExtendCount { get; }

    public void CreatePool(string tagName, GameObject prefab, int count)
    {
        if (_poolDictionary.ContainsKey(tagName))
        {
            Log.Info("Tagname " + tagName + " is already exist");
            return;
        }
        _tagPrefabs[tagName] = prefab;
        var queue = new Queue<GameObject>(Math.Max(0, count));
        for (int i = 0; i < count; i++) MakeCopy(prefab, queue);
        // Registered only once filled: a half-made pool is never visible.
        _poolDictionary.Add(tagName, queue);
    }

    /// <summary>
    /// The next copy in turn, made active. Nothing about it is reset, and it may still be in use by whoever
    /// had it last: the caller places and initialises it.
    /// </summary>
    public GameObject? GetPooledGameObject(string tag)
    {
        if (!_poolDictionary.TryGetValue(tag, out var queue))
        {
            Log.Info("'" + tag + "' tag doesn't exist");
            return null;
        }
        var copy = queue.Dequeue();
        copy.SetActive(true);
        queue.Enqueue(copy);
        return copy;
    }

    public void ExtendPool(string tag, int countNeeded)
    {
        if (!_poolDictionary.TryGetValue(tag, out var queue)) return;
        var prefab = _tagPrefabs[tag];
        for (int i = 0; i < countNeeded; i++) MakeCopy(prefab, queue);
    }

    /// <summary>Brings every copy that was moved under another parent back under the root, inactive.</summary>
    public void ReturnObjects()
    {
        var root = rootOfPooledGameobjects.transform;
        foreach (var queue in _poolDictionary.Values)
        {
            foreach (var copy in queue)
            {
                if (ReferenceEquals(copy.transform.parent, root)) continue;
                copy.SetActive(false);
                copy.transform.SetParent(root, true);
            }
        }
    }

    private void MakeCopy(GameObject prefab, Queue<GameObject> queue)
    {
        var copy = EngineObject.Instantiate(prefab);
        copy.transform.SetParent(rootOfPooledGameobjects.transform, true);
        copy.SetActive(false);
        queue.Enqueue(copy);
    }

    /// <summary>A description of one pool.</summary>
    public sealed class Pool
    {
        public string tag = "";
        public GameObject? prefab;
        public int size;
    }
}
