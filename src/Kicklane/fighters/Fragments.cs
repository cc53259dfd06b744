using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Audio;
using Kicklane.Platform.Particles;
using Kicklane.Platform.Physics;
using Kicklane.Platform.Rendering;

/// <summary>A breakable object: its trigger watches who enters, and breaking scatters its child pieces.</summary>
public sealed class FragmentGroup : Behaviour, ITriggerListener
{
    // A level file's "byItems": flying items and pieces break it too.
    [Tunable("byItems")] public bool IsDestroyedByItems;
    public Fragment[] fragments = [];
    public AudioSource? AudioSourceFragment;
    public List<AudioClip> ListAudio = new();

    /// <summary>Dust or splinters played where it breaks; may be absent.</summary>
    public ParticleEffect? BreakEffect;

    void ITriggerListener.OnTriggerEntry(Collider other)
    {
        var tag = other.Tag;
        if (tag is Constants.TAG_PLAYER or Constants.TAG_ENEMY or Constants.TAG_RAGDOLL or Constants.TAG_FOOT)
            DestroyFragment();
        else if (tag == Constants.TAG_ITEM && IsDestroyedByItems)
            DestroyFragment();
        else if (tag == Constants.TAG_FRAGMENT && IsDestroyedByItems)
            DestroyFragment();
    }

    public void DestroyFragment()
    {
        var trigger = GetComponent<Collider>();
        if (trigger is not null)
            trigger.Enabled = false;
        foreach (var fragment in fragments)
            fragment?.Init();
        BreakEffect?.Play();
        if (ListAudio.Count > 0 && AudioSourceFragment is not null)
        {
            AudioSourceFragment.Stop();
            AudioSourceFragment.Clip = ListAudio[Rng.Range(0, ListAudio.Count)];
            AudioSourceFragment.Play();
        }
    }
}

/// <summary>One piece of a breakable object, scattered sideways and upwards when the object breaks.</summary>
public sealed class Fragment : Behaviour, IWarmsAhead
{
    private Collider? _childCollider;
    private Body? _childRigidbody;
    private Transform? _transform;

    // The hull is built with the level, not in the frame the object breaks.
    protected override void OnStart() => PrepareHull();

    /// <summary>Builds the piece's hull now; a level built switched off has it done before it is switched on.</summary>
    public void PrepareHull() => GetComponent<MeshCollider>()?.PrepareHull();

    void IWarmsAhead.WarmAhead() => PrepareHull();

    public void Init()
    {
        _childCollider = GetComponent<Collider>();
        _childRigidbody = GetComponent<Body>();
        _transform = Transform;
        if (_childCollider is null)
            return;
        _childCollider.Enabled = true;
        if (_childRigidbody is not null)
        {
            _childRigidbody.UseGravity = true;
            _childRigidbody.IsKinematic = false;
        }
        SceneObject.Tag = Constants.TAG_FRAGMENT;
        if (_childRigidbody is null)
            return;
        var velocity = Rng.InsideUnitSphere * (GameController.Controller?.VelocityFragments ?? 2f);
        _childRigidbody.Velocity = velocity with { Y = MathF.Abs(velocity.Y) };
    }

    public void DisableCollider()
    {
        if (_childCollider is not null)
            _childCollider.Enabled = false;
        Invoke(nameof(DestroyFragment), 2f);
    }

    public void DestroyFragment() => Destroy(SceneObject);
}

/// <summary>Turns an object with child pieces into a breakable one when the scene starts.</summary>
public sealed class FragmentGroupSetup : Behaviour
{
    public FragmentGroup? fragmentGroup;

    protected override void OnStart()
    {
        fragmentGroup = SceneObject.AddComponent<FragmentGroup>();
        var children = Transform.Children;
        fragmentGroup.fragments = new Fragment[children.Count];
        var meshColliders = new List<MeshCollider>();
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            meshColliders.Clear();
            child.GetComponents(meshColliders);
            foreach (var old in meshColliders)
                Runtime.DestroyImmediate(old);
            var collider = child.AddComponent<MeshCollider>();
            collider.Mesh = child.GetComponent<MeshRenderer>()?.Mesh;
            collider.Enabled = false;
            if (child.GetComponent<Body>() is null)
            {
                var body = child.AddComponent<Body>();
                body.IsKinematic = true;
                body.UseGravity = false;
                body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
            }
            fragmentGroup.fragments[i] = child.AddComponent<Fragment>();
        }
        Enabled = false;
    }
}
