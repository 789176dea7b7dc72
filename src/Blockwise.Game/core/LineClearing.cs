using Blockwise.Engine;
using Blockwise.Rules;

/// <summary>
/// Clearing and scoring for the play controller: the rules work out what a clear does on the board as it is
/// (the points, the cells it frees); each listed cell then plays its clear (its block goes, or its item or
/// overlay takes a step) with a burst, the freed cells leave the grid and the saved board, and the points go to
/// the score with a flying score text.
/// </summary>
public sealed class LineClearing
{
    /// <summary>Clears of this many cells or more get the heavy haptic.</summary>
    public const int HEAVY_HAPTIC_CELLS = 17;

    readonly PlayingManager play;

    public LineClearing(PlayingManager play) => this.play = play;

    static GameManager Game => GameManager.Instance;
    Scene Scene => play.scene;
    bool HexaMode => Game != null && Game.GetGameMode() == GameMode.HEXA;

    /// <summary>Clears the listed cells (a placement's lines, the rows after a fall, the second chance's middle).</summary>
    public void Clear(List<BlockBoard> cells, bool secondChance, bool updateAction)
    {
        var gm = Game;
        play.TotalBlocksDestroy = cells.Count;
        var clear = Work(cells);
        int count = 0;
        foreach (var cell in cells)
        {
            if (cell == null || cell.IsDestroyed || !cell.gameObject.activeSelf) continue;
            count++;
            var effect = TakeDestroyEffect();
            cell.DestroyAnimation(true);
            PlayEffectAt(effect, cell, -2f);
        }
        if (clear != null)
        {
            count = clear.Points;
            Free(clear.Freed, fromSavedBoard: true);
        }

        if (cells.Count > 0)
        {
            Scene.Service<Haptics>().Play(cells.Count >= HEAVY_HAPTIC_CELLS ? HapticStrength.Heavy : HapticStrength.Light);
            if (updateAction) play.CurrentGameMode?.ActionDestroyBlock();
            if (!secondChance)
            {
                var from = play.LastPiece;
                if (from != null && !from.IsDestroyed) LaunchScoreText(from.position, count);
                gm?.UpdateScore(count);
            }
            PieceManager.Instance?.CheckPieceCanPlaceBoard();
            SoundManager.Instance?.SoundPlayOneShot(HexaMode ? SoundIds.DestroyHexa : SoundIds.DestroySquare);
        }

        if (gm != null && gm.TutorialMode) TutorialManager.Instance?.EndStep();
        Timer.Schedule(play, 1f, TutorialStartCheck);

        play.CurrentGameMode?.ActionPlacePiece();
        gm?.SaveDataMode();
    }

    /// <summary>Destroys one block for a booster or a bomb: one point, and the cell (with what it held) freed.</summary>
    public void DestroyOne(BlockBoard cell)
    {
        if (cell == null || cell.IsDestroyed || !cell.gameObject.activeSelf) return;
        var effect = TakeDestroyEffect();
        var clear = Work(new List<BlockBoard> { cell });
        cell.DestroyAnimation(false);
        PlayEffectAt(effect, cell, cell.transform.position.Z);
        // The saved occupied list follows with the booster's step record.
        if (clear != null) Free(clear.Freed, fromSavedBoard: false);
        else if (cell.CanRemove) play.SetGridEntry(cell, null);
        var gm = Game;
        gm?.UpdateScore(gm.SCORE_DESTROY_ONE_BLOCK);
        play.blocksDestroy.Add(cell);
        SoundManager.Instance?.SoundPlayOneShot(HexaMode ? SoundIds.DestroyHexa : SoundIds.DestroySquare);
    }

    /// <summary>
    /// What clearing the listed cells does, worked out by the rules on the board as it is: the points, and the
    /// cells left free (a used-up item frees every cell it covered). Null without a board.
    /// </summary>
    ClearResult Work(List<BlockBoard> cells)
    {
        var board = play.currentBoard;
        if (board == null) return null;
        var shape = BoardView.ShapeOf(board);
        var listed = CellSet.Empty;
        foreach (var cell in cells)
            if (cell != null && !cell.IsDestroyed && cell.gameObject.activeSelf && shape.IsActive(cell.blockIndex) && BoardView.Cell(board, cell.blockIndex) == cell)
                listed = listed.With(cell.blockIndex);
        return BoardView.State(board, shape).Clear(listed);
    }

    void Free(CellSet freed, bool fromSavedBoard)
    {
        var slot = Game?.GetCurrentDataMode();
        foreach (int i in freed)
        {
            if (fromSavedBoard) slot?.blocksModeIndex.Remove(i);
            play.SetGridEntry(BoardView.Cell(play.currentBoard, i), null);
        }
    }

    void TutorialStartCheck()
    {
        var gm = Game;
        var setting = gm?.GetGameSetting();
        // A challenge is a game of its own code, not the first game of a new player.
        if (setting == null || gm.InChallenge) return;
        if (gm.GetBoardType() == BoardType.Hexa)
        {
            if (setting.tutorialHexa) TutorialManager.Instance?.StartTutorialHexa();
        }
        else if (setting.tutorialClassic && gm.GetGameMode() == GameMode.CLASSIC)
        {
            TutorialManager.Instance?.StartTutorialClassic();
        }
    }

    EffectObj TakeDestroyEffect()
    {
        var effects = EffectManager.Instance;
        if (effects == null) return null;
        return HexaMode ? effects.RegisterEffectDestroyBlockHexa() : effects.RegisterEffectDestroyBlock();
    }

    static void PlayEffectAt(EffectObj effect, BlockBoard cell, float z)
    {
        if (effect == null) return;
        var p = cell.transform.position;
        effect.transform.position = new Vector3(p.X, p.Y, z);
        if (cell.block != null && cell.block.sprite != null)
        {
            effect.SetColor(cell.block.sprite.color);
            effect.SetEmblem(cell.block.sprite.emblem);
        }
        effect.Play();
    }

    void LaunchScoreText(Vector3 from, int count)
    {
        var body = EffectManager.Instance?.RegisterScoreTextEffect();
        if (body == null) return;
        body.transform.position = from;
        body.gravityScale = 6f;
        body.AddForce(new Vector2(Range(-2f, 2f), Range(22f, 23f)), ForceMode2D.Impulse);
        body.AddTorque(Range(-0.1f, 0.1f), ForceMode2D.Impulse);
        var text = body.GetComponent<WorldText>() ?? body.GetComponentInChildren<WorldText>();
        if (text != null) text.text = count.ToString();
        var picture = body.GetComponentInChildren<SpriteRenderer>();
        if (picture != null)
            SpriteManager.Instance?.ShowTextEffect(picture, play.TotalLineDestroy - 1, picture.transform.position);
    }

    float Range(float min, float max) => min + (float)Scene.Random.NextDouble() * (max - min);
}
