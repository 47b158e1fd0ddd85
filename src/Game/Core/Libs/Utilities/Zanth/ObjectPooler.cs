using System.Numerics;
using Core.Libs;
using Engine;

namespace Zanth.Utilities;

/// <summary>
/// The app-wide pool of tagged objects. Each tag's queue holds every copy ever made for it, free
/// or in use; a copy counts as free once its owner deactivates it. A queue grows when all its
/// copies are in use.
/// </summary>
public class ObjectPooler : Component
{
    static ObjectPooler() => RunState.Register(typeof(ObjectPooler));

    [Serializable]
    public class Pool
    {
        public string tag = "";
        public Func<GameObject>? template;
        public int size;
    }

    private static LiveRef<ObjectPooler> instance;

    public List<Pool> pools = new();
    private Dictionary<string, Queue<GameObject>> poolDictionary = new();

    public static ObjectPooler? Instance => instance.Live;

    public Dictionary<string, Queue<GameObject>> PoolDictionary { get => poolDictionary; set => poolDictionary = value; }

    public override void Awake()
    {
        if (instance.IsLive && instance.Value != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance.Set(this);
        GameObject.DontDestroyOnLoad();
    }

    /// <summary>The first pool's copies now, the others one pool a frame after (a pool asked for sooner is made then).</summary>
    public override void Start() => FillNext();

    public override void Update()
    {
        if (filled < pools.Count) FillNext();
    }

    /// <summary>Makes the copies of the next pool not made yet; false once every pool is made.</summary>
    public bool FillNext()
    {
        while (filled < pools.Count)
        {
            var pool = pools[filled++];
            if (poolDictionary.ContainsKey(pool.tag))
            {
                Log.Warning("Pool with tag '" + pool.tag + "' is duplicated");
                continue;
            }
            var holder = new GameObject(pool.tag, Transform);
            var queue = new Queue<GameObject>();
            for (var i = 0; i < pool.size; i++)
            {
                var obj = GameObject.Instantiate(pool.template!, holder.Transform);
                obj.SetActive(false);
                queue.Enqueue(obj);
            }
            poolDictionary.Add(pool.tag, queue);
            return true;
        }
        return false;
    }

    private int filled;

    /// <summary>A free object of the tag, placed and activated; null for a tag without a pool.</summary>
    public GameObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        // Asked for before its turn: every pool left is made now.
        if (!poolDictionary.ContainsKey(tag)) while (FillNext()) { }
        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            Log.Warning("Pool with tag '" + tag + "' doesn't exist");
            return null;
        }

        GameObject? chosen = null;
        for (var i = 0; i < queue.Count; i++)
        {
            var candidate = queue.Dequeue();
            queue.Enqueue(candidate);
            if (!candidate.ActiveSelf) { chosen = candidate; break; }
        }

        if (chosen == null)
        {
            foreach (var pool in pools)
            {
                if (pool.tag != tag || pool.template == null) continue;
                var obj = GameObject.Instantiate(pool.template, Transform);
                queue.Enqueue(obj);
                obj.SetActive(false);
                chosen = obj;
            }
            if (chosen == null) return null;
        }

        // The object is still inactive here, so its children are searched including inactive ones.
        var hook = chosen.GetComponent<IPoolObject>()
                   ?? chosen.GetComponentInChildren<IPoolObject>(includeInactive: true)
                   ?? chosen.Transform.Parent?.GameObject.GetComponentInParent<IPoolObject>();
        chosen.Transform.SetPositionAndRotation(position, rotation);
        hook?.OnObjectSpawnBefore();
        chosen.SetActive(true);
        hook?.OnObjectSpawnAfter();
        return chosen;
    }
}
