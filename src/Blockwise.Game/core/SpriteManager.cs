using Blockwise.Engine;
using ScreenFrameWork;

/// <summary>The block pictures of the current board style and the line-clear texts.</summary>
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
}
