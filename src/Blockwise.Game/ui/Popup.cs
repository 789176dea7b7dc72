/*
 * Shows and hides a dialog with a fade or a zoom and reports to its opener when it closes. Show
 * stores the callback, activates the object, starts the animations and then calls both OnShowing
 * hooks. Hide runs the callback, starts a fade that deactivates the object at its end, and calls
 * OnHiding, which takes the popup off PopupManager's list. The isShowing flag guards both, so a
 * repeated Show or Hide starts no animation.
 */
namespace PopUpFrameWork
{
    /// <summary>Called when a popup closes: whether it was cancelled, and what it hands back (each popup documents its values).</summary>
    public delegate void PopupClosed(bool cancelled, object[] outData);

    /// <summary>A dialog over the screens, shown and hidden by id through <see cref="PopupManager"/>.</summary>
    public class Popup : UIViewBase
    {
        public enum AnimType { Fade = 0, Zoom = 1 }

        public bool canAndroidBackClosePopup = true;
        public float animDuration = 0.25f;
        public AnimType animType = AnimType.Fade;
        public AnimationCurve animCurve = AnimationCurve.EaseOutBack();
        public RectTransform animContainer;
        public bool isShowing;
        public PopupClosed callback;

        public bool CanAndroidBackClosePopup => canAndroidBackClosePopup;

        public virtual void Initialize() { }
        public virtual void OnShowing(object[] inData) { }
        public virtual void OnShowing(Action action) { }
        /// <summary>
        /// An override must call the base, or the popup stays in the manager's activePopups after
        /// it closes.
        /// </summary>
        public virtual void OnHiding() => PopupManager.instance?.OnPopupHiding(this);

        public void Show() => Show(null, null, null);

        public void Show(object[] inData, PopupClosed callback, Action action)
        {
            // The callback is replaced even when the popup already shows.
            this.callback = callback;
            // A popup already open keeps its present content: the new inData and action never
            // reach OnShowing.
            if (isShowing) return;
            isShowing = true;
            gameObject.SetActive(true);
            _ = CG; // a lasting group, so the popup takes touches while it fades in
            if (animType == AnimType.Zoom)
            {
                Play(UIAnimation.Alpha(gameObject, 0f, 1f, animDuration), UIAnimation.Style.EaseOut);
                if (animContainer != null)
                {
                    Play(UIAnimation.ScaleX(animContainer, 0f, 1f, animDuration), UIAnimation.Style.Custom);
                    Play(UIAnimation.ScaleY(animContainer, 0f, 1f, animDuration), UIAnimation.Style.Custom);
                }
            }
            else
            {
                Play(UIAnimation.Alpha(gameObject, 0f, 1f, animDuration), UIAnimation.Style.Linear);
            }
            // Both overloads run on each opening, with null for what the caller left out, so
            // overrides must accept null.
            OnShowing(inData);
            OnShowing(action);
        }

        void Play(UIAnimation anim, UIAnimation.Style style)
        {
            anim.style = style;
            anim.animationCurve = animCurve;
            anim.startOnFirstFrame = true;
            // Drops the finish action of a hide still fading, which would otherwise deactivate the
            // popup just shown.
            anim.OnAnimationFinished = null;
            anim.Play();
        }

        public void Hide(bool cancelled) => Hide(cancelled, null);

        public void Hide(bool cancelled, object[] outData)
        {
            if (!isShowing) return;
            // Cleared before the callback runs, so a callback that calls Hide again returns at
            // once instead of recursing.
            isShowing = false;
            callback?.Invoke(cancelled, outData);
            var fade = UIAnimation.Alpha(gameObject, 1f, 0f, animDuration);
            fade.style = UIAnimation.Style.EaseOut;
            fade.startOnFirstFrame = true;
            fade.OnAnimationFinished += go => go.SetActive(false);
            fade.Play();
            OnHiding();
        }

        public void HideWithAction(string action) => Hide(false, new object[] { action });
    }
}
