using Blockwise.Engine;
using ScreenFrameWork;

/// <summary>The period score records of the endless game. Filled in with the score records.</summary>
public class ScoreManager : SingletonComponent<ScoreManager>
{
    public void UpdateScore(int best) { }
}
