/*
 * Checks the engine's 2D physics by building small scenes in a headless host, running simulated
 * time and comparing positions, velocities and trigger messages with hand-worked values. Body
 * makes an object with a Rigidbody2D, Shape one with a collider but no body, and ContactLog
 * records what an object hears. A test sets up its scene, lets host.RunFor or host.RunFrames drive
 * the steps, then reads the bodies, the logs or the PhysicsSystem service. The expected numbers
 * rest on a fixed step of 0.02 s, so one second is 50 steps.
 */
using Blockwise.Engine;

namespace Blockwise.Tests.Engine;

public class PhysicsTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case gets its own host and
    /// its step count starts afresh; the exact step numbers asserted below depend on that.
    /// </summary>
    readonly HeadlessHost host = new(new SceneOptions { RandomSeed = 3 });
    Scene Scene => host.Scene;

    /// <summary>Writes down every trigger message its object hears.</summary>
    sealed class ContactLog : Behaviour
    {
        public readonly List<string> events = new();
        public override void OnTriggerEnter2D(Collider2D other) => events.Add($"enter {other.name} @{scene.time.fixedStepCount}");
        public override void OnTriggerExit2D(Collider2D other) => events.Add($"exit {other.name} @{scene.time.fixedStepCount}");
        public IEnumerable<string> Kinds => events.Select(e => e[..e.IndexOf(" @", StringComparison.Ordinal)]);
    }

    /// <summary>
    /// Angular drag is zero, and gravity too unless the caller asks for it, so a body moves by what
    /// the test gives it and distance = speed * time holds.
    /// </summary>
    Rigidbody2D Body(string name, Vector2 at, float gravityScale = 0f)
    {
        var go = new GameObject(name, scene: Scene);
        go.transform.position = new Vector3(at, 0);
        var body = go.AddComponent<Rigidbody2D>();
        body.gravityScale = gravityScale;
        body.angularDrag = 0f;
        return body;
    }

    T Shape<T>(string name, Vector2 at, bool trigger) where T : Collider2D, new()
    {
        var go = new GameObject(name, scene: Scene);
        go.transform.position = new Vector3(at, 0);
        var c = go.AddComponent<T>();
        c.isTrigger = trigger;
        return c;
    }

    [Fact]
    public void BodyFallsUnderScaledGravity()
    {
        var body = Body("text", Vector2.Zero, gravityScale: 6f);
        host.RunFor(1f);

        float t = Scene.time.fixedTime;
        Assert.Equal(50, Scene.time.fixedStepCount);
        // The tolerance separates ways of stepping: moving by the already updated velocity would
        // end near -30.02 and moving by the old one near -28.84, both outside -29.43 ± 0.05. A
        // step has to move the body by the mean of the two, or something equal to it.
        Assert.Equal(-0.5f * 9.81f * 6f * t * t, body.position.Y, 2);
        Assert.InRange(body.position.Y, -29.43f - 0.05f, -29.43f + 0.05f);
        Assert.Equal(-9.81f * 6f, body.velocity.Y, 2);
        Assert.Equal(0f, body.position.X);
    }

    [Fact]
    public void CopiedBodyIsSteppedOnItsOwn()
    {
        var template = Body("template", Vector2.Zero);
        // The template is off while it is copied and stays off; the copy is switched on and must
        // be stepped in its own right. With the default mass of 1, an impulse of 5 gives Y = 5
        // after one second.
        template.gameObject.SetActive(false);
        var copy = Instantiator.Instantiate(template);
        copy.gameObject.SetActive(true);
        copy.AddForce(new Vector2(0, 5), ForceMode2D.Impulse);
        host.RunFor(1f);
        Assert.Equal(5f, copy.position.Y, 3);
        Assert.Equal(Vector2.Zero, template.position);
        Assert.Contains(copy, Scene.Service<PhysicsSystem>().Bodies);
    }

    [Fact]
    public void ImpulseChangesVelocityAtOnceByItsMass()
    {
        var body = Body("b", Vector2.Zero);
        body.mass = 2f;
        body.AddForce(new Vector2(2, 22), ForceMode2D.Impulse);
        Assert.Equal(new Vector2(1, 11), body.velocity);

        host.RunFor(1f);
        Assert.Equal(1f, body.position.X, 3);
        Assert.Equal(11f, body.position.Y, 3);
    }

    [Fact]
    public void ForceActsOverOneFixedStepOnly()
    {
        var body = Body("b", Vector2.Zero);
        body.AddForce(new Vector2(50, 0));
        host.RunFor(0.5f);
        // A force is spent in one step: 50 * 0.02 / mass 1 = 1 unit/s. If it lasted through the 25
        // steps of the half second, the speed would be 25.
        Assert.Equal(50f * 0.02f, body.velocity.X, 4);
    }

    [Fact]
    public void TorqueImpulseSpinsByInertia()
    {
        var body = Body("b", Vector2.Zero);
        body.inertia = 0.5f;
        body.AddTorque(0.1f, ForceMode2D.Impulse);
        // 0.1 / 0.5 is 0.2 rad/s, about 11.46 degrees per second: torque and inertia work in
        // radians, angularVelocity and rotation in degrees.
        float degPerSecond = 0.1f / 0.5f * Mathf.Rad2Deg;
        Assert.Equal(degPerSecond, body.angularVelocity, 3);

        host.RunFor(1f);
        Assert.Equal(degPerSecond, body.rotation, 2);
    }

    [Fact]
    public void InertiaComesFromTheCollider()
    {
        var box = Body("box", Vector2.Zero);
        var bc = box.gameObject.AddComponent<BoxCollider2D>();
        bc.size = new Vector2(1, 2);
        box.mass = 3f;
        var disc = Body("disc", Vector2.Zero);
        disc.gameObject.AddComponent<CircleCollider2D>().radius = 2f;
        var bare = Body("bare", Vector2.Zero);

        // Box: m(w² + h²) / 12 = 3 * (1 + 4) / 12 = 1.25, so size and mass set after the collider
        // was added still count. Disc: m r² / 2 = 1 * 4 / 2 = 2. A body with no collider gets the
        // value of a unit square, (1 + 1) / 12 = 1/6.
        Assert.Equal(3f * 5f / 12f, box.inertia, 4);
        Assert.Equal(2f, disc.inertia, 4);
        Assert.Equal(1f / 6f, bare.inertia, 4);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, true, 0f, -4.905f)]
    [InlineData(RigidbodyType2D.Kinematic, true, 3f, 0f)]
    [InlineData(RigidbodyType2D.Static, true, 0f, 0f)]
    [InlineData(RigidbodyType2D.Dynamic, false, 0f, 0f)]
    public void BodyTypeDecidesWhatMovesIt(RigidbodyType2D type, bool simulated, float expectedX, float expectedY)
    {
        var body = Body("b", Vector2.Zero, gravityScale: 1f);
        body.bodyType = type;
        body.simulated = simulated;
        body.velocity = type == RigidbodyType2D.Kinematic ? new Vector2(3, 0) : Vector2.Zero;
        body.AddForce(new Vector2(100, 0), ForceMode2D.Impulse); // only a dynamic body takes it
        // The dynamic cases drop the impulse again so that gravity alone is measured. The other
        // types keep their velocity: a kinematic body that took the impulse would end at X = 103
        // or less by its mass, not at 3.
        if (type == RigidbodyType2D.Dynamic) body.velocity = Vector2.Zero;

        host.RunFor(1f);

        Assert.Equal(expectedX, body.position.X, 0.001f);
        Assert.Equal(expectedY, body.position.Y, 0.001f);
    }

    [Fact]
    public void DragSlowsTheBodyDown()
    {
        var free = Body("free", Vector2.Zero);
        var dragged = Body("dragged", Vector2.Zero);
        dragged.drag = 2f;
        free.velocity = dragged.velocity = new Vector2(10, 0);
        host.RunFor(1f);
        Assert.Equal(10f, free.velocity.X, 3);
        // The range leaves room for different ways of stepping drag: 10 * 0.96^50 is about 1.30
        // and 10 / 1.04^50 about 1.41, next to the exact 1.35.
        Assert.InRange(dragged.velocity.X, 1f, 2f); // about e^-2 of the start
        Assert.True(dragged.position.X < free.position.X);
    }

    [Fact]
    public void MovePositionPlacesTheBodyOnTheNextStep()
    {
        var body = Body("b", Vector2.Zero);
        body.bodyType = RigidbodyType2D.Kinematic;
        body.MovePosition(new Vector2(4, -2));
        // MovePosition takes effect in the next fixed step, so the position is unchanged here; two
        // frames are enough to contain that step.
        Assert.Equal(Vector2.Zero, body.position);
        host.RunFrames(2);
        Assert.Equal(new Vector2(4, -2), body.position);
    }

    [Fact]
    public void BodyOnAChildMovesItsWorldPosition()
    {
        var parent = new GameObject("parent", scene: Scene);
        parent.transform.localPosition = new Vector3(5, 5, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var body = Body("child", Vector2.Zero);
        // With false the child keeps its local position of zero, which puts it at world (5, 5).
        // Velocity is in world units: one second moves it to X = 6, and the parent's scale of 2
        // makes that 0.5 locally.
        body.transform.SetParent(parent.transform, false);
        body.velocity = new Vector2(1, 0);
        host.RunFor(1f);
        Assert.Equal(6f, body.transform.position.X, 3);
        Assert.Equal(0.5f, body.transform.localPosition.X, 3);
    }

    [Fact]
    public void MassMustBePositive()
    {
        var body = Body("b", Vector2.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.inertia = -1f);
        Assert.Equal(1f, body.mass);
    }

    [Fact]
    public void BodyPassingThroughATriggerEntersAndExitsOnce()
    {
        var cell = Shape<BoxCollider2D>("cell", Vector2.Zero, trigger: true);
        var cellLog = cell.gameObject.AddComponent<ContactLog>();
        var bullet = Body("bullet", new Vector2(-3, 0));
        bullet.gameObject.AddComponent<CircleCollider2D>().radius = 0.25f;
        var bulletLog = bullet.gameObject.AddComponent<ContactLog>();
        bullet.velocity = new Vector2(3, 0);

        host.RunFor(2.5f);

        Assert.Equal(new[] { "enter bullet", "exit bullet" }, cellLog.Kinds);
        Assert.Equal(new[] { "enter cell", "exit cell" }, bulletLog.Kinds);
        // Touching from x = -0.75 to x = 0.75: steps 38 (x = -0.72) to 62 (x = 0.78).
        Assert.Equal("enter bullet @38", cellLog.events[0]);
        // After step n the bullet is at -3 + 0.06n. Step 62 leaves it at 0.72, still within 0.5 +
        // 0.25 of the cell's centre, and step 63 at 0.78, so the exit is stamped 63.
        Assert.Equal("exit bullet @63", cellLog.events[1]);
        Assert.Equal(0, Scene.Service<PhysicsSystem>().ContactCount);
    }

    [Fact]
    public void ContactsNeedATriggerAndASimulatedBody()
    {
        // Three overlapping pairs, each short of one condition: the solids have a body but no
        // trigger, triggerA and triggerB have no body, and the last pair's body is not simulated.
        var solidA = Shape<CircleCollider2D>("solidA", Vector2.Zero, trigger: false);
        var solidB = Shape<CircleCollider2D>("solidB", Vector2.Zero, trigger: false);
        solidB.gameObject.AddComponent<Rigidbody2D>().gravityScale = 0;
        var triggerA = Shape<CircleCollider2D>("triggerA", new Vector2(10, 0), trigger: true);
        var triggerB = Shape<CircleCollider2D>("triggerB", new Vector2(10, 0), trigger: true);
        var sleeping = Shape<CircleCollider2D>("sleeping", new Vector2(20, 0), trigger: true);
        var sleepingBody = sleeping.gameObject.AddComponent<Rigidbody2D>();
        sleepingBody.simulated = false;
        var sleepingTrigger = Shape<CircleCollider2D>("sleepingTrigger", new Vector2(20, 0), trigger: true);
        var logs = new[] { solidA, triggerA, triggerB, sleepingTrigger }.Select(c => c.gameObject.AddComponent<ContactLog>()).ToList();

        host.RunFor(0.5f);

        Assert.All(logs, l => Assert.Empty(l.events));
    }

    [Fact]
    public void ColliderOnAChildOfTheBodyReportsToBothObjects()
    {
        var cell = Shape<BoxCollider2D>("cell", Vector2.Zero, trigger: true);
        var body = Body("piece", new Vector2(5, 0));
        // The part has the collider and its parent has the body. Both objects hear the message,
        // while the cell is told of the collider's own object, "part", and not of "piece".
        var part = new GameObject("part", body.transform, Scene);
        part.AddComponent<BoxCollider2D>();
        var partLog = part.AddComponent<ContactLog>();
        var bodyLog = body.gameObject.AddComponent<ContactLog>();
        var cellLog = cell.gameObject.AddComponent<ContactLog>();

        body.MovePosition(Vector2.Zero);
        host.RunFrames(2);

        Assert.Equal(new[] { "enter cell" }, partLog.Kinds);
        Assert.Equal(new[] { "enter cell" }, bodyLog.Kinds);
        Assert.Equal(new[] { "enter part" }, cellLog.Kinds);
    }

    [Fact]
    public void CollidersOfOneBodyNeverTouchEachOther()
    {
        var body = Body("piece", Vector2.Zero);
        body.gameObject.AddComponent<CircleCollider2D>().isTrigger = true;
        var part = new GameObject("part", body.transform, Scene);
        part.AddComponent<CircleCollider2D>().isTrigger = true;
        var log = body.gameObject.AddComponent<ContactLog>();
        host.RunFor(0.2f);
        Assert.Empty(log.events);
    }

    [Fact]
    public void DeactivatingAColliderInContactEndsTheContact()
    {
        var cell = Shape<BoxCollider2D>("cell", Vector2.Zero, trigger: true);
        var body = Body("bullet", Vector2.Zero);
        body.gameObject.AddComponent<CircleCollider2D>();
        var bodyLog = body.gameObject.AddComponent<ContactLog>();
        host.RunFrames(3);

        // Switching the cell off has to send the exit although nothing moved. Destroying the body
        // afterwards must not send a second one, since the contact is already gone.
        cell.gameObject.SetActive(false);
        host.RunFrames(3);
        GameObject.Destroy(body.gameObject);
        host.RunFrames(3);

        Assert.Equal(new[] { "enter cell", "exit cell" }, bodyLog.Kinds);
        Assert.Equal(0, Scene.Service<PhysicsSystem>().ContactCount);
        Assert.Empty(Scene.Service<PhysicsSystem>().Bodies);
    }

    [Fact]
    public void SimultaneousContactsArriveInCreationOrder()
    {
        // The variable names run opposite to creation: "first made" is held in second. The bullet
        // lands at 0.1, midway between the centres 0 and 0.2, so distance cannot decide the order.
        var second = Shape<CircleCollider2D>("first made", Vector2.Zero, trigger: true);
        var first = Shape<CircleCollider2D>("second made", new Vector2(0.2f, 0), trigger: true);
        var body = Body("bullet", new Vector2(5, 0));
        body.gameObject.AddComponent<CircleCollider2D>();
        var log = body.gameObject.AddComponent<ContactLog>();

        body.MovePosition(new Vector2(0.1f, 0));
        host.RunFrames(2);
        body.MovePosition(new Vector2(5, 0));
        host.RunFrames(2);

        Assert.Equal(new[] { "enter first made", "enter second made", "exit first made", "exit second made" }, log.Kinds);
    }

    [Fact]
    public void TwoBodiesMeetOnceAsOnePair()
    {
        var a = Body("a", Vector2.Zero);
        a.gameObject.AddComponent<CircleCollider2D>().isTrigger = true;
        var b = Body("b", new Vector2(0.5f, 0));
        b.gameObject.AddComponent<CircleCollider2D>();
        var logA = a.gameObject.AddComponent<ContactLog>();
        var logB = b.gameObject.AddComponent<ContactLog>();
        host.RunFor(0.2f);
        Assert.Equal(new[] { "enter b" }, logA.Kinds);
        Assert.Equal(new[] { "enter a" }, logB.Kinds);
        Assert.Equal(1, Scene.Service<PhysicsSystem>().ContactCount);
        Assert.True(Scene.Service<PhysicsSystem>().IsTouching(b.GetComponent<Collider2D>(), a.GetComponent<Collider2D>()));
    }

    [Fact]
    public void JumpingFromOneTriggerToAnotherExitsBeforeEntering()
    {
        Shape<BoxCollider2D>("left", new Vector2(-2, 0), trigger: true);
        Shape<BoxCollider2D>("right", new Vector2(2, 0), trigger: true);
        var body = Body("bullet", new Vector2(-2, 0));
        body.gameObject.AddComponent<CircleCollider2D>().radius = 0.1f;
        var log = body.gameObject.AddComponent<ContactLog>();
        host.RunFrames(2);
        // One move carries the bullet from the left trigger to the right one, so both changes fall
        // in the same step and the exit has to be delivered first.
        body.MovePosition(new Vector2(2, 0));
        host.RunFrames(2);
        Assert.Equal(new[] { "enter left", "exit left", "enter right" }, log.Kinds);
    }

    [Fact]
    public void ExceptionInATriggerHandlerIsLoggedAndTheOtherSideStillHears()
    {
        var cell = Shape<BoxCollider2D>("cell", Vector2.Zero, trigger: true);
        // The cell's handler throws; the error must be contained there, so that the bullet still
        // gets its message and the run goes on.
        cell.gameObject.AddComponent<Throwing>();
        var body = Body("bullet", Vector2.Zero);
        body.gameObject.AddComponent<CircleCollider2D>();
        var log = body.gameObject.AddComponent<ContactLog>();
        host.RunFrames(2);
        Assert.Equal(new[] { "enter cell" }, log.Kinds);
        Assert.True(Scene.Log.Contains("trigger boom", LogLevel.Error));
    }

    sealed class Throwing : Behaviour
    {
        public override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("trigger boom");
    }

    [Fact]
    public void SceneWithoutBodiesHasNoPhysicsSystem()
    {
        Shape<BoxCollider2D>("a", Vector2.Zero, trigger: true);
        Shape<BoxCollider2D>("b", Vector2.Zero, trigger: true);
        host.RunFor(0.5f);
        // Colliders alone do not bring the service into being, and TryGetService answers null for
        // a missing one.
        Assert.Null(Scene.TryGetService<PhysicsSystem>());
    }
}
