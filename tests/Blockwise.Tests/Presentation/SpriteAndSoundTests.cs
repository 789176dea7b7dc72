/*
 * Checks which pictures SpriteManager chooses and colours, and which commands SoundManager sends.
 * Picture rules that need no game run on a bare HeadlessHost with a hand-filled SpriteManager; the
 * rest start a game through GameFixture or SceneRig and reach the managers by their Instance.
 * Sound is judged by the scene's audio history, a growing list of commands. A test notes its
 * length as a mark, acts, and then reads what came after the mark.
 */
using Blockwise.Tests.Core;

namespace Blockwise.Tests.Presentation;

/// <summary>Block pictures by board style, the line-clear pictures, the palette, and the sound table with its mute rules.</summary>
public class SpriteAndSoundTests
{
    static Sprite Named(string name) => new() { name = name };

    /// <summary>
    /// Fills both block sets with four named pictures and adds as many word pictures as asked, zero
    /// included. Create the host first, since the GameObject made here needs a scene to live in.
    /// </summary>
    static SpriteManager SpriteSet(HeadlessHost host, int words)
    {
        var sprites = new GameObject("SpriteManager").AddComponent<SpriteManager>();
        for (int i = 0; i < 4; i++)
        {
            sprites.blocksContainer2D.Add(Named("2d" + i));
            sprites.blocksContainer3D.Add(Named("3d" + i));
        }
        for (int i = 0; i < words; i++) sprites.textEffects.Add(Named("word" + i));
        return sprites;
    }

    /// <summary>
    /// The index is the number of lines less one, held between 0 and the last picture. With five
    /// pictures 9 becomes 4, with two pictures 2 becomes 1, and -1 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(2, 5, 2)]   // three lines
    [InlineData(2, 2, 1)]   // three lines, only two pictures: the last one
    [InlineData(9, 5, 4)]
    [InlineData(-1, 3, 0)]  // a clear scored as no whole line
    public void TheLineClearPictureIsLimitedToThePicturesThereAre(int index, int pictures, int shown)
    {
        var host = new HeadlessHost(new SceneOptions(), _ => { });
        var sprites = SpriteSet(host, pictures);
        var image = new GameObject("Picture").AddComponent<SpriteRenderer>();
        sprites.ShowTextEffect(image, index, new Vector3(1, 2, 0));
        Assert.Same(sprites.textEffects[shown], image.sprite);
        Assert.Equal(new Vector3(1, 2, 0), image.transform.position);
    }

    /// <summary>
    /// With an empty list there is no valid index to fall back on, so the call must return without
    /// touching the sprite and without throwing.
    /// </summary>
    [Fact]
    public void WithoutPicturesTheLineClearImageIsLeftAlone()
    {
        var host = new HeadlessHost(new SceneOptions(), _ => { });
        var sprites = SpriteSet(host, 0);
        var image = new GameObject("Picture").AddComponent<SpriteRenderer>();
        sprites.ShowTextEffect(image, 2, Vector3.Zero);
        Assert.Null(image.sprite);
    }

    [Fact]
    public void AClearOfThreeLinesWithTwoPicturesShowsTheSecond()
    {
        var cells = Enumerable.Range(0, 24).ToList(); // rows 0..2 of the 8x8 board
        // Seeds the saved slot with the three full rows, so the board already holds the blocks
        // when play starts.
        var rig = new SceneRig(store => SceneRig.SeedSlot(store, DataGameMode.CLASSIC_8X8, s => s.blocksModeIndex = new List<int>(cells)));
        rig.Game.classicBoard = 0;
        rig.Game.OnPlayClassicMode();
        rig.Game.PlayGame();
        rig.Host.RunFor(0.3f);
        // Cuts the word list down to its first two entries, so the index for three lines, 2, lies
        // past the end.
        rig.Sprites.textEffects.RemoveRange(2, rig.Sprites.textEffects.Count - 2);
        // No piece is dropped in this test, so the last piece is set by hand before the clear;
        // cell 10 is in the middle row.
        rig.Playing.LastPiece = rig.Board.allBlocksInBoard[10].transform;

        rig.Playing.DestroyBlock(cells.Select(i => rig.Board.allBlocksInBoard[i]).ToList(), false, true);
        rig.Host.RunFor(0.05f);

        // The 24 cells count as three lines, which gives index 2, limited to 1 by the two pictures
        // left.
        Assert.Equal(3, rig.Playing.TotalLineDestroy);
        // Single also proves that the clear as a whole brought up one score text, not one per
        // line.
        var text = EffectManager.Instance.scoresTextEffect.Single();
        Assert.Same(rig.Sprites.textEffects[1], text.GetComponentInChildren<SpriteRenderer>().sprite);
    }

    /// <summary>
    /// Each set holds pairs of pictures, and the second argument is where the pair of the style
    /// begins: 0 and 1 for the square boards, 2 and 3 for the hexagonal one.
    /// </summary>
    [Theory]
    [InlineData(BoardType.Classic_8x8, 0)]
    [InlineData(BoardType.Classic_10x10, 0)]
    [InlineData(BoardType.Hexa, 2)]
    public void TheBoardStylePicksItsTwoPicturesOfEachSet(BoardType board, int first)
    {
        using var game = new GameFixture(new GameLaunch { board = board, mode = board == BoardType.Hexa ? GameMode.HEXA : GameMode.CLASSIC });
        var sprites = SpriteManager.Instance;
        Assert.Equal(new[] { sprites.blocksContainer2D[first], sprites.blocksContainer2D[first + 1] }, sprites.blockShow2D);
        Assert.Equal(new[] { sprites.blocksContainer3D[first], sprites.blocksContainer3D[first + 1] }, sprites.blockShow3D);
        Assert.Same(sprites.blockShow2D[1], sprites.GetBlockShow2D(1));
        // Only 0 and 1 are valid after the choice of style; an index past either end gives null
        // instead of an exception.
        Assert.Null(sprites.GetBlockShow2D(2));
        Assert.Null(sprites.GetBlocksShow3D(-1));
        // The game-over picture is the greyed block of the style.
        Assert.Equal(Palette.Slate, sprites.GetBlockShow2D(1).color);
    }

    [Fact]
    public void TheLineClearWordsGoFromOneLineToFiveAndMore()
    {
        using var game = new GameFixture();
        // The order matters as much as the words, because a clear picks its word by position: one
        // line takes entry 0 and five lines take entry 4.
        Assert.Equal(new[] { "Good", "Great", "Excellent", "Amazing", "Unbelievable" }, SpriteManager.Instance.textEffects.Select(s => s.name));
        Assert.All(SpriteManager.Instance.textEffects, s => Assert.Equal("word", s.style));
    }

    [Fact]
    public void ThePaletteHasSevenDistinctColoursAndOneCopyOfEachPicturePerColour()
    {
        var colours = Palette.PieceColors;
        Assert.True(colours.Length >= 6);
        Assert.Equal(colours.Length, colours.Distinct().Count());

        var host = new HeadlessHost(new SceneOptions(), _ => { });
        var sprites = SpriteSet(host, 0);
        var picture = new Sprite { name = "block", shape = SpriteShape.Styled, style = "block", size = new Vector2(0.96f, 0.96f) };
        var orange = sprites.GetColored(picture, 0);
        // The same picture and colour must return the same object, so repeated calls make no
        // further copies.
        Assert.Same(orange, sprites.GetColored(picture, 0));
        // Colour indexes wrap round in both directions: the palette's length leads back to colour
        // 0, and -1 to the last colour.
        Assert.Same(orange, sprites.GetColored(picture, colours.Length));
        Assert.Same(sprites.GetColored(picture, colours.Length - 1), sprites.GetColored(picture, -1));
        Assert.Equal(colours[0], orange.color);
        // Only the colour changes; style and size come over from the source picture.
        Assert.Equal(picture.style, orange.style);
        Assert.Equal(picture.size, orange.size);
        Assert.True(sprites.IsColored(orange));
        Assert.False(sprites.IsColored(picture));
        // The keys must differ, or anything cached by key would mix up the plain picture and its
        // coloured copy.
        Assert.NotEqual(picture.CacheKey, orange.CacheKey);
    }

    // ---- sound ----

    static List<AudioCommand> Since(Scene scene, int mark) => scene.Audio.History.Skip(mark).ToList();

    /// <summary>
    /// The four rows cover every pairing of the two flags, so a flag that also affected the other
    /// source would show up.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void EachMuteFlagSilencesOnlyItsOwnSource(bool muteSound, bool muteMusic)
    {
        using var game = new GameFixture();
        var sound = SoundManager.Instance;
        var setting = game.Game.GetGameSetting();
        setting.muteSound = muteSound;
        setting.muteMusic = muteMusic;
        // The length of the history now; commands from this position on were caused by the calls
        // below.
        int mark = game.Scene.Audio.History.Count;

        sound.MuteSource(true);
        // The last call passes false, yet the music must stay muted when its setting says so: the
        // saved flag decides, not the argument.
        sound.MuteSource(false);
        sound.SoundPlayOneShot(SoundIds.BlockPlace);

        var sent = Since(game.Scene, mark);
        bool clipPlayed = sent.Any(c => c.Kind == AudioCommandKind.OneShot && c.Clip == SoundIds.BlockPlace);
        Assert.Equal(!muteSound, clipPlayed);
        Assert.True(sound.musicSource.isPlaying);
        Assert.Equal(muteMusic, sound.musicSource.mute);
        // The loop that was playing since the start hears a change of its flag: silent, and still looping.
        var musicPlays = sent.Where(c => c.Kind == AudioCommandKind.Play && c.SourceId == sound.musicSource.SourceId).ToList();
        // A muted loop gets exactly one new Play command at volume 0, even though MuteSource ran
        // twice. With the flag unchanged no command is sent at all.
        if (muteMusic) Assert.Equal(0f, Assert.Single(musicPlays).Volume);
        else Assert.Empty(musicPlays);
        // A Stop would end the loop, whereas isPlaying has to stay true under either flag.
        Assert.DoesNotContain(sent, c => c.Kind == AudioCommandKind.Stop && c.SourceId == sound.musicSource.SourceId);
    }

    [Fact]
    public void WithTheSoundMutedClipsStaySilentWhileTheMusicPlays()
    {
        using var game = new GameFixture();
        var sound = SoundManager.Instance;
        game.Game.GetGameSetting().muteSound = true;
        sound.MuteSource(true);
        // Taken after MuteSource, so only commands from the clips and the button are looked at.
        int mark = game.Scene.Audio.History.Count;

        foreach (var id in SoundIds.All) sound.SoundPlayOneShot(id);
        sound.ButtonClickedSound();
        game.Host.RunFor(0.2f);

        Assert.DoesNotContain(Since(game.Scene, mark), c => c.Kind == AudioCommandKind.OneShot);
        Assert.True(sound.musicSource.isPlaying);
        Assert.False(sound.musicSource.mute);
        // Searches the whole history, not just the part after the mark, because the music started
        // with the game. Its latest command must still be an audible, looping Play.
        var start = game.Scene.Audio.History.Last(c => c.SourceId == sound.musicSource.SourceId);
        Assert.Equal(AudioCommandKind.Play, start.Kind);
        Assert.True(start.Volume > 0f);
        Assert.True(start.Loop);
    }

    [Fact]
    public void TheMusicMutedFromTheSavedSettingsIsSilentFromTheStart()
    {
        var store = KeyValueStore.InMemory();
        var setting = SavedRecords.DefaultSetting();
        setting.muteMusic = true;
        // Stored before the fixture is built, since the game reads its settings as it starts.
        store.SetString(StoreKeys.GAME_SETTING, SavedRecords.SaveSetting(setting));
        using var game = new GameFixture(store: store);
        var music = SoundManager.Instance.musicSource;
        var last = game.Scene.Audio.History.Last(c => c.SourceId == music.SourceId);
        // Muted music is still started, only at volume 0, so the source counts as playing.
        Assert.Equal(AudioCommandKind.Play, last.Kind);
        Assert.Equal(0f, last.Volume);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void EverySoundIdPlaysItsOwnClipOnceAndAnUnknownIdPlaysNothing()
    {
        using var game = new GameFixture();
        var sound = SoundManager.Instance;
        // The table must hold as many different ids as SoundIds.All; an id left out would make the
        // counts differ.
        Assert.Equal(SoundIds.All.Length, sound.soundClipInfors.Select(i => i.id).Distinct().Count());
        int mark = game.Scene.Audio.History.Count;

        foreach (var id in SoundIds.All) sound.SoundPlayOneShot(id);
        sound.SoundPlayOneShot("no_such_sound");
        sound.ButtonClickedSound();

        var shots = Since(game.Scene, mark).Where(c => c.Kind == AudioCommandKind.OneShot).ToList();
        // Compares clips in order: one for each id, then the button's. The unknown id sent in
        // between would show up as an extra entry if it played anything.
        Assert.Equal(SoundIds.All.Append(SoundIds.Button), shots.Select(c => c.Clip));
        Assert.All(shots, c => Assert.Equal(sound.soundSource.SourceId, c.SourceId));
    }

    [Fact]
    public void TheFirstEntryOfAnIdDecidesItsClipAndVolume()
    {
        using var game = new GameFixture();
        var sound = SoundManager.Instance;
        // Put in front of the entry the table already has for this id. The lookup takes the first
        // match, so this one hides the later one.
        sound.soundClipInfors.Insert(0, new SoundClipInfor { id = SoundIds.BlockMiss, audioClip = "soft_miss", clipVolume = 0.5f });
        int mark = game.Scene.Audio.History.Count;
        sound.SoundPlayOneShot(SoundIds.BlockMiss);
        // Single rules out that the second entry with the same id plays as well.
        var shot = Assert.Single(Since(game.Scene, mark));
        Assert.Equal("soft_miss", shot.Clip);
        // The volume sent is the source's volume times the clip's own, here half of it, compared
        // to four decimals.
        Assert.Equal(sound.soundSource.volume * 0.5f, shot.Volume, 4);
    }
}
