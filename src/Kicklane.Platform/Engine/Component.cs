namespace Kicklane.Platform;

/// <summary>A part of a scene object. Everything that reacts to the engine derives from <see cref="Behaviour"/>.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform Transform => SceneObject.Transform;
    public Runtime Runtime => SceneObject.Runtime;

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public bool IsDestroyed { get; internal set; }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public SceneObject Instantiate(Template template) => Runtime.Instantiate(template);

    public SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Runtime.Instantiate(template, position, rotation, parent);

    public void Destroy(SceneObject sceneObject) => Runtime.Destroy(sceneObject);

    public void Destroy(Component component) => Runtime.Destroy(component);

    internal SceneObject? SceneObjectOrNull => _sceneObject;

    /// <summary>Called once the component is destroyed, whether or not it was ever created or switched on.</summary>
    internal virtual void OnRemoved() { }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public override string ToString() => $"{(_sceneObject?.Name ?? "?")} ({GetType().Name})";
}
