using Blockwise.Engine;
using Ormond.Level.Items;
using ScreenFrameWork;

/// <summary>The template objects from which pieces, blocks and effects are made.</summary>
public class TemplatesManager : SingletonComponent<TemplatesManager>
{
    public BlockObj blockTemplate;
    public BlockObj blockHexaTemplate;
    public EffectObj effDestroyBlockTemplate;
    public EffectObj effDestroyBlockHexaTemplate;
    /// <summary>The moving destroyers of the column and row boosters.</summary>
    public BoosterMoveDestroy swordTemplate;
    public BoosterMoveDestroy arrowTemplate;
    /// <summary>The flying score text: a light physics body with a text and the line-clear picture.</summary>
    public GameObject scoreTextEffect;
    public BombItem bombItemTemplate;
    public Item blockItemTemplate;
    public EffectObj effectTime;
    public List<Piece> piecesClassicTemplate = new();
    public List<Piece> piecesHexaTemplate = new();
}
