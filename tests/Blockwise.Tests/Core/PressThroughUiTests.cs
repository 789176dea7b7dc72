/*
 * Checks that a press at a tray piece's screen position selects nothing while a popup is open, and
 * selects that piece once the popup is closed.
 */
using PopUpFrameWork;

namespace Blockwise.Tests.Core;

public class PressThroughUiTests
{
    [Fact]
    public void APressOnAnOpenPopupDoesNotTakeThePieceUnderIt()
    {
        var game = new GameFixture();
        var piece = game.Dealer.piecesInGame.First(p => p != null);
        var at = game.Scene.mainCamera.WorldToScreenPoint(new Vector3(piece.collider2D.WorldCenter, 0));

        PopupManager.instance.Show(PopupIds.SettingOut);
        game.Host.RunFor(0.5f);
        game.Host.PointerDown(at);
        game.Host.PointerMove(at + new Vector2(0, -30));
        Assert.Null(game.Play.selectedPiece);
        game.Host.PointerUp(at);

        PopupManager.instance.CloseActivePopup();
        game.Host.RunFor(0.5f);
        // Same point as before, so the earlier null came from the popup and not from a press that
        // missed the piece's collider.
        game.Host.PointerDown(at);
        Assert.Same(piece, game.Play.selectedPiece);
        game.Host.PointerUp(at);
        game.Dispose();
    }
}
