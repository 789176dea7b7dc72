using Blockwise.Engine;
using ScreenFrameWork;

/// <summary>The template objects from which pieces, blocks and effects are made.</summary>
public class TemplatesManager : SingletonComponent<TemplatesManager>
{
    public BlockObj blockTemplate;
    public BlockObj blockHexaTemplate;
    public EffectObj effDestroyBlockTemplate;
    public EffectObj effDestroyBlockHexaTemplate;
    public GameObject swordTemplate;
    public GameObject arrowTemplate;
    public GameObject scoreTextEffect;
    public BombItem bombItemTemplate;
    public GameObject blockItemTemplate;
    public EffectObj effectTime;
    public List<Piece> piecesClassicTemplate = new();
    public List<Piece> piecesHexaTemplate = new();
}
