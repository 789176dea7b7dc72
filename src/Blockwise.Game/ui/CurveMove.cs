/// <summary>Flies its object along a quadratic curve to where a target stood when the flight began.</summary>
public sealed class CurveMove : MonoHandler
{
    public float speed = 1f;
    public float elapsedTime;
    public bool isUpdate;
    public Vector3 p0, p1, p2;
    public Transform target;
    public Action triggerFinish;

    public Transform GetTarget => target;

    public void Move(Transform target, Vector3 position, Action action)
    {
        isUpdate = true;
        p0 = transform.position;
        p2 = target.position;
        // The bend point lies past the target to the side, so the flight arcs.
        float bend = 1f + (float)scene.Random.NextDouble() * 2f;
        p1 = new Vector3(p2.X + bend, p0.Y * 1.2f, 0f);
        triggerFinish = action;
        this.target = target;
        transform.position = position;
        elapsedTime = 0f;
    }

    public override void Update()
    {
        if (!isUpdate) return;
        elapsedTime += scene.time.deltaTime * speed;
        float t = elapsedTime;
        if (t >= 1f)
        {
            transform.position = p2;
            isUpdate = false;
            triggerFinish?.Invoke();
            return;
        }
        float u = 1f - t;
        transform.position = u * u * p0 + 2f * t * u * p1 + t * t * p2;
    }
}
