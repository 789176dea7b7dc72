/*
 * Builds the in-game booster controls and the objects their effects use, and wires them to the
 * BoosterManager, GameManager and TemplatesManager. Build finds or creates the manager, needs the
 * game screen as parent, then fills the row slot by slot: five boosters from one table and the
 * magnet last. A booster's place in that table is its identity, because the same index goes into
 * the manager's parallel lists and the click handlers. The hammer and the two sweep templates are
 * made afterwards as inactive world objects outside the canvas.
 */
using ScreenFrameWork;
using static UIBuild;
using static Palette;

/// <summary>
/// The booster row under the tray (hammer, row arrow, column sword, undo, refresh and the magnet), the hammer
/// that strikes a cell, and the arrow and sword templates the effect pool makes its sweeps from.
/// </summary>
public static class BoostersBuilder
{
    public const string RowName = "BoosterRow";
    public const string MagnetName = "MagnetButton";

    /// <summary>The row's centre above the bottom of the canvas: below the tray, above a banner (the lowest 6 %).</summary>
    public const float RowY = 180f;
    public const float ButtonSize = 128f;
    public const float ButtonSpacing = 170f;
    /// <summary>World units per second: a sweep crosses the board in about half a second, well inside its 0.8 s.</summary>
    public const float SweepSpeed = 22f;


    /// <summary>
    /// The order is fixed: the position is the index given to OnEventUseBooster and
    /// GetBoosterFromAds, it picks the count text in Build's switch, and it must agree with
    /// INDEX_HAMMER and INDEX_REFRESH. Reordering rows here means changing those too.
    /// </summary>
    static readonly (BoosterType type, string icon, Color color)[] Boosters =
    {
        (BoosterType.ONE_BLOCK_DESTROY, SpriteStyles.Hammer, Orange),
        (BoosterType.ONE_HORIZONTAL, SpriteStyles.Arrow, SkyBlue),
        (BoosterType.ONE_VERTICAL, SpriteStyles.Sword, ReddishPurple),
        (BoosterType.BACK, SpriteStyles.Undo, Yellow),
        (BoosterType.REFRESH_PIECES, SpriteStyles.Refresh, BluishGreen),
    };

    public static void Build(Scene scene)
    {
        // Inactive objects are searched as well, so a manager that is switched off is reused
        // instead of being doubled.
        var boosters = scene.FindObjectOfType<BoosterManager>(true) ?? new GameObject("BoosterManager").AddComponent<BoosterManager>();
        var screen = FindGameScreen(scene);
        if (screen == null) throw new InvalidOperationException($"no '{GameScreenBuilder.GameScreenName}' to put the boosters on");
        // May be null; the buttons are then still built and only their entry in buttonsInGame is
        // skipped.
        var game = scene.FindObjectOfType<GameManager>(true);

        var row = new GameObject(RowName, screen).AddComponent<RectTransform>();
        row.Place(Bottom, new Vector2(0, RowY), new Vector2(1080, ButtonSize + 40));

        for (int i = 0; i < Boosters.Length; i++)
        {
            var (type, icon, color) = Boosters[i];
            // Each pass appends one entry to every list of the manager, so entry i describes the
            // same booster in all of them. This holds when the lists start out empty; a second
            // Build on the same manager would append a second set.
            boosters.hintInfors.Add(new HintInfor { boosterType = type, start = 1 });
            var button = BoosterButton(row.transform, i, icon, color, out var badge, out var text);
            boosters.rectButtonsBooster.Add(button);
            boosters.textRoot.Add(badge);
            Button ad = null;
            if (i == BoosterManager.INDEX_HAMMER || i == BoosterManager.INDEX_REFRESH)
            {
                ad = AdBadge(button.transform);
                // A for loop has a single variable shared by its closures. Without this copy the
                // handler would read i after the loop, when it is 5, instead of its own index.
                int index = i;
                ad.onClick.AddListener(() => boosters.GetBoosterFromAds(index));
            }
            // Boosters without an ad button add null, which keeps the later entries in step:
            // refresh stays at index 4 although only two ad buttons exist.
            boosters.adsButton.Add(ad);
            switch (i)
            {
                case 0: boosters.textBoosterOneBlock = text; break;
                case 1: boosters.textBoosterOneHorizontal = text; break;
                case 2: boosters.textBoosterOneVertical = text; break;
                case 3: boosters.textBoosterBack = text; break;
                default: boosters.textBoosterPieceRefresh = text; break;
            }
            // Copied for the same reason as the ad index: the handler runs long after the loop has
            // moved on.
            int pressed = i;
            button.onClick.AddListener(() => boosters.OnEventUseBooster(pressed));
            game?.buttonsInGame.Add(button);
            if (ad != null) game?.buttonsInGame.Add(ad);
        }

        // Takes the slot after the last booster, index 5. It is wired to its own component and
        // stays out of the BoosterManager's lists.
        var magnet = BuildMagnet(row.transform, Boosters.Length);
        game?.buttonsInGame.Add(magnet.GetComponent<Button>());
        if (magnet.adButton != null) game?.buttonsInGame.Add(magnet.adButton);

        BuildHammer(boosters);
        var templates = scene.FindObjectOfType<TemplatesManager>(true);
        if (templates != null)
        {
            // Only made when a TemplatesManager exists to hold them. The root itself stays active;
            // each sweep below it is switched off individually.
            var root = new GameObject("BoosterTemplates");
            templates.arrowTemplate = Sweep(root.transform, "Arrow", SpriteStyles.Arrow, SkyBlue, horizontal: true);
            templates.swordTemplate = Sweep(root.transform, "Sword", SpriteStyles.Sword, ReddishPurple, horizontal: false);
        }
    }

    /// <summary>
    /// Looks for a Screen component with the right object name first, inactive ones included, then
    /// for any object of that name. Null means neither was found, which Build turns into an
    /// exception.
    /// </summary>
    static Transform FindGameScreen(Scene scene)
    {
        foreach (var s in scene.FindObjectsOfType<Screen>(true))
            if (s.gameObject.name == GameScreenBuilder.GameScreenName) return s.transform;
        return scene.Find(GameScreenBuilder.GameScreenName)?.transform;
    }

    /// <summary>
    /// Centres six slots on the row, 2.5 being the middle of indices 0 to 5. Slot 0 lies at -425
    /// and slot 5 at 425; with half a button added the row reaches 489 either way, inside the 540
    /// of its 1080 width. Another button needs a new middle and tighter spacing.
    /// </summary>
    static Vector2 Slot(int i) => new((i - 2.5f) * ButtonSpacing, 0f);

    /// <summary>A round booster button: its first child is the raised highlight, then the icon and the count badge.</summary>
    static Button BoosterButton(Transform row, int index, string icon, Color color, out GameObject badge, out Text text)
    {
        var button = IconButton(row, "Booster_" + index, icon, Rim, color, Centre, Slot(index), ButtonSize);
        // The raised state is this button's own press feedback; a second scaler would pull it back to rest.
        foreach (var press in button.GetComponents<ButtonPress>()) Component.Destroy(press);
        // Created after the icon, so it has to be moved to the front of the child order
        // explicitly. It is 16 units larger than the button, leaving an 8 unit rim around it, and
        // ignores raycasts so presses reach the button.
        var ring = Picture(button.transform, "Highlight", Ring(Accent), Centre, Vector2.Zero, new Vector2(ButtonSize + 16, ButtonSize + 16));
        ring.raycastTarget = false;
        ring.transform.SetAsFirstSibling();
        ring.gameObject.SetActive(false);
        (badge, text) = Badge(button.transform);
        return button;
    }

    static (GameObject, Text) Badge(Transform button)
    {
        // The pill's centre lies 128 * 0.42 = 53.76 below the middle, so it straddles the button's
        // lower edge at 64.
        var pill = Picture(button, "Badge", Styled(SpriteStyles.Button, Accent), Centre, new Vector2(0, -ButtonSize * 0.42f), new Vector2(112, 46));
        pill.raycastTarget = false;
        var text = Label(pill.transform, "Count", "0", 32, PanelColor, bold: true);
        text.rectTransform.Place(Centre, new Vector2(0, 3), new Vector2(100, 42));
        // A long count shrinks from 32 towards 20 on a single line instead of wrapping out of the
        // pill.
        text.bestFit = true;
        text.minFontSize = 20;
        text.wrap = false;
        return (pill.gameObject, text);
    }

    /// <summary>The watch-an-ad badge of a booster with no uses left.</summary>
    static Button AdBadge(Transform button)
    {
        // Sits at the same spot as the count badge and is slightly larger, so it covers the count
        // when shown. It starts hidden.
        var ad = WideButton(button, "AdButton", "AD", SpriteStyles.Play, BluishGreen, TextColor, TextColor, new Vector2(0, -ButtonSize * 0.42f), new Vector2(116, 50), 28, Centre);
        ad.gameObject.SetActive(false);
        return ad;
    }

    /// <summary>
    /// The fill is transparent and only the outline carries the colour, so whatever lies beneath
    /// stays visible.
    /// </summary>
    static Sprite Ring(Color color) => new() { name = "ring", shape = SpriteShape.Circle, color = Color.clear, secondaryColor = color, outline = 0.06f };

    /// <summary>
    /// The resting look is the faded icon button itself. The active background, active icon and
    /// cooldown ring are separate overlays that start hidden or empty, and the MagneticButton gets
    /// a reference to each so it can switch them.
    /// </summary>
    static MagneticButton BuildMagnet(Transform row, int index)
    {
        var button = IconButton(row, MagnetName, SpriteStyles.Magnet, Rim, SecondaryText.WithAlpha(0.55f), Centre, Slot(index), ButtonSize);
        var magnet = button.gameObject.AddComponent<MagneticButton>();
        button.onClick.AddListener(magnet.FallPieces);

        var bg = Picture(button.transform, "BgActive", Styled(SpriteStyles.Button, Vermillion), Centre, Vector2.Zero, new Vector2(ButtonSize, ButtonSize));
        bg.raycastTarget = false;
        // Moved to the front of the child order so the background does not cover the icons.
        bg.transform.SetAsFirstSibling();
        bg.gameObject.SetActive(false);
        magnet.bgActive = bg.gameObject;

        var active = Picture(button.transform, "IconActive", Styled(SpriteStyles.Magnet, TextColor), Centre, new Vector2(0, 4), new Vector2(ButtonSize * 0.5f, ButtonSize * 0.5f));
        active.raycastTarget = false;
        active.gameObject.SetActive(false);
        magnet.iconActive = active.gameObject;

        var ring = Picture(button.transform, "Cooldown", Ring(Vermillion), Centre, Vector2.Zero, new Vector2(ButtonSize + 16, ButtonSize + 16));
        ring.raycastTarget = false;
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        ring.fillClockwise = true;
        // An empty fill draws nothing, so the ring can stay active and appear only as fillAmount
        // rises.
        ring.fillAmount = 0f;
        magnet.timerProgress = ring;

        var (badge, text) = Badge(button.transform);
        magnet.magneticTextRoot = badge;
        magnet.magneticText = text;

        var ad = AdBadge(button.transform);
        ad.onClick.AddListener(magnet.GetMagnetic);
        magnet.adButton = ad;
        return magnet;
    }

    /// <summary>The hammer that swings onto the struck cell: drawn back, down on the block at 0.25 s, then a small rebound.</summary>
    static void BuildHammer(BoosterManager boosters)
    {
        const float size = 1.1f;
        var go = new GameObject("Hammer");
        // The picture is a child so that the parent's origin can be the pivot: the art is shifted
        // by (-0.319, 0.341), and turning the parent swings it about the handle's end.
        var art = new GameObject("Art", go.transform);
        // The object turns about the end of the handle, which lies at the lower right of the picture.
        art.transform.localPosition = new Vector3(-0.29f * size, 0.31f * size, 0f);
        var picture = art.AddComponent<SpriteRenderer>();
        picture.sprite = new Sprite { name = SpriteStyles.Hammer, shape = SpriteShape.Styled, style = SpriteStyles.Hammer, color = Orange, size = new Vector2(size, size) };
        picture.sortingLayerName = "Effect";
        picture.sortingOrder = 20;
        var animator = go.AddComponent<Animator>();
        animator.AddState(BoosterManager.HAMMER_STATE, BoosterManager.HAMMER_SHOWN, false, (obj, t) =>
        {
            // The state's progress t is scaled back to seconds, so the phases below can be
            // compared with times such as HAMMER_DELAY.
            float s = t * BoosterManager.HAMMER_SHOWN;
            // Three joined phases: back to -25 in the first 0.1 s, down to 40 at HAMMER_DELAY,
            // then back to 28 at HAMMER_SHOWN. At 0.05 s the angle is -12.5. Each phase starts at
            // the angle the last one ended on, so there is no jump. The divisions need
            // HAMMER_DELAY above 0.1 and HAMMER_SHOWN above HAMMER_DELAY.
            float angle = s < 0.1f ? Mathf.Lerp(0f, -25f, s / 0.1f)
                : s < BoosterManager.HAMMER_DELAY ? Mathf.Lerp(-25f, 40f, (s - 0.1f) / (BoosterManager.HAMMER_DELAY - 0.1f))
                : Mathf.Lerp(40f, 28f, (s - BoosterManager.HAMMER_DELAY) / (BoosterManager.HAMMER_SHOWN - BoosterManager.HAMMER_DELAY));
            obj.transform.localRotation = angle;
        });
        boosters.hammerObj = go;
        boosters.hammerAnimation = animator;
        go.SetActive(false);
    }

    /// <summary>A sweep template: a kinematic body with a small trigger at its tip, travelling right (arrow) or, turned over, down (sword).</summary>
    static BoosterMoveDestroy Sweep(Transform parent, string name, string style, Color color, bool horizontal)
    {
        var go = new GameObject(name, parent);
        // Off from the start, so the template itself neither travels nor hits cells.
        go.SetActive(false);
        var glow = new GameObject("Trail", go.transform).AddComponent<SpriteRenderer>();
        glow.sprite = new Sprite { name = SpriteStyles.Glow, shape = SpriteShape.Styled, style = SpriteStyles.Glow, color = color.WithAlpha(0.55f), size = horizontal ? new Vector2(2.8f, 0.9f) : new Vector2(0.9f, 2.8f) };
        // The glow lies behind the direction of travel. For the sword that is local down, which
        // becomes up once the object is turned over.
        glow.transform.localPosition = horizontal ? new Vector3(-0.9f, 0, 0) : new Vector3(0, -0.9f, 0);
        glow.sortingLayerName = "Effect";
        glow.sortingOrder = 14;
        var picture = new GameObject("Art", go.transform).AddComponent<SpriteRenderer>();
        picture.sprite = new Sprite { name = style, shape = SpriteShape.Styled, style = style, color = color, size = new Vector2(1.7f, 1.7f) };
        picture.sortingLayerName = "Effect";
        picture.sortingOrder = 15;

        // Kinematic and without gravity, so the sweep keeps to its line and is not pushed by what
        // it meets. The cells carry only a collider, so the body belongs here.
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0f;
        var tip = go.AddComponent<BoxCollider2D>();
        tip.isTrigger = true;
        // Narrow across the path: 0.3 reaches 0.15 to each side, while a cell's collider reaches
        // 0.5 from its centre, so a sweep centred on its line does not touch the neighbouring
        // lines.
        tip.size = horizontal ? new Vector2(0.5f, 0.3f) : new Vector2(0.3f, 0.5f);
        // Pushed 0.55 ahead of the centre, so cells are met by the front of the picture. The
        // sword's offset points up here and ends up below after the turn.
        tip.offset = horizontal ? new Vector2(0.55f, 0f) : new Vector2(0f, 0.55f);

        var sweep = go.AddComponent<BoosterMoveDestroy>();
        sweep.horizontal = horizontal;
        sweep.speed = SweepSpeed;
        sweep.rig2D = body;
        // The sword points and travels along its own up direction: turned over, that is down the column.
        if (!horizontal) go.transform.localRotation = 180f;
        return sweep;
    }
}
