using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// A pool of copies of one template under this object: filled when the scene starts, handing out the first
/// inactive copy (still inactive: the caller switches it on), growing on demand when allowed.
/// </summary>
public class ObjectPooler : Component
{
    /// <summary>The object every pooled copy is made from.</summary>
    public Prefab? objectTemplate;
    public int initialPoolAmpount;
    public bool willGrow;
    public List<GameObject> pooledObjects = new();
    private bool filled;

    protected override void Awake()
    {
        if (pooledObjects.Count == 0) pooledObjects = new List<GameObject>(Math.Max(0, initialPoolAmpount));
    }

    protected override void Start() => Fill();

    /// <summary>The first pooled object that is not active itself; a new one when all are in use and the pool may grow, else null.</summary>
    public GameObject? PoolObject()
    {
        // Asked before its start (its object was switched on in this frame): the initial copies come first, so
        // the start that follows finds the pool full instead of making a second set.
        Fill();
        foreach (var pooled in pooledObjects)
        {
            if (pooled != null && !pooled.destroyed && !pooled.activeSelf) return pooled;
        }
        return willGrow ? InstantiateTemplate() : null;
    }

    /// <summary>
    /// Makes the initial copies now unless they were made already: a screen whose pool is first switched on
    /// later fills it while it loads, instead of in the frame it is first shown.
    /// </summary>
    public void Fill()
    {
        if (filled) return;
        filled = true;
        for (var i = 0; i < initialPoolAmpount; i++) InstantiateTemplate();
    }

    /// <summary>Switches every pooled object off.</summary>
    public void UnpoolAll()
    {
        foreach (var pooled in pooledObjects)
        {
            if (pooled != null && !pooled.destroyed) pooled.SetActive(false);
        }
    }

    private GameObject? InstantiateTemplate()
    {
        if (objectTemplate == null)
        {
            runtime.log.Warning($"ObjectPooler on {name} has no template; nothing is pooled.");
            return null;
        }
        var copy = objectTemplate.Instantiate(gameObject);
        var scale = copy.transform.localScale;
        copy.transform.SetParent(transform);
        copy.transform.localPosition = System.Numerics.Vector3.Zero;
        copy.transform.localScale = scale;
        copy.SetActive(false);
        pooledObjects.Add(copy);
        return copy;
    }
}
