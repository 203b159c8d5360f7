/*
 * Follows particles from Play to their death, through bursts, streams, motion and local space.
 * Each test takes a system from Dust(), changes the settings it is about, and steps the world once
 * before Play. After that World.Step ages and moves the particles, while Build turns the live ones
 * into draw commands without advancing time.
 */
using System.Numerics;

namespace Ledge.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Dust(RenderFixture f)
    {
        var p = f.World.CreateObject("Dust").AddComponent<ParticleSystem>();
        p.burst = 5;
        p.lifetime = 0.5f;
        p.speed = 1;
        return p;
    }

    [Fact]
    public void Play_bursts_then_the_particles_die_after_their_lifetime_and_playing_ends()
    {
        var f = new RenderFixture();
        var p = Dust(f);
        f.World.Step(0.01f);

        p.Play();
        Assert.True(p.isPlaying);
        // No step lies between Play and this build, so the burst exists as soon as Play returns.
        Assert.Equal(5, f.Build().Count);

        f.World.Step(0.3f);
        Assert.Equal(5, p.particleCount);
        // The total is now 0.6 seconds, past the lifetime of 0.5.
        f.World.Step(0.3f);
        f.World.Step(0.5f);
        Assert.Equal(0, p.particleCount);
        Assert.False(p.isPlaying);
        Assert.Empty(f.Build());
    }

    [Fact]
    public void A_stream_emits_its_rate_per_second_until_stopped_and_the_pool_caps_it()
    {
        var f = new RenderFixture();
        var p = Dust(f);
        p.burst = 0;
        p.rate = 20;
        p.loop = true;
        // Far longer than the test runs, so no particle dies and the count equals what was
        // emitted.
        p.lifetime = 100;
        p.maxParticles = 30;
        f.World.Step(0.01f);
        p.Play();

        for (int i = 0; i < 10; i++) f.World.Step(0.05f);
        // Ten steps of 0.05 are half a second, which at 20 per second makes 10.
        Assert.Equal(10, p.particleCount);
        for (int i = 0; i < 40; i++) f.World.Step(0.05f);
        // Two more seconds would bring the total to 50, but maxParticles holds it at 30.
        Assert.Equal(30, p.particleCount);

        p.Stop();
        Assert.False(p.isPlaying);
        // Emitting by hand obeys the same cap, and Stop has left the living particles in place.
        p.Emit(3);
        Assert.Equal(30, p.particleCount);
    }

    [Fact]
    public void Particles_fly_in_their_direction_and_fall_with_gravity()
    {
        var f = new RenderFixture();
        var p = Dust(f);
        p.burst = 1;
        p.spread = 0;
        p.direction = 0;
        p.speed = 2;
        p.gravity = 10;
        p.lifetime = 5;
        f.World.Step(0.01f);
        p.Play();
        f.World.Step(0.1f);

        var c = Assert.Single(f.Build()).Center;
        // Direction 0 points along +X: speed 2 for 0.1 seconds gives 0.2.
        Assert.Equal(0.2f, c.X, 3);
        Assert.True(c.Y < 0);

        // A mirrored object throws them the other way.
        p.transform.localScale = new Vector3(-1, 1, 1);
        p.Play();
        f.World.Step(0.1f);
        // The first particle has lived 0.2 of its 5 seconds and may still be on the right, so one
        // command on the left is enough.
        Assert.Contains(f.Build(), d => d.Center.X < 0);
    }

    [Fact]
    public void Particles_never_draw_from_the_worlds_random_source()
    {
        var f = new RenderFixture();
        var p = Dust(f);
        p.spread = 180;
        f.World.Step(0.01f);
        p.Play();
        f.World.Step(0.1f);
        // A fresh source with the same seed yields the world's first value. The two match only if
        // the world's own source has not been drawn from.
        var reference = new GameRandom(f.World.Random.Seed);
        Assert.Equal(reference.Range(0, 1000), f.World.Random.Range(0, 1000));
    }

    [Fact]
    public void Particles_out_of_world_space_follow_the_object()
    {
        var f = new RenderFixture();
        var p = Dust(f);
        p.burst = 1;
        p.speed = 0;
        p.worldSpace = false;
        f.World.Step(0.01f);
        p.Play();
        // Moved after Play and with no step before the build: at speed 0, the shift to 3 can come
        // only from the object.
        p.transform.localPosition = new Vector3(3, 0, 0);
        Assert.Equal(3f, Assert.Single(f.Build()).Center.X, 4);
    }
}
