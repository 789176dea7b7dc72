/// <summary>
/// The mode of levels won by collecting items: it keeps the level's items on the board and puts them back
/// a moment after the board has been set up. What the items do and when the level is won lie elsewhere.
/// </summary>
public class CollectionMode : ItemKeepingMode
{
    /// <summary>Lets the play controller finish its own set-up before the items come back.</summary>
    public const float RESTORE_DELAY = 0.02f;

    protected override bool ClearsFirst => true;
    protected override float RestoreDelay => RESTORE_DELAY;

    public CollectionMode() => gameMode = GameMode.COLLECTION;

    /// <summary>The second chance: the items still on the board stay with their targets in reach.</summary>
    public override void Reset() => KeepItemsOnCells();
}
