/// <summary>Why the secondary network could not load a unit; the names go into analytics.</summary>
public enum SecondaryLoadError { UNKNOWN, NOT_STARTED, INTERNAL_ERROR, INVALID_PLACEMENT, NO_FILL, NETWORK_ERROR }

public enum SecondaryShowError { NOT_READY, NOT_STARTED, ALREADY_SHOWING, INVALID_PLACEMENT }

/// <summary>How a shown unit ended: watched to the end, closed early, or not known.</summary>
public enum SecondaryShowCompletion { COMPLETED, SKIPPED, UNKNOWN }

public enum SecondaryBannerPosition { TOP_CENTER, BOTTOM_CENTER }

public interface ISecondaryStartListener
{
    void OnStartComplete();
    void OnStartFailed(string message);
}

public interface ISecondaryLoadListener
{
    void OnUnitLoaded(string unitId);
    void OnUnitFailedToLoad(string unitId, SecondaryLoadError error, string message);
}

public interface ISecondaryShowListener
{
    void OnShowStarted(string unitId);
    void OnShowCompleted(string unitId, SecondaryShowCompletion state);
    void OnShowFailed(string unitId, SecondaryShowError error, string message);
    void OnShowClicked(string unitId);
}

/// <summary>The secondary network: started once with a game identifier, then units loaded and shown by id. Listeners are called on the game's thread.</summary>
public interface ISecondaryAds
{
    bool IsStarted { get; }
    void Start(string gameId, bool testMode, ISecondaryStartListener listener);
    void Load(string unitId, ISecondaryLoadListener listener);
    void Show(string unitId, ISecondaryShowListener listener);
    ISecondaryBannerSlot Banner { get; }
}

/// <summary>The secondary network's one banner.</summary>
public interface ISecondaryBannerSlot
{
    void SetPosition(SecondaryBannerPosition position);
    void Load(string unitId, Action loaded, Action<string> error);
    void Show(string unitId, Action clicked, Action shown, Action hidden);
    bool IsLoaded { get; }
    void Hide(bool destroy);
}
