/*
 * Gives each test a World on a NullPlatform, helpers that place colliders in it, and Step to
 * advance it. xUnit creates a new instance of the test class for each test and disposes it
 * afterwards, so tests deriving from this share no world.
 */
using System.Numerics;
using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Physics;

/// <summary>A world without a window and helpers to place colliders in it.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly World World = new(new NullPlatform());

    public void Dispose() => World.Dispose();

    /// <summary>One frame holding exactly one physics step.</summary>
    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(World.Clock.FixedDeltaTime);
    }

    /// <summary>
    /// Setup runs before the component is added, so it joins the object with its size and trigger
    /// flag already set. A null euler or scale leaves the new object's own value alone.
    /// </summary>
    protected T Place<T>(string name, Vector3 position, Vector3? euler = null, Vector3? scale = null, Action<T>? setup = null) where T : Component, new()
    {
        var o = new SceneObject(name, World);
        o.Transform.Position = position;
        if (euler is { } e) o.Transform.EulerAngles = e;
        if (scale is { } s) o.Transform.LocalScale = s;
        var c = new T();
        setup?.Invoke(c);
        o.AddComponent(c);
        return c;
    }

    protected BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false)
        => Place<BoxCollider>(name, position, setup: b => { b.Size = size; b.IsTrigger = trigger; });

    protected SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, bool trigger = false)
        => Place<SphereCollider>(name, position, setup: s => { s.Radius = radius; s.IsTrigger = trigger; });
}
