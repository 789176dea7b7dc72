using Blockwise.Engine;

/// <summary>A bomb standing on a cell; the bomb rule set fills in its countdown.</summary>
public class BombItem : MonoHandler
{
    public int bombIndex;
    public int stepBomb;

    /// <summary>The cell under the bomb was cleared: the bomb is defused and leaves the board.</summary>
    public virtual void DestroyBomb(bool destroy) => gameObject.SetActive(false);
}
