using Blockwise.Engine;
using Ormond.Level.Items;
using ScreenFrameWork;

/// <summary>Reusable pools of effect objects: an inactive instance is free and handed out again.</summary>
public class EffectManager : SingletonComponent<EffectManager>
{
    public List<EffectObj> destroyBlocks = new();
    public List<EffectObj> destroyBlocksHexa = new();
    public List<EffectObj> effectsTime = new();
    public List<Rigidbody2D> scoresTextEffect = new();
    public List<BoosterMoveDestroy> swordsDestroy = new();
    public List<BoosterMoveDestroy> ArrowsDestroy = new();
    public List<BombItem> bombItems = new();
    public List<Item> blockItems = new();

    TemplatesManager Templates => TemplatesManager.Instance;

    /// <summary>Instances made before the first game (the app sets these), so even a big first clear takes them from the pool.</summary>
    public int prewarmBursts;
    public int prewarmScoreTexts;

    public override void Start()
    {
        Prewarm(RegisterEffectDestroyBlock, prewarmBursts);
        Prewarm(RegisterEffectDestroyBlockHexa, prewarmBursts);
        Prewarm(RegisterScoreTextEffect, prewarmScoreTexts);
    }

    static void Prewarm<T>(Func<T> request, int count) where T : Component
    {
        var made = new List<T>(count);
        for (int i = 0; i < count; i++)
        {
            var item = request();
            if (item == null) break;
            made.Add(item);
        }
        foreach (var item in made) item.gameObject.SetActive(false);
    }

    public EffectObj RegisterEffectDestroyBlock() => Request(destroyBlocks, Templates?.effDestroyBlockTemplate, e => e.Setup(), null);
    public EffectObj RegisterEffectDestroyBlockHexa() => Request(destroyBlocksHexa, Templates?.effDestroyBlockHexaTemplate, e => e.Setup(), null);
    public EffectObj RegisterEffectTime() => Request(effectsTime, Templates?.effectTime, e => e.Setup(), null);
    public BombItem RegisterBombItem() => Request(bombItems, Templates?.bombItemTemplate, null, null);
    public Item RegisterItem() => Request(blockItems, Templates?.blockItemTemplate, null, null);

    // A new arrow is prepared before it wakes, a new sword after.
    public BoosterMoveDestroy RegisterArrowObj() => Request(ArrowsDestroy, Templates?.arrowTemplate, a => a.Setup(), null);
    public BoosterMoveDestroy RegisterSwordObj() => Request(swordsDestroy, Templates?.swordTemplate, null, s => s.Setup());

    public Rigidbody2D RegisterScoreTextEffect()
    {
        var template = Templates?.scoreTextEffect?.GetComponent<Rigidbody2D>();
        return Request(scoresTextEffect, template, null, null);
    }

    /// <summary>A level item or effect of that name from the object pool.</summary>
    public GameObject GetPooledObject(string name) => Ormond.Level.Pool.ObjectPooler.Instance?.GetPooledObject(name, null, true, false);

    /// <summary>
    /// The first inactive instance in list order, activated; when all are busy a new one from the template,
    /// parented here with its local placement, prepared, activated and appended. Null without a template.
    /// </summary>
    T Request<T>(List<T> pool, T template, Action<T> setupBeforeActive, Action<T> setupAfterActive) where T : Component
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var item = pool[i];
            if (item != null && !item.IsDestroyed && !item.gameObject.activeSelf)
            {
                item.gameObject.SetActive(true);
                return item;
            }
        }
        if (template == null || template.IsDestroyed) return null;
        var made = Instantiator.Instantiate(template, transform);
        setupBeforeActive?.Invoke(made);
        made.gameObject.SetActive(true);
        setupAfterActive?.Invoke(made);
        pool.Add(made);
        return made;
    }
}

/// <summary>An effect made of particle systems; it goes back to its pool when they are done.</summary>
public class EffectObj : MonoHandler
{
    public List<ParticleSystem> particleSystems = new();
    CurveMove curveMove;

    /// <summary>Collects the particle systems of the object and its children.</summary>
    public void Setup() => particleSystems = GetComponentsInChildren<ParticleSystem>(true);

    /// <summary>Plays every particle system.</summary>
    public void Play()
    {
        foreach (var ps in particleSystems)
            if (ps != null && !ps.IsDestroyed) ps.Play();
    }

    /// <summary>
    /// Gives every particle system the colour of what burst (the first start colour exactly, the rest a
    /// little lighter); the colour arrays are rewritten in place, so a pooled burst allocates nothing.
    /// </summary>
    public void SetColor(Color color)
    {
        foreach (var ps in particleSystems)
        {
            if (ps == null) continue;
            var colors = ps.startColors;
            if (colors == null || colors.Length == 0) ps.startColors = colors = new Color[1];
            colors[0] = color;
            for (int i = 1; i < colors.Length; i++)
                colors[i] = Color.Lerp(color, Color.white, 0.3f * i / (colors.Length - 1f)).WithAlpha(color.a);
        }
    }

    /// <summary>
    /// Puts a block's symbol (see <see cref="SpriteManager.ShapesOnBlocks"/>) on the styled pictures of the burst
    /// (the swelling block and its shards), or takes it off with 0. The pictures are made once per symbol.
    /// </summary>
    public void SetEmblem(int emblem)
    {
        foreach (var ps in particleSystems)
        {
            if (ps == null || ps.sprite == null || ps.sprite.shape != SpriteShape.Styled || ps.sprite.emblem == emblem) continue;
            if (!plainSprites.TryGetValue(ps, out var plain)) plainSprites[ps] = plain = ps.sprite;
            if (emblem == 0) { ps.sprite = plain; continue; }
            if (!marked.TryGetValue((ps, emblem), out var made))
            {
                made = plain.Clone();
                made.emblem = emblem;
                marked[(ps, emblem)] = made;
            }
            ps.sprite = made;
        }
    }

    [NotCopied] readonly Dictionary<ParticleSystem, Sprite> plainSprites = new();
    [NotCopied] readonly Dictionary<(ParticleSystem, int), Sprite> marked = new();

    public CurveMove GetCurveMove => curveMove ??= GetComponent<CurveMove>();
}

/// <summary>
/// A block fragment that jumps sideways, falls and spins once started. Available as an effect; nothing in
/// the game starts one yet.
/// </summary>
public class EffectDestroyBlock3D : MonoHandler
{
    public bool jump;
    public bool isUpdate;
    public Rigidbody2D rigidbody2D;
    public Vector2 jumpForce = new(0f, 300f);
    /// <summary>Degrees per second; the z part turns the fragment in the board's plane.</summary>
    public Vector3 m_EulerAngleVelocity = new(0f, 0f, 180f);
    /// <summary>The gravity scale the fragment falls with once it has jumped.</summary>
    public float gravityScale = 1f;

    Rigidbody2D Body => rigidbody2D != null ? rigidbody2D : rigidbody2D = GetComponent<Rigidbody2D>();

    public void Acitve()
    {
        jump = true;
        isUpdate = true;
    }

    public override void Update()
    {
        if (!isUpdate) return;
        var body = Body;
        if (jump)
        {
            jumpForce.X = scene.Random.Next(-100, 100);
            if (body != null)
            {
                body.AddForce(jumpForce);
                body.gravityScale = gravityScale;
            }
            jump = false;
        }
        float turn = m_EulerAngleVelocity.Z * scene.time.deltaTime;
        if (body != null) body.rotation += turn;
        else transform.localRotation += turn;
    }

    public override void OnDisable()
    {
        jump = false;
        isUpdate = false;
        var body = Body;
        if (body != null)
        {
            body.gravityScale = 0f;
            body.velocity = Vector2.Zero;
            body.angularVelocity = 0f;
        }
        transform.localRotation = 0f;
    }
}
