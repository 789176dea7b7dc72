/*
 * Sets the camera's orthographic size from the window's height-to-width ratio plus a
 * board-dependent base. Start records the resting position and subscribes to the game manager's
 * setup event, whose handler picks the base, restores that position and calls Initialize.
 */
using Blockwise.Engine;

/// <summary>Fits the camera to the window for the board in play.</summary>
public class CameraSize : MonoHandler
{
    public Camera cameraObj;
    public float sizeCamera = 1f;
    public float aspect = 1f;
    public Vector3 originPosition;
    public float sizeCameraInBoard10x10;

    /// <summary>
    /// Kept so OnDestroy unsubscribes from the same instance Start subscribed to, even if Instance
    /// has changed by then.
    /// </summary>
    GameManager subscribed;

    public override void Start()
    {
        originPosition = transform.position;
        subscribed = GameManager.Instance;
        if (subscribed != null) subscribed.SetupPlayGame += SetupPlayGame;
    }

    public override void OnDestroy()
    {
        if (subscribed != null) subscribed.SetupPlayGame -= SetupPlayGame;
        subscribed = null;
    }

    public void SetupPlayGame()
    {
        var type = GameManager.Instance != null ? GameManager.Instance.GetBoardType() : BoardType.Classic_8x8;
        sizeCameraInBoard10x10 = type == BoardType.Classic_8x8 ? 1f : 2f;
        transform.position = originPosition;
        Initialize();
    }

    public void Initialize()
    {
        var display = scene.display;
        // Two decimals, halves to the even neighbour; decimal keeps 1.125 a true half.
        aspect = (float)Math.Round((decimal)display.height / display.width, 2, MidpointRounding.ToEven);
        float s = sizeCamera;
        // Squarer windows get a larger factor: with sizeCamera 1 and base 1, aspect 1.33 gives s =
        // 2.03 and size about 3.70, while 1.78 keeps s = 1 and gives 2.78.
        if (aspect > 1.1f && aspect <= 1.5f) s = sizeCamera + aspect + 0.5f - 0.8f;
        else if (aspect <= 1.1f) s = sizeCamera + aspect + 0.5f + 2f;
        var cam = cameraObj != null ? cameraObj : GetComponentInChildren<Camera>() ?? Camera.main;
        if (cam != null) cam.orthographicSize = sizeCameraInBoard10x10 + s * aspect;
    }
}
