using ScreenFrameWork;

/// <summary>The board's screen. Leaving it, by any way, is a return home.</summary>
public class GameScreen : Screen
{
    public override void Hide(bool back, bool immediate)
    {
        // Only a screen that is being left returns home; the first set-up of the screens hides it too.
        if (ScreenManager.Instance?.currentScreen == this) GameManager.Instance?.GoHome();
        base.Hide(back, immediate);
    }
}
