/*
 * Checks how EffectManager hands out pooled effects, items and destroyers, and how single effects
 * behave once handed out. Each test builds its own Rig, which fills a TemplatesManager by hand,
 * adds the EffectManager and runs one frame. A test then calls a Register method and looks at the
 * returned component and at the pool list behind it. The active flag of the object carries the
 * pool state: an active object is busy, and switching it off makes it free for the next request.
 */
using Ormond.Level.Items;

namespace Blockwise.Tests.Presentation;

/// <summary>The effect pools on a small scene of their own: the request rule for every kind.</summary>
public class EffectPoolTests
{
    /// <summary>Notes, each time its object wakes, whether the destroyer beside it had been prepared (had its body).</summary>
    public sealed class WakeProbe : MonoHandler
    {
        /// <summary>
        /// Holds one entry per wake, so a test can tell both how often the object woke and what
        /// state it was in. The tests expect exactly one entry on a new instance.
        /// </summary>
        public readonly List<bool> preparedAtWake = new();
        public override void OnEnable() => preparedAtWake.Add(GetComponent<BoosterMoveDestroy>().rig2D != null);
    }

    /// <summary>
    /// Owns the scene of one test. The scene callback assigns Templates and Effects, so both are
    /// set only once the constructor has run the host.
    /// </summary>
    sealed class Rig
    {
        public readonly HeadlessHost Host;
        public EffectManager Effects;
        public TemplatesManager Templates;

        /// <summary>
        /// Passing false leaves swordTemplate and arrowTemplate unassigned, which is the case where
        /// a request has nothing to copy.
        /// </summary>
        public Rig(bool destroyers = true)
        {
            Host = new HeadlessHost(new SceneOptions { RandomSeed = 5 }, scene =>
            {
                scene.SortingLayers.Define("Board", "Block", "Item", "Piece", "Effect");
                Templates = new GameObject("TemplatesManager").AddComponent<TemplatesManager>();
                var root = new GameObject("Templates");
                // The root stands away from the origin so that local and world positions of the
                // templates differ. The burst below sits at local (1, 2, 0), which is (6, 7, 0) in
                // the world.
                root.transform.position = new Vector3(5, 5, 0);
                Templates.effDestroyBlockTemplate = EffectBuilder.DestroyBurst(root.transform, "Burst", SpriteShape.RoundedRect);
                Templates.effDestroyBlockTemplate.transform.localPosition = new Vector3(1, 2, 0);
                Templates.effDestroyBlockHexaTemplate = EffectBuilder.DestroyBurst(root.transform, "BurstHexa", SpriteShape.Hexagon);
                Templates.effectTime = EffectBuilder.DestroyBurst(root.transform, "TimeBonus", SpriteShape.RoundedRect);
                Templates.scoreTextEffect = EffectBuilder.ScoreText(root.transform);
                Templates.bombItemTemplate = Asleep<BombItem>(root, "Bomb");
                Templates.blockItemTemplate = Asleep<Item>(root, "Item");
                if (destroyers)
                {
                    Templates.swordTemplate = Destroyer(root, "Sword");
                    Templates.arrowTemplate = Destroyer(root, "Arrow");
                }
                // Added after the templates are assigned, so they are in place whenever the
                // manager first looks for them.
                Effects = new GameObject("EffectManager").AddComponent<EffectManager>();
            });
            Host.RunFrames(1);
        }

        static T Asleep<T>(GameObject root, string name) where T : Component, new()
        {
            var go = new GameObject(name, root.transform);
            // Switched off before the component is added; the other way round, the template itself
            // would wake in the scene.
            go.SetActive(false);
            return go.AddComponent<T>();
        }

        /// <summary>
        /// Builds a destroyer template with the body it looks up and a probe beside it. Instances
        /// copied from the template carry the probe too, which lets a test read how each one woke.
        /// The object is off before any component arrives, so the template's own probe records
        /// nothing.
        /// </summary>
        static BoosterMoveDestroy Destroyer(GameObject root, string name)
        {
            var go = new GameObject(name, root.transform);
            go.SetActive(false);
            go.AddComponent<Rigidbody2D>();
            var destroyer = go.AddComponent<BoosterMoveDestroy>();
            go.AddComponent<WakeProbe>();
            return destroyer;
        }

        /// <summary>
        /// Pairs a request method with the live list it fills, so one theory can cover pools of
        /// different element types. The list is typed as the plain IList for that reason. A name
        /// without a case throws, so a new kind needs an entry both here and in Kinds.
        /// </summary>
        public (Func<Component> request, System.Collections.IList pool) Kind(string kind) => kind switch
        {
            "destroy" => (Effects.RegisterEffectDestroyBlock, Effects.destroyBlocks),
            "destroyHexa" => (Effects.RegisterEffectDestroyBlockHexa, Effects.destroyBlocksHexa),
            "time" => (Effects.RegisterEffectTime, Effects.effectsTime),
            "scoreText" => (Effects.RegisterScoreTextEffect, Effects.scoresTextEffect),
            "bomb" => (Effects.RegisterBombItem, Effects.bombItems),
            "item" => (Effects.RegisterItem, Effects.blockItems),
            "sword" => (Effects.RegisterSwordObj, Effects.swordsDestroy),
            "arrow" => (Effects.RegisterArrowObj, Effects.ArrowsDestroy),
            _ => throw new ArgumentException(kind),
        };
    }

    public static IEnumerable<object[]> Kinds =>
        new[] { "destroy", "destroyHexa", "time", "scoreText", "bomb", "item", "sword", "arrow" }.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Kinds))]
    public void BusyInstancesAreNeverHandedOutAndFreeOnesAreTakenInListOrder(string kind)
    {
        var rig = new Rig();
        var (request, pool) = rig.Kind(kind);

        var a = request();
        var b = request();
        Assert.NotSame(a, b);
        Assert.True(a.gameObject.activeSelf && b.gameObject.activeSelf);
        // The pool lists instances in the order they were created, and busy ones stay in it.
        Assert.Equal(new object[] { a, b }, pool.Cast<object>());
        Assert.All(new[] { a, b }, c => Assert.Same(rig.Effects.transform, c.transform.parent));

        // Both back in the pool: the first of the list goes out first, then the second, then a new one.
        b.gameObject.SetActive(false);
        // Released after b, so handing out by order of release would give b first. Getting a first
        // shows that the position in the list decides.
        a.gameObject.SetActive(false);
        Assert.Same(a, request());
        Assert.Same(b, request());
        // Both earlier instances are busy again, so this request has to grow the pool from two to
        // three.
        var c = request();
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        Assert.Equal(3, pool.Count);
    }

    [Fact]
    public void ANewInstanceKeepsItsTemplatesLocalPlacement()
    {
        var rig = new Rig();
        var burst = rig.Effects.RegisterEffectDestroyBlock();
        // The instance moves from the templates' root to the manager but keeps the local (1, 2,
        // 0). Keeping the world position instead would give (6, 7, 0) here.
        Assert.Equal(new Vector3(1, 2, 0), burst.transform.localPosition);
    }

    [Fact]
    public void WithoutTemplatesTheDestroyersAreNoneAndThePoolsStayEmpty()
    {
        var rig = new Rig(destroyers: false);
        // A missing template gives null rather than an exception, and no null entry may be left in
        // the pool either, as the empty lists below confirm.
        Assert.Null(rig.Effects.RegisterSwordObj());
        Assert.Null(rig.Effects.RegisterArrowObj());
        Assert.Empty(rig.Effects.swordsDestroy);
        Assert.Empty(rig.Effects.ArrowsDestroy);
    }

    [Fact]
    public void ANewArrowIsPreparedBeforeItWakesAndANewSwordAfter()
    {
        var rig = new Rig();
        var arrow = rig.Effects.RegisterArrowObj();
        var sword = rig.Effects.RegisterSwordObj();
        // The arrow already has rig2D when OnEnable runs, so code in its wake may use the body.
        // The sword wakes first and gets its body afterwards, but still before the request
        // returns.
        Assert.Equal(new[] { true }, arrow.GetComponent<WakeProbe>().preparedAtWake);
        Assert.Equal(new[] { false }, sword.GetComponent<WakeProbe>().preparedAtWake);
        Assert.NotNull(sword.rig2D);
        Assert.Same(sword.GetComponent<Rigidbody2D>(), sword.rig2D);
    }

    [Fact]
    public void ABurstGoesBackToItsPoolWhenItsShardsAreDone()
    {
        var rig = new Rig();
        var burst = rig.Effects.RegisterEffectDestroyBlock();
        Assert.Equal(2, burst.particleSystems.Count);
        burst.SetColor(Palette.PieceColors[2]);
        burst.Play();
        rig.Host.RunFrames(1);
        Assert.True(burst.gameObject.activeSelf);
        // One frame after Play the shards are out; the count is checked as a range, not as one
        // fixed number.
        Assert.InRange(burst.particleSystems[0].particleCount, 6, 10);

        // The burst switches its own object off once its shards are gone, and that alone frees it.
        // No call gives it back, so the next request returns the same instance.
        rig.Host.RunFor(0.55f);
        Assert.False(burst.gameObject.activeSelf);
        Assert.Same(burst, rig.Effects.RegisterEffectDestroyBlock());
    }

    [Fact]
    public void ABurstTakesTheColourItIsGivenWithoutNewColourLists()
    {
        var rig = new Rig();
        var burst = rig.Effects.RegisterEffectDestroyBlock();
        // Keeps references to the lists, not copies of their colours. If SetColor put new lists in
        // place, these would still hold the former colours and the comparison below would fail.
        var lists = burst.particleSystems.Select(ps => ps.startColors).ToArray();
        var colour = Palette.PieceColors[5];

        burst.SetColor(colour);

        Assert.All(burst.particleSystems, ps => Assert.Equal(colour, ps.startColors[0]));
        Assert.Equal(lists, burst.particleSystems.Select(ps => ps.startColors).ToArray());
        // The other shards are the same colour a little lighter, never another hue.
        var lighter = burst.particleSystems[0].startColors[1];
        Assert.True(lighter.r >= colour.r && lighter.g >= colour.g && lighter.b >= colour.b);
        Assert.NotEqual(colour, lighter);
    }

    [Fact]
    public void AFragmentJumpsSidewaysFallsAndSpinsThenRestsWhenSwitchedOff()
    {
        var rig = new Rig();
        var go = new GameObject("Fragment");
        var body = go.AddComponent<Rigidbody2D>();
        // The body starts without gravity; the fragment gives it its own gravityScale when the
        // jump begins.
        body.gravityScale = 0f;
        var fragment = go.AddComponent<EffectDestroyBlock3D>();
        fragment.m_EulerAngleVelocity = new Vector3(0, 0, 90f);
        rig.Host.RunFrames(1);

        fragment.Acitve();
        rig.Host.RunFrames(1);
        // The jump request is used up by the first frame, while isUpdate stays on to keep the
        // fragment turning.
        Assert.False(fragment.jump);
        Assert.True(fragment.isUpdate);
        // The sideways force is a whole number from -100 to 99, so a fragment may go left, right
        // or straight up.
        Assert.InRange(fragment.jumpForce.X, -100f, 99f);
        Assert.Equal(MathF.Round(fragment.jumpForce.X), fragment.jumpForce.X);
        Assert.Equal(fragment.gravityScale, body.gravityScale);
        rig.Host.RunFor(0.25f);
        Assert.NotEqual(0f, go.transform.localRotation);
        Assert.True(go.transform.position.Y > 0f, "the jump lifts the fragment before it falls");

        // Switching off must clear flags, gravity, speed and turn, or a reused fragment would
        // start with the motion of its last use.
        go.SetActive(false);
        Assert.False(fragment.jump || fragment.isUpdate);
        Assert.Equal(0f, body.gravityScale);
        Assert.Equal(Vector2.Zero, body.velocity);
        Assert.Equal(0f, go.transform.localRotation);
    }
}
