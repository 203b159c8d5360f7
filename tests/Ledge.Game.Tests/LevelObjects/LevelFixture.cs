using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game.Tests.LevelObjects;

/// <summary>Small worlds built in code: boxes, bodies and animators with the parameters the level objects set.</summary>
internal static class LevelFixture
{
    public static World NewWorld(ulong seed = 1) => new(new WorldOptions
    {
        Seed = seed,
        Content = new ContentStore("", new ComponentRegistry().AddAssembly(typeof(Gun).Assembly), GameFixture.Real.Settings),
    });

    /// <summary>Steps whole frames of <paramref name="frame"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public static void Run(this World world, float seconds, float frame = 0.02f)
    {
        int frames = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < frames; i++) world.Step(frame);
    }

    public static GameObject Object(this World world, string name, Vector2 at, string? tag = null, string? layer = null, Transform? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        obj.transform.position = new Vector3(at, 0f);
        if (tag is not null) obj.tag = tag;
        if (layer is not null) obj.layer = world.Physics.NameToLayer(layer);
        return obj;
    }

    /// <summary>A box collider, with a rigid body of <paramref name="body"/> when given (static otherwise).</summary>
    public static BoxCollider Box(this GameObject obj, Vector2 size, bool trigger = false, RigidBodyType? body = null, float gravity = 1f)
    {
        if (body is { } type)
        {
            var rb = obj.AddComponent<RigidBody>();
            rb.bodyType = type;
            rb.gravityScale = gravity;
            rb.fixedRotation = true;
        }
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>An animator with one still state and the given triggers and floats, so set triggers stay visible.</summary>
    public static Animator Animator(this GameObject obj, string[]? triggers = null, string[]? floats = null)
    {
        var ps = new List<AnimatorParameter>();
        foreach (var t in triggers ?? []) ps.Add(new AnimatorParameter(t, AnimatorParameterType.Trigger));
        foreach (var f in floats ?? []) ps.Add(new AnimatorParameter(f, AnimatorParameterType.Float));
        var anim = obj.AddComponent<Animator>();
        anim.controller = new AnimatorController("fixture", ps.ToArray(), [new AnimatorState("Still", null)], 0, []);
        return anim;
    }

    /// <summary>A sound that lasts 0.05 s, so "is playing" marks the frame it was started.</summary>
    public static SoundSource Sound(this GameObject obj)
    {
        var s = obj.AddComponent<SoundSource>();
        s.clip = new AudioClip("blip", new float[1102], AudioClip.DefaultSampleRate);
        return s;
    }

    /// <summary>A particle effect whose particles live long, so its count tells how many bursts it played.</summary>
    public static ParticleSystem Burst(this GameObject obj)
    {
        var p = obj.AddComponent<ParticleSystem>();
        p.burst = 1;
        p.lifetime = 1000f;
        p.maxParticles = 1000;
        return p;
    }

    /// <summary>Fires a trigger consumption: reads whether it was set and clears it.</summary>
    public static bool TookTrigger(this Animator anim, string name)
    {
        bool set = anim.IsTriggerSet(name);
        anim.ResetTrigger(name);
        return set;
    }
}
