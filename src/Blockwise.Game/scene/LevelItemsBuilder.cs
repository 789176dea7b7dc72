/*
 * Turns an item catalogue into switched-off template objects, one per entry, followed by one
 * shared particle burst. For each entry, the kind picks the component and sound, the catalogue
 * supplies the main picture, and LevelItemLook supplies the layer pictures and burst colour.
 * Pictures hang under a single child object, so offset and scale apply to them together. Snail and
 * box extras go on after the common parts, because they build on the picture and, for the box, on
 * the animator already made.
 */
using Ormond.Level;
using Ormond.Level.Items;
using static Palette;

/// <summary>
/// The templates the object pool copies: one per item of the catalogue (the component of its kind, its
/// pictures and layer pictures, its highlight, sound and burst) and the burst played where an item goes.
/// </summary>
public static class LevelItemsBuilder
{
    /// <summary>Drawing orders inside an item, above the order it is given on its cell.</summary>
    const int ORDER_PICTURE = 0, ORDER_LAYER = 1, ORDER_DETAIL = 3, ORDER_HIGHLIGHT = 4;
    /// <summary>
    /// Name of the child that carries the footprint offset and the scale animations; main, layer,
    /// eyes, torn and highlight renderers are its children.
    /// </summary>
    public const string PICTURE = "Picture";
    /// <summary>
    /// Peak growth of the punch: scale is 1 + 0.15 * sin(u * pi), so 1 at the start, 1.15 at u =
    /// 0.5 and 1 again at the end.
    /// </summary>
    const float PUNCH = 0.15f;

    /// <summary>
    /// Templates come back in catalogue order with the burst last; an empty catalogue still yields
    /// the burst.
    /// </summary>
    public static List<GameObject> Build(Transform root, ItemCatalogue catalogue)
    {
        var templates = new List<GameObject>();
        foreach (var item in catalogue.items)
            templates.Add(Template(root, item, catalogue));
        templates.Add(Burst(root));
        return templates;
    }

    static GameObject Template(Transform root, LevelItemTemplate t, ItemCatalogue catalogue)
    {
        var go = new GameObject(t.name, root);
        go.SetActive(false);
        // Layered items take the plain Item component; what sets them apart is the LayeredBlock
        // added further down.
        Item item = t.kind switch
        {
            LevelItemKind.Box => go.AddComponent<Box>(),
            LevelItemKind.Snail => go.AddComponent<Snail>(),
            LevelItemKind.Overlay => go.AddComponent<OverlapItem>(),
            _ => go.AddComponent<Item>(),
        };
        item.step = item.templateStep = t.step;
        item.size = new IntPair(t.width, t.height);
        item.itemsParticles = LevelItemNames.ItemBurst;
        // Kinds not listed, the snail among them, get the ItemTake sound.
        item.explosionSound = t.kind switch
        {
            LevelItemKind.Overlay => SoundIds.IceCrack,
            LevelItemKind.Layered => SoundIds.CrateBreak,
            LevelItemKind.Box => SoundIds.BoxBreak,
            _ => SoundIds.ItemTake,
        };

        var look = LevelItemLook.For(t.name);
        var sprite = catalogue.SpriteOf(t.name);
        // The offset centres the picture on its footprint: a 2 by 2 item moves by (0.5, -0.5), a
        // one-cell item not at all.
        var picture = new GameObject(PICTURE, go.transform);
        // A large item stands on its top-left cell and reaches right and down.
        picture.transform.localPosition = new Vector3((t.width - 1) / 2f, -(t.height - 1) / 2f, 0f);
        var main = Renderer(picture.transform, "Main", sprite, ORDER_PICTURE, true);
        item.sr = new[] { main };

        var editor = go.AddComponent<IconEditor>();
        editor.icon = new[] { sprite };
        editor.type = t.IsOverlay ? BlocksTypes.Overlap : BlocksTypes.Item;
        editor.secondClick = t.HasLayers ? EditorIconTypes.Layered : EditorIconTypes.None;

        var colour = go.AddComponent<ColorComponent>();
        colour.spriteRenderer = main;
        item.colorComponent = new[] { colour };
        go.AddComponent<ExplosionColors>().colors.Add(look.burst);

        if (t.HasLayers)
        {
            var layered = go.AddComponent<LayeredBlock>();
            var pictures = new List<GameObject>();
            // t.layers counts the main picture, so three layers need two extra pictures, Layer2
            // and Layer3, at orders 1 and 2. The look's own list caps the loop too. A third extra
            // picture would reach order 3, which ORDER_DETAIL already uses.
            for (int i = 0; i < look.layers.Length && i < t.layers - 1; i++)
            {
                var (style, color) = look.layers[i];
                var layerSprite = LevelItemLook.Styled(t.name + "Layer" + (i + 2), style, color, sprite.size);
                pictures.Add(Renderer(picture.transform, "Layer" + (i + 2), layerSprite, ORDER_LAYER + i, false).gameObject);
            }
            // Bottom up and without the main picture: index 0 is the second layer. All of them
            // start hidden.
            layered.objects = pictures.ToArray();
            item.layeredBlock = layered;
        }

        item.animator = go.AddComponent<Animator>();
        item.animator.AddState(Item.SCALE_TRIGGER, 0.22f, false, (_, u) =>
            picture.transform.localScale = Vector3.One * (1f + PUNCH * MathF.Sin(u * MathF.PI)));
        item.animator.AddTriggerTransition(Item.SCALE_TRIGGER, Item.SCALE_TRIGGER);

        if (item is Snail snail) AddEyes(snail, picture.transform, t, sprite.size);
        // Must follow the creation of item.animator, since the box adds its opening state to that
        // same animator.
        if (item is Box box) AddTornRibbon(box, picture.transform, sprite.size);

        // Sized like the main picture and drawn above layers and details; the item keeps the
        // object itself, which starts switched off.
        var glow = Renderer(picture.transform, "Highlight",
            LevelItemLook.Styled(t.name + "Highlight", SpriteStyles.ItemHighlight, Highlight, sprite.size), ORDER_HIGHLIGHT, true);
        glow.gameObject.SetActive(false);
        item.highlight = glow.gameObject;
        return go;
    }

    // The snail sleeps in its shell; the first clear opens its eyes.
    static void AddEyes(Snail snail, Transform picture, LevelItemTemplate t, Vector2 size)
    {
        snail.hp = t.hp;
        snail.activateSound = SoundIds.SnailWake;
        var eyes = Renderer(picture, "Eyes", LevelItemLook.Styled("SnailEyes", SpriteStyles.ItemSnailEyes, Yellow, size), ORDER_DETAIL, true);
        var animator = eyes.gameObject.AddComponent<Animator>();
        // Sleep flattens the eyes to zero height instead of switching their object off, as that
        // object holds the animator that opens them. Waking then raises the height with u, so half
        // open at u = 0.5.
        animator.AddState("sleep", 0f, false, (go, _) => go.transform.localScale = new Vector3(1f, 0.0f, 1f));
        animator.AddState(Snail.WAKE_TRIGGER, 0.3f, false, (go, u) => go.transform.localScale = new Vector3(1f, u, 1f));
        animator.SetDefaultState("sleep");
        animator.AddTriggerTransition(Snail.WAKE_TRIGGER, Snail.WAKE_TRIGGER);
        snail.eyeAnimator = animator;
    }

    // A box that has been hit shows its ribbon torn: it takes more than one line.
    static void AddTornRibbon(Box box, Transform picture, Vector2 size)
    {
        var torn = Renderer(picture, "Torn", LevelItemLook.Styled("BoxTorn", SpriteStyles.ItemBoxTorn, Vermillion, size), ORDER_DETAIL, false);
        box.damaged = torn.gameObject;
        var animator = box.animator;
        // Unlike the punch, this growth does not return by itself: it runs from 1 to 1.25 and ends
        // there.
        animator.AddState(Box.OPEN_TRIGGER, 0.2f, false, (_, u) => picture.localScale = Vector3.One * (1f + 0.25f * u));
        animator.AddTriggerTransition(Box.OPEN_TRIGGER, Box.OPEN_TRIGGER);
    }

    /// <summary>
    /// Hides a picture by switching off its whole object, so showing it later takes SetActive, not
    /// the renderer's enabled flag.
    /// </summary>
    static SpriteRenderer Renderer(Transform parent, string name, Sprite sprite, int order, bool shown)
    {
        var r = WorldBuild.Picture(parent, name, sprite, BoardBuilder.SORTING_LAYER, order, true);
        r.gameObject.SetActive(shown);
        return r;
    }

    /// <summary>Shards and a few sparks in the item's colour, put away by the pool when they are done.</summary>
    static GameObject Burst(Transform root)
    {
        // Named with the same constant each item stores in itemsParticles, so the two must change
        // together.
        var go = new GameObject(LevelItemNames.ItemBurst, root);
        go.SetActive(false);
        var shards = new GameObject("Shards", go.transform).AddComponent<ParticleSystem>();
        shards.burstCount = 9;
        // The upper bound also sets how long the pooled effect lives: 0.55 + 0.05 = 0.6, which
        // covers the sparks' 0.4. Sparks made to outlast the shards would need that sum changed.
        shards.lifetime = new FloatRange(0.35f, 0.55f);
        shards.startSpeed = new FloatRange(2.5f, 5f);
        shards.spreadAngle = 360f;
        shards.startSize = new FloatRange(0.14f, 0.26f);
        shards.endSizeFactor = 0.3f;
        // White adds no tint of its own; the item's colour is held in the ExplosionColors of its
        // template.
        shards.startColors = new[] { Color.white };
        shards.fadeStart = 0.4f;
        shards.drag = 2f;
        shards.rotationSpeed = new FloatRange(-360f, 360f);
        shards.sprite = new Sprite { name = SpriteStyles.Shard, shape = SpriteShape.Styled, style = SpriteStyles.Shard, color = Color.white, size = Vector2.One };
        shards.sortingLayerName = "Effect";
        shards.sortingOrder = 6;
        var sparks = new GameObject("Sparks", go.transform).AddComponent<ParticleSystem>();
        sparks.burstCount = 6;
        sparks.lifetime = new FloatRange(0.25f, 0.4f);
        sparks.startSpeed = new FloatRange(1.5f, 3f);
        sparks.spreadAngle = 360f;
        sparks.startSize = new FloatRange(0.06f, 0.12f);
        sparks.endSizeFactor = 0.2f;
        sparks.startColors = new[] { Highlight, Accent };
        sparks.fadeStart = 0.3f;
        sparks.shape = SpriteShape.Circle;
        sparks.sortingLayerName = "Effect";
        // One above the shards, so sparks draw over them.
        sparks.sortingOrder = 7;
        var effect = go.AddComponent<EffectObj>();
        effect.Setup();
        // Back to the pool once the longer-lived shards are done.
        go.AddComponent<PooledEffect>().lifetime = shards.lifetime.max + 0.05f;
        return go;
    }
}
