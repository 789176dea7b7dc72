using Blockwise.Engine;

/// <summary>
/// The sweeping destroyer of the row and column boosters (pooled as the arrow and the sword). A stand-in
/// with its data until the boosters are in: it takes its body and stops travelling whenever it wakes.
/// </summary>
public class BoosterMoveDestroy : MonoHandler
{
    public float speed = 1f;
    /// <summary>Travels along its own right direction when set, along its own up direction otherwise.</summary>
    public bool horizontal;
    public Rigidbody2D rig2D;
    public bool isUpdate;

    public void Setup() => rig2D = GetComponent<Rigidbody2D>();

    public override void OnEnable() => isUpdate = false;
}
