using Ormond.Level.Items;

/// <summary>The rules a game mode adds to the core game.</summary>
public interface IGameMode
{
    GameMode GetGameMode();
    bool NextPiece();
    void Setup();
    void ActionPlacePiece();
    void ActionDestroyBlock();
    void Reset();
    void ReturnHome();
    void SetItemForBlockBoard(BlockBoard block, Item item);
}
