/// <summary>The effect templates: the burst of a cleared cell and the flying score text.</summary>
public static class EffectBuilder
{
    public static EffectObj DestroyBurst(Transform parent, string name, SpriteShape shardShape)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.burstCount = 8;
        ps.lifetime = new FloatRange(0.35f, 0.5f);
        ps.startSpeed = new FloatRange(2.5f, 5f);
        ps.spreadAngle = 360f;
        ps.startSize = new FloatRange(0.14f, 0.26f);
        ps.endSizeFactor = 0.4f;
        ps.startColors = new[] { Color.FromHex("#56B4E9"), Color.FromHex("#9ED8F7") };
        ps.fadeStart = 0.4f;
        ps.gravity = -9f;
        ps.rotationSpeed = new FloatRange(-360f, 360f);
        ps.shape = shardShape;
        ps.sprite = new Sprite { name = "shard", shape = SpriteShape.Styled, style = "shard", color = Color.white, size = Vector2.One };
        ps.sortingLayerName = "Effect";
        ps.stopAction = ParticleStopAction.Deactivate;
        var effect = go.AddComponent<EffectObj>();
        effect.Setup();
        return effect;
    }

    /// <summary>"+N" that pops from the last piece and falls away under gravity.</summary>
    public static GameObject ScoreText(Transform parent)
    {
        var go = new GameObject("ScoreText", parent);
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody2D>();
        body.gravityScale = 6f;
        var text = go.AddComponent<WorldText>();
        text.fontSize = 0.9f;
        text.fontStyle = FontStyle.Bold;
        text.color = UIBuild.TextColor;
        text.outlineColor = UIBuild.PanelColor;
        text.outlineWidth = 0.12f;
        text.sortingLayerName = "Effect";
        text.sortingOrder = 10;
        var word = new GameObject("LinePicture", go.transform).AddComponent<SpriteRenderer>();
        word.transform.localPosition = new Vector3(0, 0.9f, 0);
        word.sortingLayerName = "Effect";
        word.sortingOrder = 11;
        go.AddComponent<ScoreTextEffect>();
        return go;
    }
}

/// <summary>A flying score text: it goes back to its pool a moment after it was launched.</summary>
public class ScoreTextEffect : MonoHandler
{
    public float lifetime = 1.2f;

    public override void OnEnable()
    {
        var body = GetComponent<Rigidbody2D>();
        if (body != null) { body.velocity = Vector2.Zero; body.angularVelocity = 0; }
        transform.localRotation = 0;
        Timer.Schedule(this, lifetime, () => gameObject.SetActive(false));
    }
}
