/// <summary>The base of screens and popups: their rectangle and their visibility group.</summary>
public abstract class UIViewBase : MonoHandler
{
    protected RectTransform rectT;
    protected CanvasGroup canvasGroup;

    public RectTransform RectT
    {
        get
        {
            if (rectT == null || rectT.IsDestroyed) rectT = GetComponent<RectTransform>();
            return rectT;
        }
    }

    /// <summary>The visibility group, added on first use when the object has none.</summary>
    public CanvasGroup CG
    {
        get
        {
            if (canvasGroup == null || canvasGroup.IsDestroyed)
                canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
            return canvasGroup;
        }
    }
}
