/*
 * Checks the particle system's life cycle, motion, appearance and limits in a headless scene with
 * a fixed random seed. Burst builds an emitter with known ranges; a test adjusts it, starts it
 * with Play or Emit, advances the host's time and reads the particles back. Expected values follow
 * from those ranges, above all the lifetime of 0.5 to 1 s: nothing dies before the first and
 * nothing is left after the second.
 */
using Blockwise.Engine;

namespace Blockwise.Tests.Engine;

public class ParticleTests
{
    readonly HeadlessHost host;
    Scene Scene => host.Scene;

    /// <summary>
    /// xUnit uses this public constructor; the private one lets a test build further fixtures with
    /// their own seed and host.
    /// </summary>
    public ParticleTests() : this(11) { }
    ParticleTests(int seed) => host = new HeadlessHost(new SceneOptions { RandomSeed = seed });

    /// <summary>
    /// Returns the emitter without starting it, so a test can still change its settings before the
    /// first particle exists.
    /// </summary>
    ParticleSystem Burst(Scene scene = null, int count = 30)
    {
        var go = new GameObject("burst", scene: scene ?? Scene);
        var ps = go.AddComponent<ParticleSystem>();
        ps.burstCount = count;
        ps.lifetime = new FloatRange(0.5f, 1f);
        ps.startSpeed = new FloatRange(1f, 3f);
        ps.startSize = new FloatRange(0.1f, 0.2f);
        ps.gravity = 2f;
        return ps;
    }

    [Theory]
    [InlineData(ParticleStopAction.None)]
    [InlineData(ParticleStopAction.Deactivate)]
    [InlineData(ParticleStopAction.Destroy)]
    public void BurstDiesAfterItsLifetimeAndTheStopActionRuns(ParticleStopAction action)
    {
        var ps = Burst();
        ps.stopAction = action;
        int finished = 0;
        ps.Finished += () => finished++;

        ps.Play();
        Assert.Equal(30, ps.particleCount);
        Assert.True(ps.isPlaying);
        host.RunFor(0.4f);
        Assert.Equal(30, ps.particleCount); // nobody lives less than 0.5 s
        // Brings the total to 1.05 s, just past the longest lifetime, so the last particle has
        // died and the stop action has run.
        host.RunFor(0.65f);

        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.isPlaying);
        Assert.Equal(1, finished);
        Assert.Equal(action == ParticleStopAction.None, ps.gameObject.activeSelf); // a destroyed object is inactive too
        Assert.Equal(action == ParticleStopAction.Destroy, ps.gameObject.IsDestroyed);
        // The runner must let go of a finished system whichever stop action it had.
        Assert.Equal(0, Scene.Service<ParticleRunner>().BusyCount);
    }

    [Fact]
    public void PooledBurstReplaysWhenActivatedAgain()
    {
        var ps = Burst(count: 5);
        ps.stopAction = ParticleStopAction.Deactivate;
        // Set after the component was already enabled, so the first run needs an explicit Play;
        // the later activation starts the second by itself.
        ps.playOnEnable = true;
        ps.Play();
        host.RunFor(1.1f);
        Assert.False(ps.gameObject.activeSelf);

        ps.gameObject.SetActive(true);
        Assert.Equal(5, ps.particleCount);
        host.RunFor(1.1f);
        Assert.False(ps.gameObject.activeSelf);
    }

    [Fact]
    public void CopyOfAPlayingTemplateBurnsOutOnItsOwn()
    {
        var template = Burst(count: 10);
        template.stopAction = ParticleStopAction.Deactivate;
        template.Play();
        host.RunFrames(1);

        var copy = Instantiator.Instantiate(template);
        // Clearing the template after the copy was made must leave the copy's 10 live particles
        // alone. The copy then ends by its own stop action, while the cleared template stays
        // active.
        template.Stop(clear: true);
        Assert.Equal(10, copy.particleCount);
        host.RunFor(1.1f);

        Assert.Equal(0, copy.particleCount);
        Assert.False(copy.gameObject.activeSelf);
        Assert.True(template.gameObject.activeSelf);
    }

    [Fact]
    public void SameSeedGivesTheSameBurst()
    {
        // Each fixture has its own host and scene, so the three bursts draw from separate random
        // sequences.
        var a = new ParticleTests(99);
        var b = new ParticleTests(99);
        var other = new ParticleTests(100);
        var shots = new[] { a, b, other }.Select(t =>
        {
            // The scene is passed explicitly so the emitter lands in the fixture whose host will
            // run it.
            var ps = t.Burst(t.Scene);
            ps.rotationSpeed = new FloatRange(-90, 90);
            ps.Play();
            t.host.RunFrames(10);
            return ps.particles.Select(p => (p.position, p.size, p.rotation, p.color)).ToList();
        }).ToList();

        // The lists are compared element by element, so every position, size, rotation and colour
        // must match.
        Assert.Equal(shots[0], shots[1]);
        Assert.NotEqual(shots[0], shots[2]);
    }

    [Fact]
    public void ParticlesFlyInTheConeAndFallWithGravity()
    {
        var ps = Burst(count: 1);
        ps.transform.position = new Vector3(1, 1, 0);
        ps.spreadAngle = 0;
        ps.direction = 0; // to the right
        // A plain number converts to a range with a single value, which removes the randomness
        // from the sums below.
        ps.startSpeed = 2f;
        ps.lifetime = 10f;
        ps.gravity = 0;
        ps.Emit(1);
        host.RunFor(0.5f);
        var p = ps.particles[0];
        // Start 1 plus speed 2 × 0.5 s gives 2.
        Assert.Equal(2f, p.position.X, 3);
        Assert.Equal(1f, p.position.Y, 3);

        ps.gravity = 4f;
        // Removes the earlier particle, so index 0 below is the newly emitted one.
        ps.Clear();
        ps.Emit(1);
        host.RunFor(1f);
        p = ps.particles[0];
        Assert.Equal(3f, p.position.X, 3);
        // The margin of 0.1 allows for the error of stepping gravity frame by frame.
        Assert.InRange(p.position.Y, 1f - 2.1f, 1f - 1.9f); // about ½·4·1²
    }

    [Fact]
    public void SpreadKeepsDirectionsInsideTheCone()
    {
        var ps = Burst(count: 200);
        ps.direction = 90;
        // The spread is the full width of the cone: 30 degrees to either side of 90 gives 60 to
        // 120.
        ps.spreadAngle = 60;
        // Gravity would bend the velocities and push their angles out of the cone.
        ps.gravity = 0;
        ps.Play();
        host.RunFrames(1);
        foreach (var p in ps.particles)
        {
            float angle = MathF.Atan2(p.velocity.Y, p.velocity.X) * Mathf.Rad2Deg;
            Assert.InRange(angle, 60f - 0.01f, 120f + 0.01f);
        }
    }

    [Fact]
    public void SizeAndColourChangeOverLife()
    {
        var ps = Burst(count: 1);
        ps.lifetime = 1f;
        ps.startSize = 0.2f;
        // Size grows evenly from 0.2 to three times that, 0.6, so it is 0.4 at half life and 0.5
        // at three quarters.
        ps.endSizeFactor = 3f;
        ps.startColors = new[] { new Color(1, 0.5f, 0, 1) };
        // Multiplies with the start colour: green is 0.5 × 1 = 0.5 and alpha 1 × 0.8 = 0.8.
        ps.color = new Color(1, 1, 0.5f, 0.8f);
        // Alpha holds until half of the life and then falls evenly to zero, so at three quarters
        // it is half of 0.8, or 0.4.
        ps.fadeStart = 0.5f;
        ps.Emit(1);
        Assert.Equal(0.2f, ps.particles[0].size, 4);
        Assert.Equal(0.8f, ps.particles[0].color.a, 4);

        host.RunFor(0.5f);
        var p = ps.particles[0];
        Assert.Equal(0.4f, p.size, 2);
        Assert.Equal(0.5f, p.color.g, 4);
        Assert.Equal(0.8f, p.color.a, 2);

        host.RunFor(0.25f);
        p = ps.particles[0];
        Assert.Equal(0.5f, p.size, 2);
        Assert.Equal(0.4f, p.color.a, 2);
    }

    [Fact]
    public void WorldParticlesStayWhenTheEmitterMovesButLocalOnesFollow()
    {
        var world = Burst(count: 1);
        var local = Burst(count: 1);
        local.simulationSpace = ParticleSimulationSpace.Local;
        foreach (var ps in new[] { world, local })
        {
            // Without speed or gravity a particle changes place only if it follows its emitter.
            ps.startSpeed = 0;
            ps.gravity = 0;
            ps.lifetime = 5f;
            ps.Emit(1);
        }
        host.RunFrames(1);

        world.transform.position = new Vector3(3, 0, 0);
        local.transform.position = new Vector3(3, 0, 0);
        local.transform.localScale = new Vector3(2, 2, 1);
        local.transform.localRotation = 45f;
        // Read before the next frame applies the new scale, so it is still the unscaled size.
        float localSize = local.particles[0].size;
        host.RunFrames(1);

        Assert.Equal(Vector2.Zero, world.particles[0].position);
        // The particle sits at the emitter's origin, so scale and rotation do not shift it and
        // just the move to 3 shows.
        Assert.Equal(new Vector2(3, 0), local.particles[0].position);
        Assert.Equal(localSize * 2f, local.particles[0].size, 4);
    }

    [Fact]
    public void EmitCapsAtMaxParticlesAndRejectsBadCounts()
    {
        var ps = Burst();
        ps.maxParticles = 50;
        ps.Emit(40);
        // Only 10 of these 40 fit below the cap; the rest are dropped without an error.
        ps.Emit(40);
        Assert.Equal(50, ps.particleCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.Emit(-1));
    }

    [Fact]
    public void InactiveEmitterEmitsNothingAndSaysSo()
    {
        var ps = Burst();
        ps.gameObject.SetActive(false);
        // Playing an inactive emitter does not throw; it leaves a warning in the scene's log.
        ps.Play();
        Assert.Equal(0, ps.particleCount);
        Assert.True(Scene.Log.Contains("inactive", LogLevel.Warning));
    }

    [Fact]
    public void DeactivatingMidBurstClearsIt()
    {
        var ps = Burst();
        ps.stopAction = ParticleStopAction.Destroy;
        ps.Play();
        host.RunFrames(3);
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        host.RunFrames(3);
        // Deactivation cuts the burst short, which does not count as finishing, so the Destroy
        // action must not run.
        Assert.False(ps.gameObject.IsDestroyed);
        Assert.Equal(0, Scene.Service<ParticleRunner>().BusyCount);
    }

    [Fact]
    public void StopWithClearEndsWithoutTheStopAction()
    {
        var ps = Burst();
        ps.stopAction = ParticleStopAction.Deactivate;
        ps.Play();
        host.RunFrames(2);
        ps.Stop(clear: true);
        // Waits past the longest lifetime, so a stop action that was merely delayed would show up
        // too.
        host.RunFor(1.5f);
        Assert.True(ps.gameObject.activeSelf);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void UnscaledBurstRunsWhileTimeIsStopped()
    {
        var ps = Burst();
        ps.useUnscaledTime = true;
        ps.Play();
        // Scaled time now stands still, so the particles can age and die just through unscaled
        // time.
        Scene.time.timeScale = 0;
        host.RunFor(1.1f);
        Assert.Equal(0, ps.particleCount);
    }
}
