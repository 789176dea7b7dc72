using Blockwise.Engine;

/// <summary>
/// The sweeping destroyer of the row and column boosters (the arrow and the sword): it flies straight across
/// the board and destroys every occupied cell it touches, one by one as it reaches them.
/// </summary>
public class BoosterMoveDestroy : MonoHandler
{
    /// <summary>The booster step is recorded this long after the start; the sweep is off the board by then.</summary>
    public const float STEP_DELAY = 0.8f;

    public float speed = 1f;
    /// <summary>Travels along its own right direction when true, along its own up direction otherwise.</summary>
    public bool horizontal;
    public Rigidbody2D rig2D;
    public bool isUpdate;
    /// <summary>
    /// A touched cell counts only when its centre lies this close to the line of travel, so a sweep never takes
    /// a neighbour it grazes (the hexagonal board's rows are offset by half a cell).
    /// </summary>
    public float laneHalfWidth = 0.25f;

    Vector3 origin;

    public void Setup()
    {
        rig2D = GetComponent<Rigidbody2D>();
        if (rig2D != null)
        {
            rig2D.bodyType = RigidbodyType2D.Kinematic;
            rig2D.gravityScale = 0f;
        }
    }

    public override void OnEnable()
    {
        isUpdate = false;
        if (rig2D != null) rig2D.velocity = Vector2.Zero;
    }

    /// <summary>Starts the sweep at <paramref name="position"/>; the booster step is recorded 0.8 s later.</summary>
    public void Move(Vector3 position)
    {
        transform.position = position;
        origin = position;
        isUpdate = true;
        Timer.Schedule(this, STEP_DELAY, Finish);
    }

    void Finish()
    {
        isUpdate = false;
        if (rig2D != null) rig2D.velocity = Vector2.Zero;
        PlayingManager.Instance?.SaveNewStepWhenUseBooster();
        // The step can be undone now.
        BoosterManager.Instance?.VisibleButtonUndo();
        PieceManager.Instance?.CheckPieceCanPlaceBoard();
        // Back to the pool.
        gameObject.SetActive(false);
    }

    public override void Update()
    {
        if (!isUpdate || rig2D == null) return;
        var d = Direction();
        rig2D.velocity = new Vector2(d.X, d.Y) * speed;
    }

    /// <summary>Its own right (horizontal) or up direction in the world.</summary>
    public Vector2 Direction()
    {
        float a = transform.rotation * MathF.PI / 180f;
        return horizontal ? new Vector2(MathF.Cos(a), MathF.Sin(a)) : new Vector2(-MathF.Sin(a), MathF.Cos(a));
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (!isUpdate || other == null) return;
        var cell = other.GetComponent<BlockBoard>();
        if (cell == null || cell.CanPlace || !InLane(cell)) return;
        PlayingManager.Instance?.DestroyOneBlock(cell);
    }

    bool InLane(BlockBoard cell)
    {
        var d = Direction();
        var offset = cell.transform.position - origin;
        // Distance of the cell's centre from the line of travel.
        float across = MathF.Abs(offset.X * -d.Y + offset.Y * d.X);
        return across <= laneHalfWidth;
    }
}
