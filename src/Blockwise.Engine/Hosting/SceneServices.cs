namespace Blockwise.Engine;

/// <summary>The store and the content folder, attached to a scene by its host.</summary>
public static class SceneServices
{
    /// <summary>Makes the store the scene's, and writes whatever changed at the end of every frame.</summary>
    public static void UseStore(this Scene scene, KeyValueStore store)
    {
        scene.SetService(store);
        scene.AddEndOfFrameHook(() => { if (store.IsDirty) store.Flush(); });
    }

    /// <summary>The scene's store; an in-memory one is made when the host gave none.</summary>
    public static KeyValueStore Store(this Scene scene)
    {
        var store = scene.TryGetService<KeyValueStore>();
        if (store != null) return store;
        store = KeyValueStore.InMemory();
        scene.UseStore(store);
        return store;
    }

    public static void UseContent(this Scene scene, string contentRoot) =>
        scene.SetService(new ResourceLoader(contentRoot, scene.Log));

    public static ResourceLoader Resources(this Scene scene)
    {
        var loader = scene.TryGetService<ResourceLoader>();
        if (loader != null) return loader;
        loader = new ResourceLoader(null, scene.Log);
        scene.SetService(loader);
        return loader;
    }
}
