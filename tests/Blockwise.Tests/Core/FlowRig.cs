namespace Blockwise.Tests.Core;

/// <summary>The game's scene for the controllers' tests, under the name the dealer's in-play tests know it by.</summary>
sealed class FlowRig : SceneRig
{
    public FlowRig(Action<KeyValueStore> seedStore = null, int seed = 7) : base(seedStore, seed) { }
}
