/*
 * Plays a bot game on a file store, closes the store, then builds a second scene on the same
 * directory and compares its state with the first. The values are read only after the bot has
 * stopped and one more second has run, so the last placement can settle. xUnit makes a new test
 * object for each theory case, so each case has its own directory, which Dispose removes.
 */
namespace Blockwise.Tests.Core;

/// <summary>A game survives the window being closed at any moment: a new scene on the same file continues it exactly.</summary>
public class PersistenceTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bw-persist-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Delete throws IOException when the directory is missing or a file in it is held open;
        // cleaning up must not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(BoardType.Classic_10x10, GameMode.CLASSIC)]
    [InlineData(BoardType.Classic_8x8, GameMode.CLASSIC)]
    [InlineData(BoardType.Hexa, GameMode.HEXA)]
    public void AGameContinuesWithTheSameBoardTrayScoreAndHistory(BoardType board, GameMode mode)
    {
        var launch = new GameLaunch { board = board, mode = mode };
        List<int> cells; int[] tray; int score; string history;
        using (var store = KeyValueStore.OpenFile(dir))
        {
            var game = new GameFixture(launch, store, autoplay: true);
            Assert.True(game.Host.RunUntil(() => game.Scene.FindObjectOfType<AutoPlayer>().placements >= 6, 60f), "the bot placed too few pieces");
            game.Scene.FindObjectOfType<AutoPlayer>().enabled = false;
            // Disabling a component leaves its running coroutines alive, so they are stopped as
            // well.
            game.Scene.FindObjectOfType<AutoPlayer>().StopAllCoroutines();
            game.Host.RunFor(1f);
            cells = game.OccupiedCells();
            tray = game.TrayIds();
            score = game.Game.currentScore;
            history = JsonArray.ToJson(game.Game.GetCurrentDataMode().dataPlacePieces);
            Assert.True(score > 0);
            game.Dispose();
        }
        // The first scene is simply dropped, as when the process ends; only what the store holds carries over.
        using (var store = KeyValueStore.OpenFile(dir))
        {
            var again = new GameFixture(launch, store);
            Assert.Equal(cells, again.OccupiedCells());
            Assert.Equal(tray, again.TrayIds());
            Assert.Equal(score, again.Game.currentScore);
            Assert.Equal(history, JsonArray.ToJson(again.Game.GetCurrentDataMode().dataPlacePieces));
            again.Dispose();
        }
    }
}
