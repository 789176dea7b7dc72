/// <summary>The effect templates: the burst of a cleared cell and the flying score text.</summary>
public static class EffectBuilder
{
    public const string SORTING_LAYER = "Effect";
    public const int ORDER_BURST_POP = 1;
    public const int ORDER_BURST_SHARDS = 2;
    public const int ORDER_SCORE_TEXT = 10;
    public const int ORDER_SCORE_WORD = 11;

    /// <summary>
    /// A cleared cell: the block swells and fades while 8 shards of its colour fly out, fall and fade within
    /// half a second. The shards are drawn white so the colour the burst is given is theirs.
    /// <paramref name="blockShape"/> picks the square or the hexagonal block for the swell.
    /// </summary>
    public static EffectObj DestroyBurst(Transform parent, string name, SpriteShape blockShape)
    {
        bool hexa = blockShape == SpriteShape.Hexagon;
        var go = new GameObject(name, parent);
        go.SetActive(false);

        // The shards outlive the swell, so they sit on the root: when the last one is gone the root
        // switches itself off and is free in its pool again.
        var shards = go.AddComponent<ParticleSystem>();
        shards.burstCount = 8;
        shards.lifetime = new FloatRange(0.35f, 0.5f);
        shards.startSpeed = new FloatRange(3.5f, 7f);
        shards.spreadAngle = 360f;
        shards.radius = 0.3f;
        shards.startSize = new FloatRange(0.34f, 0.56f);
        shards.endSizeFactor = 0.55f;
        shards.startColors = new[] { Color.white, Color.white };
        shards.fadeStart = 0.45f;
        shards.gravity = 14f;
        shards.drag = 1f;
        shards.startRotation = new FloatRange(0f, 360f);
        shards.rotationSpeed = new FloatRange(-540f, 540f);
        shards.sprite = new Sprite { name = SpriteStyles.Shard, shape = SpriteShape.Styled, style = SpriteStyles.Shard, color = Color.white, size = Vector2.One };
        shards.sortingLayerName = SORTING_LAYER;
        shards.sortingOrder = ORDER_BURST_SHARDS;
        shards.stopAction = ParticleStopAction.Deactivate;

        var pop = new GameObject("Pop", go.transform).AddComponent<ParticleSystem>();
        pop.burstCount = 1;
        pop.lifetime = 0.2f;
        pop.startSpeed = 0f;
        pop.startSize = hexa ? 1.1f : 0.96f;
        pop.endSizeFactor = 1.3f;
        pop.startColors = new[] { Color.white };
        pop.fadeStart = 0f;
        pop.sprite = new Sprite
        {
            name = "pop", shape = SpriteShape.Styled, style = hexa ? SpriteStyles.HexBlock : SpriteStyles.Block, color = Color.white,
            size = hexa ? BoardBuilder.HexCellSize : Vector2.One,
        };
        pop.sortingLayerName = SORTING_LAYER;
        pop.sortingOrder = ORDER_BURST_POP;

        var effect = go.AddComponent<EffectObj>();
        effect.Setup();
        return effect;
    }

    /// <summary>"+N" with the line-clear word above it, popping from the last piece and falling away under gravity.</summary>
    public static GameObject ScoreText(Transform parent)
    {
        var go = new GameObject("ScoreText", parent);
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody2D>();
        body.gravityScale = 6f;
        var text = go.AddComponent<WorldText>();
        text.fontSize = 0.95f;
        text.fontStyle = FontStyle.Bold;
        text.color = Palette.TextColor;
        text.outlineColor = Palette.PanelColor;
        text.outlineWidth = 0.14f;
        text.sortingLayerName = SORTING_LAYER;
        text.sortingOrder = ORDER_SCORE_TEXT;

        // The play controller gives the line picture to the first picture under the text.
        var word = new GameObject("LinePicture", go.transform).AddComponent<SpriteRenderer>();
        word.transform.localPosition = new Vector3(0, 1f, 0);
        word.sortingLayerName = SORTING_LAYER;
        word.sortingOrder = ORDER_SCORE_WORD;

        var plus = new GameObject("Plus", go.transform).AddComponent<WorldText>();
        plus.text = "+";
        plus.fontSize = text.fontSize * 0.8f;
        plus.fontStyle = FontStyle.Bold;
        plus.color = text.color;
        plus.outlineColor = text.outlineColor;
        plus.outlineWidth = text.outlineWidth / 0.8f;
        plus.sortingLayerName = SORTING_LAYER;
        plus.sortingOrder = ORDER_SCORE_TEXT;

        var effect = go.AddComponent<ScoreTextEffect>();
        effect.number = text;
        effect.plus = plus;
        effect.word = word;
        return go;
    }
}

/// <summary>
/// A flying score text: it pops in, stays inside the view sideways, fades as it falls and goes back to its
/// pool a moment after it was launched.
/// </summary>
public class ScoreTextEffect : MonoHandler
{
    public float lifetime = 1.2f;
    public float fadeTime = 0.35f;
    public float popTime = 0.16f;
    /// <summary>Space kept between the widest line and the side of the view, world units.</summary>
    public float sideMargin = 0.25f;
    public WorldText number;
    public WorldText plus;
    public SpriteRenderer word;

    float age;
    string laidOut;
    Color numberColor, plusColor;
    bool colorsTaken;

    public override void OnEnable()
    {
        var body = GetComponent<Rigidbody2D>();
        if (body != null) { body.velocity = Vector2.Zero; body.angularVelocity = 0; }
        transform.localRotation = 0;
        age = 0f;
        laidOut = null;
        if (!colorsTaken)
        {
            numberColor = number != null ? number.color : Color.white;
            plusColor = plus != null ? plus.color : Color.white;
            colorsTaken = true;
        }
        Apply();
        Timer.Schedule(this, lifetime, () => gameObject.SetActive(false));
    }

    public override void LateUpdate()
    {
        age += scene.time.deltaTime;
        Apply();
    }

    void Apply()
    {
        float s = PopScale(age / Math.Max(popTime, 1e-4f));
        transform.localScale = new Vector3(s, s, 1f);
        float alpha = 1f - Math.Clamp((age - (lifetime - fadeTime)) / Math.Max(fadeTime, 1e-4f), 0f, 1f);
        if (number != null) number.color = numberColor.WithAlpha(numberColor.a * alpha);
        if (plus != null) plus.color = plusColor.WithAlpha(plusColor.a * alpha);
        if (word != null) word.color = Color.white.WithAlpha(alpha);
        LayOut();
        KeepInsideView();
    }

    // Up past full size, then settling back: reads as a pop rather than a grow.
    static float PopScale(float t)
    {
        if (t >= 1f) return 1f;
        if (t < 0.6f) return 0.55f + (1.15f - 0.55f) * (t / 0.6f);
        return 1.15f - 0.15f * ((t - 0.6f) / 0.4f);
    }

    // The plus sits just left of the number, whatever its width.
    void LayOut()
    {
        if (number == null || plus == null || number.text == laidOut) return;
        laidOut = number.text;
        var measure = scene.TextMeasurer;
        float numberWidth = measure.Measure(number.text ?? "", number.fontSize, number.fontStyle).X;
        float plusWidth = measure.Measure("+", plus.fontSize, plus.fontStyle).X;
        plus.enabled = !string.IsNullOrEmpty(number.text);
        plus.transform.localPosition = new Vector3(-(numberWidth + plusWidth) / 2f - 0.02f, 0.02f, 0f);
    }

    // Sideways the text is held inside the view; at the top it stops rising and falls from there.
    void KeepInsideView()
    {
        var cam = Camera.main;
        if (cam == null) return;
        float scale = Math.Abs(transform.lossyScale.X);
        float half = HalfWidth() * scale;
        var extents = cam.HalfExtents;
        var centre = cam.transform.position;
        float limit = MathF.Max(0f, extents.X - half - sideMargin);
        var p = transform.position;
        float x = Math.Clamp(p.X, centre.X - limit, centre.X + limit);
        float ceiling = centre.Y + extents.Y - TopReach() * scale - sideMargin;
        float y = MathF.Min(p.Y, ceiling);
        if (x == p.X && y == p.Y) return;
        transform.position = new Vector3(x, y, p.Z);
        var body = GetComponent<Rigidbody2D>();
        if (y != p.Y && body != null && body.velocity.Y > 0f) body.velocity = new Vector2(body.velocity.X, 0f);
    }

    /// <summary>How far above the text's centre its top reaches (the word's top when there is one), at scale 1.</summary>
    float TopReach()
    {
        float reach = number != null ? number.fontSize * 0.6f : 0f;
        var sprite = word != null ? word.sprite : null;
        if (sprite != null) reach = MathF.Max(reach, word.transform.localPosition.Y + sprite.size.Y * 0.5f);
        return reach;
    }

    /// <summary>Half the width of the widest line, at scale 1.</summary>
    float HalfWidth()
    {
        var measure = scene.TextMeasurer;
        float widest = 0f;
        if (number != null)
        {
            float w = measure.Measure(number.text ?? "", number.fontSize, number.fontStyle).X;
            if (plus != null && plus.enabled) w += 2f * measure.Measure("+", plus.fontSize, plus.fontStyle).X;
            widest = w;
        }
        // A word picture is drawn as its name at 0.8 of the picture's height.
        var sprite = word != null ? word.sprite : null;
        if (sprite != null && sprite.style == SpriteStyles.Word)
            widest = MathF.Max(widest, measure.Measure(sprite.name, sprite.size.Y * 0.8f, FontStyle.Bold).X);
        return widest / 2f;
    }
}
