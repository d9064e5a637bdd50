using System.Numerics;

namespace Game;

/// <summary>
/// Fixed pools of template instances: every instance is made at start-up and parked (inactive, under this
/// object); play only takes them out (<see cref="Spawn"/>) and parks them again (<see cref="Recycle"/>).
/// A pool never grows: when every instance of a template is out, <see cref="Spawn"/> gives none.
/// </summary>
public class ObjectPool : Behaviour
{
    /// <summary>A template with the number of instances its free list is filled to.</summary>
    public class StartupPool
    {
        public int size = 1;
        public GameObject? prefab;
    }

    public static ObjectPool? Instance;

    public List<StartupPool> startupPools = [];

    /// <summary>Per template, the parked instances, oldest first.</summary>
    public Dictionary<GameObject, List<GameObject>> dicObjectPool = [];

    /// <summary>Every instance that is out, with its template.</summary>
    public Dictionary<GameObject, GameObject> dicSpawnObject = [];

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void Add_StartPool(GameObject? _prefab, int _nCount)
    {
        if (_nCount <= 0 || _prefab is null)
        {
            return;
        }
        var entry = startupPools.Find(p => ReferenceEquals(p.prefab, _prefab));
        if (entry is not null)
        {
            entry.size += _nCount;
            return;
        }
        startupPools.Add(new StartupPool { size = _nCount, prefab = _prefab });
    }

    public void ManualCreateStartupPools()
    {
        foreach (var pool in startupPools)
        {
            CreatePool(pool.prefab, pool.size);
        }
    }

    /// <summary>Tops the template's free list up to <paramref name="_nSize"/> parked instances.</summary>
    public void CreatePool(GameObject? _prefab, int _nSize)
    {
        if (_prefab is null)
        {
            return;
        }
        if (!dicObjectPool.TryGetValue(_prefab, out var list))
        {
            list = [];
            dicObjectPool[_prefab] = list;
        }
        if (_nSize <= 0)
        {
            return;
        }
        // Instances copy the template's active flag: made from an inactive template they stay parked.
        var bActive = _prefab.ActiveSelf;
        _prefab.SetActive(false);
        while (list.Count < _nSize)
        {
            list.Add(LoadPreparation.TakeCopy(_prefab) is { } ready
                ? LoadPreparation.Place(ready, GameObject, active: false)
                : Engine.Instantiate(_prefab, GameObject));
        }
        _prefab.SetActive(bActive);
    }

    /// <summary>The oldest parked instance of the template, placed (turn about z in degrees) and activated; none when none is free.</summary>
    public GameObject? Spawn(GameObject? _prefab, GameObject? _parent, Vector3 _vPos, float _fRotation, Vector3 _vScale)
    {
        if (_prefab is null || !dicObjectPool.TryGetValue(_prefab, out var list))
        {
            return null;
        }
        while (list.Count > 0)
        {
            var obj = list[0];
            list.RemoveAt(0);
            if (!obj.Exists())
            {
                continue;
            }
            obj.SetParent(_parent);
            obj.LocalPosition = _vPos;
            obj.LocalRotation = _fRotation;
            obj.LocalScale = _vScale;
            obj.SetActive(true);
            dicSpawnObject[obj] = _prefab;
            return obj;
        }
        return null;
    }

    /// <summary>Parks an instance that is out; anything else (parked already, never pooled) is ignored.</summary>
    public void Recycle(GameObject? _obj)
    {
        if (_obj is null || !dicSpawnObject.Remove(_obj, out var prefab))
        {
            return;
        }
        dicObjectPool[prefab].Add(_obj);
        if (_obj.Exists())
        {
            _obj.SetParent(GameObject);
            _obj.SetActive(false);
        }
    }

    /// <summary>Destroys the template's parked instances, last first; the size is not needed to find them.</summary>
    public void DestroyPool(GameObject? _prefab, int _nSize)
    {
        if (_prefab is null || !dicObjectPool.TryGetValue(_prefab, out var list))
        {
            return;
        }
        for (var i = list.Count - 1; i >= 0; i--)
        {
            Engine.Destroy(list[i]);
        }
    }

    /// <summary>Destroys every parked instance and forgets every pool; instances that are out stay.</summary>
    public void ManualDestroyAllPools()
    {
        for (var i = startupPools.Count - 1; i >= 0; i--)
        {
            DestroyPool(startupPools[i].prefab, startupPools[i].size);
        }
        dicObjectPool.Clear();
        dicSpawnObject.Clear();
        startupPools.Clear();
    }

    /// <summary>The number of parked instances of a template.</summary>
    public int FreeCount(GameObject _prefab) => dicObjectPool.TryGetValue(_prefab, out var list) ? list.Count : 0;
}
