using Engine;

namespace Vintrel.Gameplay.Utilities;

/// <summary>
/// Keeps copies of one template for reuse: free objects wait in a first-in, first-out queue,
/// inactive, under the container. Objects handed out leave the queue until given back.
/// </summary>
public class ObjectPooler : Component
{
    public Func<GameObject>? _objectTemplate;
    public int _initialPoolSize;
    public Transform? _objPoolingContainer;
    protected Queue<GameObject> _poolObject = new();

    public Transform? PoolContainer => _objPoolingContainer;
    public bool InsufficientObject => _poolObject.Count == 0;

    /// <summary>Initial copies made ahead, asleep (see <see cref="MakeAhead"/>); Awake wakes them as if it had made them.</summary>
    private readonly List<GameObject> madeAhead = new();

    private bool awake;

    public override void Awake()
    {
        awake = true;
        _poolObject = new Queue<GameObject>();
        foreach (var obj in madeAhead)
        {
            if (!obj.IsAlive) continue;
            // Awake and enabled, then put away, as a copy made here is.
            obj.SetActive(true);
            obj.SetActive(false);
            _poolObject.Enqueue(obj);
        }
        var ahead = _poolObject.Count;
        madeAhead.Clear();
        for (var i = ahead; i < _initialPoolSize; i++) MakeCopy();
    }

    /// <summary>
    /// Makes one of the initial copies before this pool wakes (a build ahead, a copy a piece);
    /// false when they are all made or the pool is awake already.
    /// </summary>
    public bool MakeAhead()
    {
        if (awake || _objectTemplate == null || madeAhead.Count >= _initialPoolSize) return false;
        var obj = GameObject.Instantiate(_objectTemplate, _objPoolingContainer);
        obj.SetActive(false);
        madeAhead.Add(obj);
        return true;
    }

    /// <summary>A free object (made when the queue is empty), or null without a template.</summary>
    public GameObject? GetNextObject(bool activeImmediately)
    {
        if (_poolObject.Count == 0)
        {
            if (_objectTemplate == null) return null;
            MakeCopy();
        }
        var obj = _poolObject.Dequeue();
        if (activeImmediately) obj.SetActive(true);
        return obj;
    }

    /// <summary>Gives an object back. Each object taken must be returned once: duplicates are not checked.</summary>
    public virtual void ReturnObject(GameObject? objToReturn)
    {
        if (objToReturn == null) return;
        _poolObject.Enqueue(objToReturn);
        if (objToReturn.ActiveSelf) objToReturn.SetActive(false);
        objToReturn.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        objToReturn.Transform.SetParent(_objPoolingContainer, false);
    }

    public List<GameObject> GetListObjects() => new(_poolObject);

    /// <summary>Adopts existing objects as free pool objects; no template is set.</summary>
    public void InitPooler(List<GameObject> objects, Transform? container)
    {
        _objPoolingContainer = container ?? _objPoolingContainer ?? Transform;
        foreach (var obj in objects) ReturnObject(obj);
    }

    /// <summary>Starts a fresh queue of <paramref name="initialCount"/> copies; earlier objects are forgotten, not destroyed.</summary>
    public List<GameObject> InitPooler(Func<GameObject> template, int initialCount, Transform? container)
    {
        _objectTemplate = template;
        _objPoolingContainer = container;
        _initialPoolSize = initialCount;
        _poolObject = new Queue<GameObject>();
        var made = new List<GameObject>(Math.Max(0, initialCount));
        for (var i = 0; i < initialCount; i++) made.Add(MakeCopy());
        return made;
    }

    protected virtual GameObject MakeCopy()
    {
        var obj = GameObject.Instantiate(_objectTemplate!, _objPoolingContainer);
        _poolObject.Enqueue(obj);
        obj.SetActive(false);
        return obj;
    }
}
