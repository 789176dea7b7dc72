/*
 * Checks what instantiating a template copies and what it shares. Holder carries one field of each
 * interesting kind: references inside and outside the tree, a list, an array, an asset and an
 * event. The tests compare the copy's fields with the template's and look at when Awake runs.
 */
namespace Blockwise.Tests.Engine;

public class InstantiateTests
{
    public class Holder : Behaviour
    {
        public GameObject child;
        public Holder sibling;
        public Transform outside;
        public List<Transform> parts = new();
        public int[] numbers = { 1, 2 };
        public Sprite sprite;
        public readonly UIEvent clicked = new();
        /// <summary>
        /// Static, so entries outlive a test; clear it before relying on its content.
        /// </summary>
        public static List<string> awakeLog = new();
        /// <summary>
        /// Notes whether the child is set and already parented here, which holds only if Awake runs
        /// after the references are remapped.
        /// </summary>
        public override void Awake() => awakeLog.Add($"{name}:{child?.name}:{(child?.transform.parent?.gameObject == gameObject)}");
    }

    [Fact]
    public void CopiesTheTreeAndRemapsReferencesInsideIt()
    {
        var host = new HeadlessHost();
        var outside = new GameObject("Outside").transform;
        var template = new GameObject("Template");
        // An inactive template keeps Awake from running, and the copy inherits the inactive state.
        template.SetActive(false);
        var child = new GameObject("Child", template.transform);
        child.transform.localPosition = new Vector3(1, 2, 0);
        var holder = template.AddComponent<Holder>();
        holder.child = child;
        holder.sibling = holder;
        holder.outside = outside;
        holder.parts.Add(child.transform);
        holder.sprite = new Sprite { name = "s" };
        int clicks = 0;
        holder.clicked.AddListener(() => clicks++);

        var copy = Instantiator.Instantiate(template);
        var h = copy.GetComponent<Holder>();

        Assert.False(copy.activeSelf);
        Assert.NotSame(child, h.child);
        Assert.Same(copy.transform.Find("Child").gameObject, h.child);
        Assert.Equal(new Vector3(1, 2, 0), h.child.transform.localPosition);
        Assert.Same(h, h.sibling);
        Assert.Same(outside, h.outside);
        Assert.Same(h.child.transform, h.parts[0]);
        Assert.NotSame(holder.parts, h.parts);
        Assert.NotSame(holder.numbers, h.numbers);
        Assert.Same(holder.sprite, h.sprite);

        // Listeners come along, but the events are separate.
        h.clicked.Invoke();
        Assert.Equal(1, clicks);
        h.clicked.AddListener(() => clicks += 10);
        // Gives 2 rather than 12, since the listener that adds 10 was put on the copy's event
        // alone.
        holder.clicked.Invoke();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void AwakeRunsOnceTheWholeCopyIsBuilt()
    {
        var host = new HeadlessHost();
        Holder.awakeLog.Clear();
        var template = new GameObject("T");
        template.SetActive(false);
        var child = new GameObject("C", template.transform);
        template.AddComponent<Holder>().child = child;
        var parent = new GameObject("Parent").transform;

        var copy = Instantiator.Instantiate(template, parent);
        Assert.Empty(Holder.awakeLog);
        // Activation triggers the delayed Awake, by which time the copy must point to its own
        // child.
        copy.SetActive(true);
        Assert.Equal(new[] { "T:C:True" }, Holder.awakeLog);
        Assert.Same(parent, copy.transform.parent);
    }
}
