using Blockwise.Engine;
using ScreenFrameWork;

/// <summary>Reusable pools of effect objects: an inactive instance is free and handed out again.</summary>
public class EffectManager : SingletonComponent<EffectManager>
{
    public List<EffectObj> destroyBlocks = new();
    public List<EffectObj> destroyBlocksHexa = new();
    public List<EffectObj> effectsTime = new();
    public List<Rigidbody2D> scoresTextEffect = new();
    public List<BombItem> bombItems = new();

    TemplatesManager Templates => TemplatesManager.Instance;

    public EffectObj RegisterEffectDestroyBlock() => Request(destroyBlocks, Templates?.effDestroyBlockTemplate, e => e.Setup());
    public EffectObj RegisterEffectDestroyBlockHexa() => Request(destroyBlocksHexa, Templates?.effDestroyBlockHexaTemplate, e => e.Setup());
    public EffectObj RegisterEffectTime() => Request(effectsTime, Templates?.effectTime, e => e.Setup());
    public BombItem RegisterBombItem() => Request(bombItems, Templates?.bombItemTemplate, null);

    public Rigidbody2D RegisterScoreTextEffect()
    {
        var template = Templates?.scoreTextEffect?.GetComponent<Rigidbody2D>();
        return Request(scoresTextEffect, template, null);
    }

    /// <summary>A level item of that name from the item pool (none until the levels exist).</summary>
    public GameObject GetPooledObject(string name) => null;

    /// <summary>The first inactive instance, activated; else a new one from the template, parented here.</summary>
    T Request<T>(List<T> pool, T template, Action<T> setup) where T : Component
    {
        foreach (var item in pool)
        {
            if (item != null && !item.IsDestroyed && !item.gameObject.activeSelf)
            {
                item.gameObject.SetActive(true);
                return item;
            }
        }
        if (template == null) return null;
        var made = Instantiator.Instantiate(template, transform);
        setup?.Invoke(made);
        made.gameObject.SetActive(true);
        pool.Add(made);
        return made;
    }
}

/// <summary>An effect made of particle systems; it goes back to its pool when they are done.</summary>
public class EffectObj : MonoHandler
{
    public List<ParticleSystem> particleSystems = new();
    CurveMove curveMove;

    public void Setup() => particleSystems = GetComponentsInChildren<ParticleSystem>(true);

    public void Play()
    {
        foreach (var ps in particleSystems) ps.Play();
    }

    public CurveMove GetCurveMove => curveMove ??= GetComponent<CurveMove>();
}
