/*
 * Builds a fixed scene for judging the renderer by eye, with Build as the single entry point.
 * Build sets up sorting layers and a camera, then calls one method each for the picture grid, the
 * sample board with its particle burst, and the canvas of UI samples. The run counter goes last
 * because it looks the canvas up by name and hangs its label there. Panel, Fill and Label create
 * UI objects under a given parent, and Panel and Label return the component so the caller can
 * adjust it. Once built, the code here that runs per frame is BurstLoop, which replays the burst.
 */
using Blockwise.Desktop.Art;

namespace Blockwise.Desktop.Hosting;

/// <summary>
/// A sheet of every picture this host paints, a small board, a burst and the UI features (fills, text anchors,
/// best fit, outlines, masks, a focused text field), to look at the renderer on its own. Run with --art-test.
/// </summary>
static class ArtTestScene
{
    public static void Build(Scene scene)
    {
        // Board assigns these names to its renderers, so they are defined before anything is
        // built. The order matters to the picture: blocks belong over the board's cells, and
        // highlights, score and shards over the blocks.
        scene.SortingLayers.Define("Board", "Block", "Effect");
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.tag = "MainCamera";
        cam.orthographicSize = 8f;
        cam.backgroundColor = Palette.Background;

        SpriteSheet();
        Board();
        UiSamples();
        // Must follow UiSamples, which creates the object named Canvas that the counter's label is
        // attached to.
        CountRun(scene);
    }

    /// <summary>Proves the store is wired: the number of art-test runs survives between starts.</summary>
    static void CountRun(Scene scene)
    {
        // The new count is saved before the canvas is looked up, so a start is counted even when
        // there is nowhere to show it.
        var store = scene.Store();
        int runs = store.GetInt(StoreKeys.ART_TEST_RUNS) + 1;
        store.SetInt(StoreKeys.ART_TEST_RUNS, runs);
        var label = scene.FindByPath("Canvas")?.transform;
        if (label == null) return;
        var text = Label(label, "runs", $"run {runs}", 26, FontStyle.Normal, Palette.SecondaryText);
        // Anchored to the top left corner. The left alignment set next keeps the word in place
        // while the number grows longer.
        text.rectTransform.Place(new Vector2(0f, 1f), new Vector2(110, -70), new Vector2(180, 40));
        text.alignment = TextAnchor.MiddleLeft;
    }

    /// <summary>
    /// Collects the entries first and lays them out afterwards, so a tile's place follows from its
    /// index alone. Adding an entry moves only the ones after it.
    /// </summary>
    static void SpriteSheet()
    {
        var entries = new List<(string label, Sprite sprite, float turn, bool mirror)>();
        var colours = new Dictionary<string, (Color main, Color? second)>
        {
            // Main colour and optional second colour for each style. This table only colours: the
            // tiles come from SpriteStyles.Painted, so an entry here whose style is not in that
            // list makes no tile.
            [SpriteStyles.Block] = (Palette.Orange, null), [SpriteStyles.HexBlock] = (Palette.SkyBlue, null), [SpriteStyles.GameOver] = (Color.white, null),
            [SpriteStyles.Cell] = (Palette.CellColor, null), [SpriteStyles.HexCell] = (Palette.CellColor, null), [SpriteStyles.Shard] = (Palette.Vermillion, null),
            [SpriteStyles.Panel] = (Palette.PanelColor, Palette.Rim), [SpriteStyles.Button] = (Palette.BluishGreen, null), [SpriteStyles.Glow] = (Palette.Accent, null),
            [SpriteStyles.Crown] = (Palette.Accent, null), [SpriteStyles.Gear] = (Palette.SecondaryText, null), [SpriteStyles.Star] = (Palette.Accent, null),
            [SpriteStyles.Heart] = (Palette.Danger, null), [SpriteStyles.Play] = (Palette.TextColor, null), [SpriteStyles.Close] = (Palette.TextColor, null),
            [SpriteStyles.Clock] = (Palette.SkyBlue, null), [SpriteStyles.Bomb] = (Color.white, null), [SpriteStyles.Hand] = (Color.white, null),
            [SpriteStyles.HexBoard] = (Palette.PanelColor, Palette.Rim), [SpriteStyles.Tray] = (Palette.PanelColor, Palette.Rim),
            [SpriteStyles.Shadow] = (Palette.Shade.WithAlpha(0.5f), null), [SpriteStyles.HexShadow] = (Palette.Shade.WithAlpha(0.5f), null),
        };
        foreach (var style in SpriteStyles.Painted)
        {
            // A style without a colour of its own here still gets a tile.
            var (main, second) = colours.TryGetValue(style, out var pair) ? pair : (Palette.SecondaryText, null);
            // The style name doubles as the tile's label, and both the mirrored entry and the size
            // choice below compare against it. A missing second colour becomes fully transparent.
            entries.Add((style, new Sprite
            {
                name = style, shape = SpriteShape.Styled, style = style, color = main,
                secondaryColor = second ?? Color.clear,
                cornerRadius = style == SpriteStyles.Panel ? 0.14f : 0.18f,
            }, 0f, false));
        }
        entries.Add(("rect", new Sprite { shape = SpriteShape.Rectangle, color = Palette.ReddishPurple }, 0f, false));
        entries.Add(("outlined", new Sprite { shape = SpriteShape.RoundedRect, color = Palette.Yellow, outline = 0.06f, cornerRadius = 0.25f }, 0f, false));
        entries.Add(("circle", new Sprite { shape = SpriteShape.Circle, color = Palette.SkyBlue }, 0f, false));
        entries.Add(("hexagon", new Sprite { shape = SpriteShape.Hexagon, color = Palette.Orange }, 0f, false));
        // A style name outside the named ones, to show what the renderer does with a style it does
        // not know.
        entries.Add(("unknown", new Sprite { shape = SpriteShape.Styled, style = "no-such-style", color = Palette.Blue }, 0f, false));
        // A turned block checks rotation, a mirrored hand checks flipping.
        entries.Add(("turned", new Sprite { shape = SpriteShape.Styled, style = SpriteStyles.Block, color = Palette.ReddishPurple }, 30f, false));
        // Reuses the hand's own Sprite object, since the flip is set on the renderer and not in
        // the sprite. First throws if no entry carries the hand's label, so this has to come after
        // the loop over the painted styles and relies on Hand being among them.
        entries.Add(("mirrored", entries.First(e => e.label == SpriteStyles.Hand).sprite, 0f, true));

        // Six to a row, so every picture sits above the board strip.
        const int columns = 6;
        for (int i = 0; i < entries.Count; i++)
        {
            var (label, sprite, turn, mirror) = entries[i];
            // Columns run from -3.625 to 3.625, so a full row is centred on x = 0. The integer
            // division gives the row: entry 8 is column 2, row 1, which lands at x = -0.725, y =
            // 5.27.
            var pos = new Vector3(-3.625f + (i % columns) * 1.45f, 6.55f - (i / columns) * 1.28f, 0);
            var go = new GameObject("art " + label);
            go.transform.position = pos;
            go.transform.localRotation = turn;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.flipX = mirror;
            // Buttons and panels are shown wide, as 1.3 still fits the 1.45 column spacing. The
            // other pictures are square.
            sr.size = label == SpriteStyles.Button || label == SpriteStyles.Panel ? new Vector2(1.3f, 0.85f) : new Vector2(0.9f, 0.9f);
            var text = new GameObject("label " + label).AddComponent<WorldText>();
            // A picture 0.9 high ends 0.45 below its centre and the next row's begins 0.83 below
            // it, so 0.64 puts the label midway between them.
            text.transform.position = pos + new Vector3(0, -0.64f, 0);
            text.text = label;
            text.fontSize = 0.22f;
            text.fontStyle = FontStyle.Normal;
            text.color = Palette.SecondaryText;
        }
    }

    static void Board()
    {
        var panel = new GameObject("board").AddComponent<SpriteRenderer>();
        panel.sortingLayerName = "Board";
        panel.transform.position = new Vector3(0, -2.9f, 0);
        panel.sprite = new Sprite { shape = SpriteShape.Styled, style = SpriteStyles.Panel, color = Palette.PanelColor, secondaryColor = Palette.Rim, cornerRadius = 0.08f };
        // Nine cells of 0.9 take 8.1 by 2.7, which leaves the panel a margin of 0.15 at the sides
        // and 0.1 above and below. A change to step or to the cell counts needs a new size here.
        panel.size = new Vector2(8.4f, 2.9f);

        var cell = new Sprite { shape = SpriteShape.Styled, style = SpriteStyles.Cell, color = Palette.CellColor };
        const float step = 0.9f;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 9; col++)
            {
                // Column 4 falls on x = 0 and row 1 on the panel's centre. Row 0 is the top one,
                // at y = -2.0, and row 2 the bottom one, at y = -3.8.
                var pos = new Vector3(-4f * step + col * step, -2.9f + (1 - row) * step, 0);
                var c = new GameObject("board cell").AddComponent<SpriteRenderer>();
                c.sortingLayerName = "Board";
                // Cells share the panel's layer, so it takes the order within the layer to put
                // them on top of it.
                c.sortingOrder = 1;
                c.transform.position = pos;
                c.sprite = cell;
                c.size = new Vector2(step, step);
                // Fills columns 0 to 6 of the middle row, columns 0, 3 and 6 of the bottom row and
                // column 8 of the top row: 11 blocks on 27 cells.
                bool filled = (row == 1 && col < 7) || (row == 2 && col % 3 == 0) || (row == 0 && col == 8);
                if (!filled) continue;
                var b = new GameObject("board block").AddComponent<SpriteRenderer>();
                b.sortingLayerName = "Block";
                b.transform.position = pos;
                b.size = new Vector2(step, step);
                // Colours step along each row and shift by one from row to row, so neighbours
                // differ as long as the palette does. The remainder keeps the index valid for a
                // palette of any length above zero.
                b.sprite = new Sprite { shape = SpriteShape.Styled, style = SpriteStyles.Block, color = Palette.PieceColors[(col + row) % Palette.PieceColors.Length] };
                if (row == 1)
                {
                    // The line about to clear: warm white over the cell.
                    var hi = new GameObject("highlight").AddComponent<SpriteRenderer>();
                    hi.sortingLayerName = "Effect";
                    hi.transform.position = pos;
                    hi.size = new Vector2(step * 0.94f, step * 0.94f);
                    hi.sprite = new Sprite { shape = SpriteShape.RoundedRect, color = Palette.Highlight, cornerRadius = 0.18f };
                    // The low alpha sits on the renderer and leaves the block underneath visible.
                    hi.color = Color.white.WithAlpha(0.25f);
                }
            }

        var score = new GameObject("score pop").AddComponent<WorldText>();
        score.sortingLayerName = "Effect";
        score.transform.position = new Vector3(0.4f, -1.25f, 0);
        score.transform.localRotation = 6f;
        score.text = "+120";
        score.fontSize = 0.7f;
        score.color = Palette.Accent;
        score.outlineColor = Palette.PanelColor;
        score.outlineWidth = 0.08f;

        var burst = new GameObject("burst");
        // The centre of the empty cell in the top row, column 1, so the shards start from a grid
        // position.
        burst.transform.position = new Vector3(-2.7f, -2.0f, 0);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.sortingLayerName = "Effect";
        ps.sprite = new Sprite { shape = SpriteShape.Styled, style = SpriteStyles.Shard, color = Palette.SkyBlue };
        ps.burstCount = 10;
        ps.startSize = new FloatRange(0.25f, 0.45f);
        ps.endSizeFactor = 0.5f;
        ps.startSpeed = new FloatRange(2f, 4f);
        ps.lifetime = new FloatRange(0.5f, 0.8f);
        ps.gravity = 6f;
        ps.rotationSpeed = new FloatRange(-360f, 360f);
        ps.fadeStart = 0.5f;
        // BurstLoop uses its system without a null check, so it is assigned here, before the first
        // Update can run.
        burst.AddComponent<BurstLoop>().system = ps;
    }

    /// <summary>Replays the burst so a screenshot at any frame catches shards in flight.</summary>
    sealed class BurstLoop : Behaviour
    {
        public ParticleSystem system;
        float wait;
        public override void Update()
        {
            // The wait starts at zero, so the first Update plays at once. After that a burst comes
            // on the first frame at least 0.9 seconds later, which is longer than the 0.8 maximum
            // lifetime set in Board. The overshoot is not carried over.
            wait -= Time.deltaTime;
            if (wait > 0) return;
            wait = 0.9f;
            system.Play();
        }
    }

    static void UiSamples()
    {
        // CountRun finds this object by the path "Canvas", so a rename has to be made in both
        // places.
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.transform;

        var strip = Panel(root, "strip", new Vector2(0.5f, 0f), new Vector2(0, 228), new Vector2(1040, 420), Palette.PanelColor, Palette.Rim);

        // Fills: radial from the top clockwise, horizontal from the left, vertical from the bottom.
        var block = new Sprite { shape = SpriteShape.Styled, style = SpriteStyles.Block, color = Palette.BluishGreen };
        // Each amount is a share of the whole: 0.65 of a full turn is 234 degrees, and 0.6 of the
        // 130 wide block is 78.
        Fill(strip, "radial", new Vector2(-420, 118), block, FillMethod.Radial360, 2, 0.65f);
        Fill(strip, "horizontal", new Vector2(-260, 118), block, FillMethod.Horizontal, 0, 0.6f);
        Fill(strip, "vertical", new Vector2(-100, 118), new Sprite { shape = SpriteShape.Styled, style = SpriteStyles.Star, color = Palette.Accent }, FillMethod.Vertical, 0, 0.55f);

        // The nine anchors in one box.
        var box = Panel(strip, "anchors", new Vector2(0.5f, 0.5f), new Vector2(300, 80), new Vector2(400, 220), Palette.CellColor, null);
        foreach (TextAnchor a in Enum.GetValues<TextAnchor>())
        {
            var t = Label(box, a.ToString(), Abbrev(a), 30, FontStyle.Normal, Palette.SecondaryText);
            // All the labels fill the same inset box, so only the alignment tells them apart. An
            // anchor handled wrongly shows up as a label in the wrong place or on top of another.
            t.rectTransform.Stretch(14, 10, 14, 10);
            t.alignment = a;
        }

        var fit = Panel(strip, "fit", new Vector2(0.5f, 0.5f), new Vector2(-260, -130), new Vector2(480, 130), Palette.CellColor, null);
        // At size 60 the sentence is far too long for one line of this box, which leaves best fit
        // real work to do between that size and the minimum of 12.
        var fitText = Label(fit, "best fit", "Best fit shrinks a long sentence until the whole of it sits inside its box.", 60, FontStyle.Normal, Palette.TextColor);
        fitText.rectTransform.Stretch(16, 10, 16, 10);
        fitText.bestFit = true;
        fitText.minFontSize = 12;
        fitText.alignment = TextAnchor.MiddleLeft;

        var button = new GameObject("sample button", strip.transform).AddComponent<Image>();
        button.sprite = new Sprite { shape = SpriteShape.Styled, style = SpriteStyles.Button, color = Palette.Orange };
        button.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, -120), new Vector2(260, 110));
        var caption = Label(button.transform, "caption", "PLAY", 52, FontStyle.Bold, Color.white);
        // The inset is on one side only, which moves the centre of the caption's box 7 units away
        // from the button's middle.
        caption.rectTransform.Stretch(0, 14, 0, 0);
        caption.outlineColor = Palette.Ink;
        caption.outlineWidth = 0.05f;

        var title = Label(root, "title", "Blockwise art", 84, FontStyle.Bold, Palette.TextColor);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(1000, 110));
        title.outlineColor = Palette.Ink;
        title.outlineWidth = 0.06f;

        // A masked scroller: the lower half of these rows is cut off by the mask.
        var masked = Panel(strip, "mask", new Vector2(0.5f, 0.5f), new Vector2(430, -120), new Vector2(150, 150), Palette.CellColor, null);
        masked.gameObject.AddComponent<RectMask>();
        for (int i = 0; i < 4; i++)
        {
            var row = new GameObject("row", masked.transform).AddComponent<Image>();
            row.color = Palette.PieceColors[i];
            // Rows hang from their top edge, at 10, 62, 114 and 166 below the top of the 150 high
            // mask. The first two show whole, the third loses its last 8 units and the fourth lies
            // wholly outside.
            row.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -10 - i * 52), new Vector2(130, 44), new Vector2(0.5f, 1f));
            row.sprite = new Sprite { shape = SpriteShape.RoundedRect, cornerRadius = 0.3f };
        }

        // A focused text field shows the caret.
        var fieldBg = Panel(strip, "field", new Vector2(0.5f, 0.5f), new Vector2(-260, -20), new Vector2(480, 64), Palette.Ink, Palette.Rim);
        var fieldText = Label(fieldBg, "field text", "Player", 40, FontStyle.Normal, Palette.TextColor);
        fieldText.rectTransform.Stretch(18, 4, 18, 4);
        fieldText.alignment = TextAnchor.MiddleLeft;
        var field = fieldBg.gameObject.AddComponent<InputField>();
        field.textComponent = fieldText;
        field.text = "Player";
        // Activated last, once the field has both its label and its text.
        field.ActivateInputField();
    }

    /// <summary>
    /// The last arm catches LowerRight along with any value not named above it.
    /// </summary>
    static string Abbrev(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => "UL", TextAnchor.UpperCenter => "UC", TextAnchor.UpperRight => "UR",
        TextAnchor.MiddleLeft => "ML", TextAnchor.MiddleCenter => "MC", TextAnchor.MiddleRight => "MR",
        TextAnchor.LowerLeft => "LL", TextAnchor.LowerCenter => "LC", _ => "LR",
    };

    /// <summary>
    /// Takes any Component as parent, so a Transform and an Image both work. The colour goes into
    /// the sprite and the image's own tint is left alone; without a rim the second colour is
    /// transparent.
    /// </summary>
    static Image Panel(Component parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color colour, Color? rim)
    {
        var img = new GameObject(name, parent.transform).AddComponent<Image>();
        img.sprite = new Sprite
        {
            shape = SpriteShape.Styled, style = SpriteStyles.Panel, color = colour, cornerRadius = 0.12f,
            secondaryColor = rim ?? Color.clear,
        };
        img.rectTransform.Place(anchor, pos, size);
        return img;
    }

    static void Fill(Image parent, string name, Vector2 pos, Sprite sprite, FillMethod method, int origin, float amount)
    {
        // A faint copy of the whole picture, made first so that the filled one lies over it. The
        // part that is not filled stays visible, which makes the amount easy to judge.
        var back = new GameObject(name + " back", parent.transform).AddComponent<Image>();
        back.sprite = sprite;
        back.color = Color.white.WithAlpha(0.18f);
        back.rectTransform.Place(new Vector2(0.5f, 0.5f), pos, new Vector2(130, 130));
        var img = new GameObject(name, parent.transform).AddComponent<Image>();
        img.sprite = sprite;
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        img.rectTransform.Place(new Vector2(0.5f, 0.5f), pos, new Vector2(130, 130));
        var label = Label(parent.transform, name + " label", name, 26, FontStyle.Normal, Palette.SecondaryText);
        // The picture reaches 65 below its centre and the label is 36 high, so 88 leaves a gap of
        // 5 between them.
        label.rectTransform.Place(new Vector2(0.5f, 0.5f), pos + new Vector2(0, -88), new Vector2(160, 36));
    }

    /// <summary>
    /// Leaves position, alignment and outline to the caller, who has to Place or Stretch the
    /// returned text.
    /// </summary>
    static Text Label(Transform parent, string name, string value, float size, FontStyle style, Color colour)
    {
        var t = new GameObject(name, parent).AddComponent<Text>();
        t.text = value;
        t.fontSize = size;
        t.fontStyle = style;
        t.color = colour;
        return t;
    }

    static Text Label(Image parent, string name, string value, float size, FontStyle style, Color colour) =>
        Label(parent.transform, name, value, size, style, colour);
}
