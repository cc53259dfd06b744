using System.Numerics;
using Kicklane.Platform.Hosting;
using Kicklane.Platform.Physics;
using Kicklane.Tests.Engine;

namespace Kicklane.Tests.Physics;

/// <summary>A runtime stepped one fixed physics step per frame, with helpers to build small physical scenes.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Runtime = ShippedModules.CreateRuntime();
        Host = new HeadlessHost(Runtime, GameClock.FixedDeltaTime);
        Exceptions = new LoggedExceptions(Runtime);
        Runtime.Log.MessageReceived += (message, _, kind) =>
        {
            if (kind != LogKind.Log)
                Problems.Add($"{kind}: {message}");
        };
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    /// <summary>Warnings, errors and exceptions the runtime logged.</summary>
    public List<string> Problems { get; } = [];

    public LoggedExceptions Exceptions { get; }

    public PhysicsWorld Physics => Runtime.Physics;

    public void Steps(int count) => Host.RunFrames(count);

    /// <summary>A static floor whose top is at y = 0.</summary>
    public SceneObject Ground(string tag = "Ground", float size = 100f)
    {
        var ground = new SceneObject(Runtime, "Ground") { Tag = tag };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    public SceneObject StaticBox(string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(Runtime, name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public Body Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var o = new SceneObject(Runtime, name);
        o.Transform.Position = position;
        var body = o.AddComponent<Body>();
        body.Mass = mass;
        o.AddComponent<SphereCollider>().Radius = radius;
        return body;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Exceptions.FailIfAny();
    }
}

/// <summary>Keeps what its object hears from the physics world.</summary>
public sealed class Recorder : Behaviour, ITriggerListener, IContactListener
{
    public List<Collider> Entries { get; } = [];
    public List<Contact> Contacts { get; } = [];

    void ITriggerListener.OnTriggerEntry(Collider other) => Entries.Add(other);

    void IContactListener.OnContactBegin(Contact contact) => Contacts.Add(contact);
}
