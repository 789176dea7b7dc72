using Blockwise.Engine;
using PopUpFrameWork;

/// <summary>
/// The tutorial's dimming overlay ("fadetutorial"). The board is drawn in the world, under every canvas, so
/// the dim itself is a world picture between the board and the raised target cells; this popup fades it
/// in and out with its own visibility group and takes no touches.
/// </summary>
public class FadeTutorialPopup : Popup
{
    public SpriteRenderer dim;
    /// <summary>Opacity of the dim when fully shown.</summary>
    public float dimAlpha = 0.62f;

    public override void OnShowing(object[] inData)
    {
        base.OnShowing(inData);
        // An overlay, not a dialog: the back key goes past it to the screens, which leaves the tutorial.
        PopupManager.instance?.activePopups.Remove(this);
    }

    public override void OnEnable() => Sync();

    public override void LateUpdate() => Sync();

    public override void OnDisable()
    {
        if (dim != null && !dim.IsDestroyed) dim.enabled = false;
    }

    void Sync()
    {
        if (dim == null || dim.IsDestroyed) return;
        float alpha = CG.alpha * dimAlpha;
        dim.enabled = alpha > 0.001f;
        dim.color = dim.color.WithAlpha(alpha);
    }
}
