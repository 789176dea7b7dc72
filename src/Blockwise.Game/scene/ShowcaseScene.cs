using Blockwise.Engine;

/// <summary>A small scene that proves drawing, input, tweens and text until the real home screen exists.</summary>
public static class ShowcaseScene
{
    public static void Build(Scene scene)
    {
        scene.SortingLayers.Define("Board", "Block", "Piece", "Effect");
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.tag = "MainCamera";
        cam.orthographicSize = 8f;
        cam.backgroundColor = Color.FromHex("#18203F");

        var block = new GameObject("Block").AddComponent<SpriteRenderer>();
        block.sprite = new Sprite { name = "block", shape = SpriteShape.Styled, style = "block", color = Color.FromHex("#56B4E9"), size = new Vector2(1.5f, 1.5f) };
        block.sortingLayerName = "Block";

        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        var title = new GameObject("Title", canvasGo.transform).AddComponent<Text>();
        title.text = "Blockwise";
        title.fontSize = 96;
        title.fontStyle = FontStyle.Bold;
        title.color = Color.FromHex("#F5F7FF");
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(900, 160));
    }
}
