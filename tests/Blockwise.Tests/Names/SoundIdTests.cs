using Blockwise.Desktop.Audio;
using Blockwise.Tests.Core;

namespace Blockwise.Tests.Names;

/// <summary>The sound ids' list against both of its sides: the scene's sound table and the host's synthesised clips.</summary>
public class SoundIdTests
{
    [Fact]
    public void TheHostHasAClipRecipeForEverySoundIdAndForNothingElse()
    {
        Assert.Equal(SoundIds.All.Order(), ClipRecipes.Clips.Keys.Order());
        Assert.DoesNotContain(SoundIds.Music, ClipRecipes.Clips.Keys);
    }

    [Fact]
    public void TheScenePlaysEveryIdAndTheMusicUnderTheNamesTheHostKnows()
    {
        using var game = new GameFixture();
        var sound = SoundManager.Instance;
        Assert.Equal(SoundIds.All, sound.soundClipInfors.Select(c => c.id));
        Assert.All(sound.soundClipInfors, c => Assert.Contains(c.audioClip, ClipRecipes.Clips.Keys));
        Assert.Equal(SoundIds.Music, sound.musicSource.clip);
    }
}
