/// <summary>Switches animation layers on or off when its state is entered.</summary>
public sealed class ControlLayerBehaviour : StateMachineBehaviour
{
    [Serializable]
    public sealed class LayerEnable
    {
        public int layerID;
        public bool enable;
    }

    public LayerEnable[] layers = Array.Empty<LayerEnable>();

    public override void OnStateEnter(Animator animator, string state, int layerIndex)
    {
        if (layers == null) return;
        foreach (var layer in layers)
            if (layer != null) animator.SetLayerWeight(layer.layerID, layer.enable ? 1f : 0f);
    }
}
