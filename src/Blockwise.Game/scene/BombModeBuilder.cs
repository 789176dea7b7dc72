/*
 * Assembles, in code alone, the inactive bomb object that bombs are copied from and the object
 * that carries the bomb mode. Build makes the template first, hands it to the TemplatesManager
 * when there is one, then adds the mode. BombTemplate nests picture, countdown and warning under
 * one Body object and puts the explosion beside it, so hiding the Body does not cut the explosion
 * off. The warning and the explosion start switched off, and the BombItem holds references to
 * both.
 */
using static UIBuild;
using static Palette;

/// <summary>The bomb rule set's objects: the mode and the bomb template its pool copies.</summary>
public static class BombModeBuilder
{
    /// <summary>Side of the bomb picture, in cells; a little over one so the ball reads above its block.</summary>
    public const float BOMB_SIZE = 1.2f;
    /// <summary>Line height of the countdown, in world units (a cell is one).</summary>
    public const float STEP_FONT = 0.5f;
    /// <summary>Middle of the bomb's ball within its picture (the fuse takes the upper right).</summary>
    static readonly Vector2 BallCentre = new(-0.05f, -0.07f);

    /// <summary>
    /// Sorting orders within the bomb's own layer: the glow lies behind the ball, the countdown on
    /// top of it and the sparks in front of both.
    /// </summary>
    const int ORDER_GLOW = 1, ORDER_BODY = 2, ORDER_TEXT = 3, ORDER_SPARKS = 4;

    public static BombMode Build(Transform modesParent)
    {
        // The template is registered before the BombMode component is added, so a mode that looks
        // it up on start-up finds it. Without a "Templates" object in the current scene it hangs
        // under modesParent.
        var templates = TemplatesManager.Instance;
        var templateRoot = Scene.Current?.Find("Templates");
        var template = BombTemplate(templateRoot != null ? templateRoot.transform : modesParent);
        if (templates != null) templates.bombItemTemplate = template;
        return new GameObject("BombMode", modesParent).AddComponent<BombMode>();
    }

    public static BombItem BombTemplate(Transform parent)
    {
        var go = new GameObject("BombItem", parent);
        // Switched off before any component is attached, so the half-built template is not live
        // while its references are still being filled in.
        go.SetActive(false);
        var bomb = go.AddComponent<BombItem>();
        string layer = BombMode.BOMB_LAYER;

        var stand = new GameObject("Body", go.transform);
        bomb.bugStandObj = stand;
        var body = WorldBuild.Picture(stand.transform, "Bomb", BombSprite(Color.white), layer, ORDER_BODY, true);

        var text = new GameObject("Step", stand.transform).AddComponent<WorldText>();
        // The offset is given as a share of the picture, so it scales with BOMB_SIZE: (-0.05,
        // -0.07) * 1.2 puts the number at (-0.06, -0.084) from the middle.
        text.transform.localPosition = new Vector3(BallCentre * BOMB_SIZE, 0f);
        text.fontSize = STEP_FONT;
        text.fontStyle = FontStyle.Bold;
        text.color = TextColor;
        text.outlineColor = PanelColor;
        text.outlineWidth = 0.2f;
        text.sortingLayerName = layer;
        text.sortingOrder = ORDER_TEXT;
        bomb.stepText = text;

        bomb.eff_warning = Warning(stand.transform, body, layer);
        bomb.eff_explosion = Explosion(go.transform);
        return bomb;
    }

    static Sprite BombSprite(Color body) => new()
    {
        name = SpriteStyles.Bomb,
        shape = SpriteShape.Styled,
        style = SpriteStyles.Bomb,
        color = body,
        size = new Vector2(BOMB_SIZE, BOMB_SIZE),
    };

    /// <summary>Sparks in the danger colour with a beating red glow and a red body.</summary>
    static ParticleSystem Warning(Transform stand, SpriteRenderer body, string layer)
    {
        // A child of the Body, so it disappears with it. Sparks, glow and pulse share this one
        // object, and activating it brings up all three.
        var go = new GameObject("Warning", stand);
        go.SetActive(false);
        go.transform.localPosition = new Vector3(BallCentre * BOMB_SIZE, 0f);
        var sparks = go.AddComponent<ParticleSystem>();
        sparks.burstCount = 7;
        sparks.lifetime = new FloatRange(0.3f, 0.45f);
        // Before drag, the fastest and longest-lived spark covers 2.4 * 0.45 = 1.08 units, which
        // keeps the warning close to its own cell.
        sparks.startSpeed = new FloatRange(1.4f, 2.4f);
        sparks.spreadAngle = 360f;
        sparks.radius = 0.3f;
        sparks.startSize = new FloatRange(0.07f, 0.13f);
        sparks.endSizeFactor = 0.3f;
        sparks.startColors = new[] { Danger, Accent };
        sparks.fadeStart = 0.3f;
        sparks.drag = 1.5f;
        sparks.shape = SpriteShape.Circle;
        sparks.sortingLayerName = layer;
        sparks.sortingOrder = ORDER_SPARKS;

        var glow = WorldBuild.Picture(go.transform, "Glow",
            new Sprite { name = SpriteStyles.Glow, shape = SpriteShape.Styled, style = SpriteStyles.Glow, color = Danger, size = new Vector2(1.5f, 1.5f) * BOMB_SIZE },
            layer, ORDER_GLOW, true);

        var pulse = go.AddComponent<BombWarningPulse>();
        pulse.glow = glow;
        pulse.body = body;
        // Same style and size as the normal body with only the colour changed, so exchanging the
        // two sprites does not shift or resize the ball.
        pulse.dangerBody = BombSprite(Danger);
        pulse.sparks = sparks;
        return sparks;
    }

    static ParticleSystem Explosion(Transform parent)
    {
        var go = new GameObject("Explosion", parent);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.burstCount = 22;
        ps.lifetime = new FloatRange(0.45f, 0.8f);
        ps.startSpeed = new FloatRange(3f, 7f);
        ps.spreadAngle = 360f;
        ps.startSize = new FloatRange(0.16f, 0.34f);
        ps.endSizeFactor = 0.3f;
        ps.startColors = new[] { Danger, Accent, Orange };
        ps.fadeStart = 0.35f;
        ps.drag = 2.5f;
        ps.rotationSpeed = new FloatRange(-360f, 360f);
        ps.shape = SpriteShape.RoundedRect;
        ps.sprite = new Sprite { name = SpriteStyles.Shard, shape = SpriteShape.Styled, style = SpriteStyles.Shard, color = Color.white, size = Vector2.One };
        ps.sortingLayerName = "Effect";
        ps.sortingOrder = 5;
        // The object switches itself off once the burst has ended, which returns it to the state
        // it was built in.
        ps.stopAction = ParticleStopAction.Deactivate;
        return ps;
    }
}
