using Blockwise.Engine;
using ScreenFrameWork;

/// <summary>The block pictures of the current board style, their colours, and the line-clear texts.</summary>
public class SpriteManager : SingletonComponent<SpriteManager>
{
    /// <summary>Entries 0 and 1 for the square style (placed block, game-over block), 2 and 3 for the hexagonal style.</summary>
    public List<Sprite> blocksContainer2D = new();
    /// <summary>Entries 0 and 1 for the square style (piece block), 2 and 3 for the hexagonal style.</summary>
    public List<Sprite> blocksContainer3D = new();
    public List<Sprite> blockShow2D = new();
    public List<Sprite> blockShow3D = new();
    /// <summary>Entry i is the text picture for i + 1 cleared lines.</summary>
    public List<Sprite> textEffects = new();

    // One picture per (picture, colour), made on first use so every cell of a colour shares it (and the host its texture).
    readonly Dictionary<(Sprite, int), Sprite> colored = new();
    readonly HashSet<Sprite> coloredSet = new();
    bool? shapesOnBlocks;

    /// <summary>
    /// Each block colour carries a symbol of its own (palette entry k the emblem k + 1), on the board, the tray and
    /// the bursts, so that no block is told apart by colour alone. A setting of the player's, off until chosen.
    /// </summary>
    public bool ShapesOnBlocks
    {
        get => shapesOnBlocks ??= scene.Store().GetInt(StoreKeys.SHAPES_ON_BLOCKS) == 1;
        set
        {
            if (value == ShapesOnBlocks) return;
            shapesOnBlocks = value;
            scene.Store().SetInt(StoreKeys.SHAPES_ON_BLOCKS, value ? 1 : 0);
            ShapesVersion++;
        }
    }

    /// <summary>Goes up each time <see cref="ShapesOnBlocks"/> changes, so painters know to put the new pictures on.</summary>
    public int ShapesVersion { get; private set; }

    /// <summary>The emblem of palette entry <paramref name="colorIndex"/> while shapes are on, else 0.</summary>
    public int EmblemOf(int colorIndex) => ShapesOnBlocks ? Wrap(colorIndex) + 1 : 0;

    static int Wrap(int colorIndex)
    {
        int n = Palette.PieceColors.Length;
        return ((colorIndex % n) + n) % n;
    }

    // Until the home screen exists the style is chosen as each game is set up, before the board and the tray
    // (this component starts before the dealer and the play controller, so it hears the event first).
    public override void Start()
    {
        var game = GameManager.Instance;
        if (game != null) game.SetupPlayGame += SetupImage;
    }

    /// <summary>Chooses the pictures of the board style in play.</summary>
    public void SetupImage()
    {
        blockShow2D.Clear();
        blockShow3D.Clear();
        bool hexa = GameManager.Instance != null && GameManager.Instance.GetBoardType() == BoardType.Hexa;
        int first = hexa ? 2 : 0;
        for (int i = first; i < first + 2; i++)
        {
            if (i < blocksContainer2D.Count) blockShow2D.Add(blocksContainer2D[i]);
            if (i < blocksContainer3D.Count) blockShow3D.Add(blocksContainer3D[i]);
        }
    }

    public Sprite GetBlockShow2D(int index) => index >= 0 && index < blockShow2D.Count ? blockShow2D[index] : null;
    public Sprite GetBlocksShow3D(int index) => index >= 0 && index < blockShow3D.Count ? blockShow3D[index] : null;

    /// <summary>Shows the line-clear text picture for an index, limited to the pictures there are.</summary>
    public void ShowTextEffect(SpriteRenderer image, int index, Vector3 position)
    {
        if (image == null || textEffects.Count == 0) return;
        image.sprite = textEffects[Math.Clamp(index, 0, textEffects.Count - 1)];
        image.transform.position = position;
    }

    /// <summary>How far a lit piece block (over a line it would complete) is taken towards the picture's own light colour.</summary>
    public const float LIT_MIX = 0.5f;

    /// <summary>
    /// The picture <paramref name="picture"/> in palette colour <paramref name="colorIndex"/>; the same object each time.
    /// <paramref name="lit"/> mixes the colour halfway with the picture's own colour (the warm highlight of a
    /// piece block that would complete a line), so the block glows and still shows whose it is.
    /// </summary>
    public Sprite GetColored(Sprite picture, int colorIndex, bool lit = false)
    {
        if (picture == null) return null;
        int n = Palette.PieceColors.Length;
        int k = Wrap(colorIndex);
        int emblem = EmblemOf(k);
        int key = (lit ? k + n : k) + (emblem > 0 ? 2 * n : 0);
        if (colored.TryGetValue((picture, key), out var made)) return made;
        made = picture.Clone();
        made.color = lit ? Color.Lerp(Palette.PieceColors[k], picture.color, LIT_MIX).WithAlpha(1f) : Palette.PieceColors[k];
        made.emblem = emblem;
        made.name = picture.name + (lit ? "_lit" : "_") + k + (emblem > 0 ? "_shape" : "");
        colored[(picture, key)] = made;
        coloredSet.Add(made);
        return made;
    }

    /// <summary>Whether this picture is one of the coloured copies made here.</summary>
    public bool IsColored(Sprite picture) => picture != null && coloredSet.Contains(picture);
}
