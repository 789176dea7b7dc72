using Blockwise.Engine;
using ScreenFrameWork;

/// <summary>The guided first moves. Until the tutorial is in, it never runs and allows every position.</summary>
public class TutorialManager : SingletonComponent<TutorialManager>
{
    public void Setup() { }
    public void StartTutorialClassic() { }
    public void StartTutorialHexa() { }
    public void ForceHideHand() { }
    public void Clicked(bool down) { }
    public void EndStep() { }
    /// <summary>Whether the tutorial's current step allows exactly these cells.</summary>
    public bool CanPlacePiece(List<BlockBoard> cells) => true;
}
