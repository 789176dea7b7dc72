namespace ScreenFrameWork
{
    /// <summary>A callback list set up with the scene, raised each time a transition starts.</summary>
    public sealed class OnTransitionEvent
    {
        readonly List<Action> listeners = new();
        public void AddListener(Action a) => listeners.Add(a);
        public void RemoveListener(Action a) => listeners.Remove(a);
        public void RemoveAllListeners() => listeners.Clear();
        public int ListenerCount => listeners.Count;
        public void Invoke() { foreach (var l in listeners.ToArray()) l(); }
    }

    /// <summary>
    /// A full-page view shown by <see cref="ScreenManager"/>. A hidden screen stays active but is
    /// transparent and ignores touches.
    /// </summary>
    public class Screen : UIViewBase
    {
        public sealed class TransitionInfo
        {
            public enum Type { Fade = 0, Swipe = 1 }

            public bool animate;
            public Type animationType = Type.Fade;
            public float animationDuration = 0.3f;
            public UIAnimation.Style animationStyle = UIAnimation.Style.EaseOut;
            public AnimationCurve animationCurve;
            public OnTransitionEvent onTransition = new();
        }

        public string id = "";
        public TransitionInfo showTransition = new();
        public TransitionInfo hideTransition = new();

        public string Id => id;

        public virtual void Initialize() { }

        public virtual void Show(bool back, bool immediate) => Transition(showTransition, true, back, immediate);

        public virtual void Hide(bool back, bool immediate) => Transition(hideTransition, false, back, immediate);

        void Transition(TransitionInfo info, bool show, bool back, bool immediate)
        {
            info ??= new TransitionInfo();
            // A swipe needs a rectangle; without one the change is instant.
            bool animate = info.animate && (info.animationType == TransitionInfo.Type.Fade || RectT != null);
            if (!animate)
            {
                SetVisibility(show);
            }
            else
            {
                SetVisibility(true);
                float duration = immediate ? 0f : info.animationDuration;
                UIAnimation anim;
                if (info.animationType == TransitionInfo.Type.Fade)
                {
                    anim = show ? UIAnimation.Alpha(gameObject, 0f, 1f, duration) : UIAnimation.Alpha(gameObject, 1f, 0f, duration);
                }
                else
                {
                    float w = RectT.rect.width;
                    // Forward moves leftwards (enter from the right, leave to the left); back mirrors it.
                    float from = show ? (back ? -w : w) : 0f;
                    float to = show ? 0f : (back ? w : -w);
                    anim = UIAnimation.PositionX(RectT, from, to, duration);
                }
                anim.style = info.animationStyle;
                anim.animationCurve = info.animationCurve;
                anim.startOnFirstFrame = true;
                // Showing drops the finish action, so a hide it takes over no longer hides the screen.
                anim.OnAnimationFinished = show ? null : _ => SetVisibility(false);
                anim.Play();
                if (immediate && !show) SetVisibility(false);
            }
            info.onTransition?.Invoke();
        }

        void SetVisibility(bool visible)
        {
            var group = CG;
            group.alpha = visible ? 1f : 0f;
            group.interactable = visible;
            group.blocksRaycasts = visible;
        }
    }
}
