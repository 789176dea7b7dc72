/*
 * Checks how PointerFeed turns one mouse reading per frame into the input the game reads. Each
 * test hands a reading to Feed and then runs a frame, in that order, so the frame's Update sees
 * it. One feed must serve a whole sequence, because a quick click is spread over two frames: the
 * press shows in the first and the release in the next, even when that next reading is idle. A
 * probe records this directly, and the later tests follow it through a popup button and a tray
 * piece.
 */
using Blockwise.Desktop.Hosting;
using Blockwise.Tests.Core;
using Blockwise.Tests.Engine;
using Blockwise.Tests.Popups;
using PopUpFrameWork;

namespace Blockwise.Tests.Desktop;

/// <summary>The window's mouse as the game sees it: held clicks, drags, and quick clicks whose press the button state missed.</summary>
public class PointerFeedTests
{
    /// <summary>
    /// Only the Y is used; Reading takes its X from the script.
    /// </summary>
    static readonly Vector2 At = new(200, 300);

    /// <summary>A press and release within one frame, as the window reports it: a release without its press, or neither but the window system's record.</summary>
    public enum QuickClick { ReleaseOnly, SeenBetweenFrames }

    static MouseReading Click(QuickClick kind, Vector2 at) => kind == QuickClick.ReleaseOnly
        ? new MouseReading(at, Pressed: false, Released: true, Down: false)
        : new MouseReading(at, Pressed: false, Released: false, Down: false, ClickBetweenFrames: true);

    static MouseReading Idle(Vector2 at) => new(at, false, false, false);

    sealed class FingerProbe : Behaviour
    {
        public readonly List<string> frames = new();
        public override void Update()
        {
            var seen = new List<string>();
            if (Input.GetMouseButtonDown(0)) seen.Add("down");
            if (Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0)) seen.Add("held");
            if (Input.GetMouseButtonUp(0)) seen.Add("up");
            frames.Add(string.Join(" ", seen) + " @" + Input.mousePosition.X);
        }
    }

    // One reading per frame, as "what x": press (went down, held), hold, release (let go), up (the button is
    // simply up: let go outside the window), quick (a release whose press was missed), between (a click only the
    // window system saw), idle.
    static MouseReading Reading(string code)
    {
        var parts = code.Split(' ');
        var at = new Vector2(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), At.Y);
        // Words not listed, idle and up among them, give a reading with no button set.
        return parts[0] switch
        {
            "press" => new MouseReading(at, true, false, true),
            "hold" => new MouseReading(at, false, false, true),
            "release" => new MouseReading(at, false, true, false),
            "quick" => Click(QuickClick.ReleaseOnly, at),
            "between" => Click(QuickClick.SeenBetweenFrames, at),
            _ => Idle(at),
        };
    }

    /// <summary>
    /// In the drag case the last reading carries no release, yet up is expected, since the button
    /// was held the frame before. In the last case the release owed by the quick click falls in the
    /// frame of the new press, giving "down up", and the new press lasts until its own release.
    /// </summary>
    [Theory]
    [InlineData("a held click", "press 200|hold 200|release 200", "down @200|held @200|up @200")]
    [InlineData("a drag let go outside the window", "press 200|hold 250|up -5", "down @200|held @250|up @-5")]
    [InlineData("a quick click seen as a release alone", "quick 200|idle 200|idle 200", "down @200|up @200| @200")]
    [InlineData("a quick click only the window system saw", "between 200|idle 200|idle 200", "down @200|up @200| @200")]
    [InlineData("a quick click, then at once a held press", "quick 200|press 200|release 200", "down @200|down up @200|up @200")]
    public void EachFrameGetsThePressesAndReleasesOfItsReading(string what, string readings, string expected)
    {
        var host = EngineHosts.Make();
        var probe = new GameObject("probe").AddComponent<FingerProbe>();
        var feed = new PointerFeed();
        foreach (var code in readings.Split('|'))
        {
            feed.Feed(host.Scene.input, Reading(code));
            host.RunFrames(1);
        }
        Assert.True(expected == string.Join("|", probe.frames), $"{what}: {string.Join("|", probe.frames)}");
    }

    [Theory]
    [InlineData(QuickClick.ReleaseOnly)]
    [InlineData(QuickClick.SeenBetweenFrames)]
    public void AQuickClickAgreesToThePrivacyNotice(QuickClick kind)
    {
        var store = KeyValueStore.InMemory();
        var game = new GameFixture(new GameLaunch { startGame = false }, store);
        game.GoHome();
        var notice = PopupScene.Popup<PrivacyPopup>(PopupIds.Privacy);
        Assert.True(notice.isShowing);

        var feed = new PointerFeed();
        var agree = game.Host.ScreenCenterOf(notice.agreeButton.gameObject);
        feed.Feed(game.Scene.input, Click(kind, agree));
        game.Host.RunFrames(1);
        // The idle reading lets the owed release through, which completes the click; the 0.4
        // seconds give the popup time to go.
        feed.Feed(game.Scene.input, Idle(agree));
        game.Host.RunFor(0.4f);

        Assert.False(notice.isShowing);
        Assert.Equal(1, store.GetInt(StoreKeys.PRIVACY_AGREE));
        game.Dispose();
    }

    [Fact]
    public void AQuickClickOnATrayPieceTakesItForAFrameAndPutsItBack()
    {
        var rig = new SceneRig();
        rig.Game.PlayEndless(GameMode.CLASSIC, BoardType.Classic_8x8);
        rig.Host.RunFor(0.5f);
        var piece = rig.TrayPiece(0);
        var on = Camera.main.WorldToScreenPoint(new Vector3(piece.collider2D.WorldCenter, 0));
        // Counted now so that sounds from starting the game are skipped below.
        int sounds = rig.Scene.Audio.History.Count;

        var feed = new PointerFeed();
        feed.Feed(rig.Scene.input, Click(QuickClick.ReleaseOnly, on));
        rig.Host.RunFrames(1);
        // After one frame only the press has arrived, so the piece is in hand; the idle reading
        // below brings the release.
        Assert.Same(piece, rig.Playing.selectedPiece);
        Assert.True(piece.isUpdate);
        feed.Feed(rig.Scene.input, Idle(on));
        rig.Host.RunFrames(1);
        Assert.Null(rig.Playing.selectedPiece);
        Assert.False(piece.isUpdate);
        Assert.Equal(new[] { SoundIds.BlockSelected, SoundIds.BlockMiss },
            rig.Scene.Audio.History.Skip(sounds).Where(c => c.Kind == AudioCommandKind.OneShot).Select(c => c.Clip));
        rig.Host.RunFor(0.5f);
        // The piece is back in its slot and the board shows no cells, so the click placed nothing.
        Assert.Same(piece, rig.TrayPiece(0));
        Assert.Empty(rig.ShownCells());
    }
}
