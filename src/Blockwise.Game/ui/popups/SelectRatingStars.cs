using System.Globalization;

/// <summary>
/// A star rating in half stars: the finger going down or dragging over a half star fills the stars up to it
/// (or, over a filled one, empties those after it). Half images are named "img-star-" and their place.
/// </summary>
public class SelectRatingStars : MonoHandler, IPointerDownHandler, IDragHandler
{
    public const string STAR_PREFIX = "img-star-";

    /// <summary>Half-star images in order: left halves at even places, right halves at odd places.</summary>
    public List<Image> allStars = new();
    public Sprite emptyLeftStarSprite;
    public Sprite emptyRightStarSprite;
    public Sprite filledLeftStarSprite;
    public Sprite filledRightStarSprite;
    /// <summary>In steps of 0.5.</summary>
    public float currentRating;

    public event Action<float> OnRatingChanged;

    public void OnPointerDown(PointerEventData e) => Select(e.position);

    public void OnDrag(PointerEventData e) => Select(e.position);

    void Select(Vector2 screen)
    {
        var hit = UIGraph.Raycast(scene, screen);
        if (hit == null || !hit.name.Contains(STAR_PREFIX)) return;
        if (!int.TryParse(hit.name.Replace(STAR_PREFIX, ""), NumberStyles.None, CultureInfo.InvariantCulture, out int i)) return;
        SelectStar(i);
    }

    /// <summary>Fills up to half star i when it is empty, else empties the halves after it; the rating becomes (i + 1) / 2.</summary>
    public void SelectStar(int i)
    {
        if (i < 0 || i >= allStars.Count || allStars[i] == null) return;
        var shown = allStars[i].sprite;
        if (shown != null && shown.name != null && shown.name.Contains("empty"))
        {
            for (int k = 0; k <= i; k++) SetHalf(k, filled: true);
        }
        else
        {
            for (int k = allStars.Count - 1; k > i; k--) SetHalf(k, filled: false);
        }
        currentRating = (i + 1) * 0.5f;
        OnRatingChanged?.Invoke(currentRating);
    }

    /// <summary>Every half empty and the rating 0.</summary>
    public void Clear()
    {
        for (int k = 0; k < allStars.Count; k++) SetHalf(k, filled: false);
        currentRating = 0f;
        OnRatingChanged?.Invoke(currentRating);
    }

    void SetHalf(int k, bool filled)
    {
        var img = allStars[k];
        if (img == null) return;
        bool right = k % 2 == 1;
        img.sprite = filled ? (right ? filledRightStarSprite : filledLeftStarSprite) : (right ? emptyRightStarSprite : emptyLeftStarSprite);
    }
}
