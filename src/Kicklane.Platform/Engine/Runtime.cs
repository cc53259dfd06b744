using System.Numerics;
using System.Reflection;

namespace Kicklane.Platform;

/// <summary>Marks a static parameterless method to run once after the first scene is read in and before any of its components is created.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StartupHookAttribute : Attribute
{
}

/// <summary>A named factory of a fresh object tree; its instances are named after it followed by "(Clone)".</summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal SceneObject Build() => _build();

    public override string ToString() => Name;
}

public sealed class RuntimeOptions
{
    /// <summary>Folder holding levels/, Config.json and Resources/; defaults to assets/ beside the program.</summary>
    public string AssetsDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public int? Seed { get; init; }

    /// <summary>Where log lines are echoed; null keeps the runtime silent (tests).</summary>
    public TextWriter? Console { get; init; }

    /// <summary>
    /// Folder of the game database and Player.log, held by this runtime until it is disposed; null keeps
    /// everything in memory (tests).
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>The language the user asked this run for (a language code such as "ru"); null when none was asked for.</summary>
    public string? Language { get; init; }

    /// <summary>The system's user-interface language, as a locale name ("ru_RU.UTF-8", "en-GB").</summary>
    public string SystemLanguage { get; init; } = UserLocale();

    /// <summary>The application's version text ("1.0.0"), as the phone's settings would show it.</summary>
    public string ApplicationVersion { get; init; } = "";

    // The program runs with invariant globalization, so the culture says nothing of the user: the locale variables do
    // (LC_ALL over LC_MESSAGES over LANG, as the C library reads them).
    public static string UserLocale()
    {
        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } value)
                return value;
        }
        return System.Globalization.CultureInfo.CurrentUICulture.Name;
    }
}

/// <summary>
/// The engine's core: owns the scene objects, calls their behaviours back in the engine's order, keeps the clocks and
/// runs the frame stages. Everything else (storage, physics, the interface, the SDKs) is a module the host installs,
/// which keeps what it makes among the run's <see cref="Services"/>. One runtime per thread; <see cref="Current"/> is
/// the one of the calling thread.
/// </summary>
public sealed class Runtime : IDisposable
{
    // The one ambient value. Per thread rather than per async flow: a run lives on the thread that steps it, it
    // becomes current again at every frame (a thread-static write costs nothing, an async-local one may allocate),
    // and a task the run starts in the background must not find the run and touch it from another thread.
    [ThreadStatic] private static Runtime? _current;

    private readonly List<SceneObject> _objects = new();
    private readonly List<Behaviour> _physicsTickers = new();
    private readonly List<Behaviour> _frameTickers = new();
    private readonly List<Behaviour> _lateTickers = new();
    private readonly List<Behaviour> _pauseListeners = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Component> _pendingCreation = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<Behaviour> _scratch = new();
    private readonly List<Action> _disposals = new();
    private int _constructionDepth;
    private bool _firstSceneLoaded;
    private bool _tickListsDirty;
    private Action? _draw;

    /// <summary>
    /// Builds the core, then installs the <paramref name="modules"/> in their order: a module finds the ones before it
    /// among the services. The run becomes the current one of this thread once every module is in.
    /// </summary>
    public Runtime(RuntimeOptions options, IReadOnlyList<IRuntimeModule> modules)
    {
        Options = options;
        // Silent on disk until the storage module holds the data folder and opens Player.log in it.
        Log = new EngineLog(null, options.Console);
        DataDirectory = options.DataDirectory;
        Random = new RandomSource(options.Seed);
        RequestedLanguage = options.Language;
        SystemLanguage = options.SystemLanguage;
        ApplicationVersion = options.ApplicationVersion;
        Resources = new ResourceStore(options.AssetsDirectory, Log);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        JoinStages();
        foreach (var module in modules)
            module.Install(this);
        _current = this;
    }

    /// <summary>The runtime of this thread.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No runtime runs on this thread");

    public static bool HasCurrent => _current is not null;

    /// <summary>The runtime of this thread, or null when none runs on it.</summary>
    public static Runtime? CurrentOrNull => _current;

    /// <summary>What this run keeps for itself: what its modules installed, the game's controller, the integration layer's entries and switches.</summary>
    public RunServices Services { get; } = new();

    /// <summary>What the host started the run with.</summary>
    public RuntimeOptions Options { get; }

    public GameClock Clock { get; } = new();
    public InputState Input { get; } = new();
    public EngineLog Log { get; }
    public RandomSource Random { get; }
    public ResourceStore Resources { get; }

    /// <summary>The frame's stages in the order they run; a system joins the one it belongs in.</summary>
    public FrameStages Stages { get; } = new();

    /// <summary>The data folder given at start (null: everything in memory).</summary>
    public string? DataDirectory { get; }

    /// <summary>The language asked for at launch, or null.</summary>
    public string? RequestedLanguage { get; }

    /// <summary>The system's user-interface language.</summary>
    public string SystemLanguage { get; }

    /// <summary>The application's version text; empty when the host did not say.</summary>
    public string ApplicationVersion { get; }

    /// <summary>The device's local date and time; a test sets a clock of its own.</summary>
    public Func<DateTime> LocalTime { get; set; } = static () => DateTime.Now;

    /// <summary>The device's way to open a web address, set by a host with a browser; null opens none (tests, headless and scripted runs).</summary>
    public Action<string>? UrlOpener { get; set; }

    public string SceneName { get; private set; } = "";
    public bool IsApplicationPaused { get; private set; }

    /// <summary>False while the window is minimised.</summary>
    public bool IsWindowShown { get; private set; } = true;

    /// <summary>The window was minimised (false) or shown again (true).</summary>
    public event Action<bool>? WindowShownChanged;

    internal RoutineScheduler Routines { get; }
    internal DelayedCallScheduler DelayedCalls { get; }

    /// <summary>Every live scene object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Makes this runtime the current one of the calling thread (a host that moved threads).</summary>
    public void MakeCurrent() => _current = this;

    // ---- scene ---------------------------------------------------------------------------------------

    /// <summary>
    /// Destroys every object not marked persistent and builds the scene. Components added while building are
    /// created only when the build is done; before the first scene's, the start-up hooks of the builder's assembly run.
    /// </summary>
    public void LoadScene(string name, Action build)
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.Transform.Parent is null && !o.IsPersistent)
                DestroyNow(o);
        }
        SceneName = name;

        _constructionDepth++;
        List<Component> sceneComponents;
        try
        {
            build();
        }
        finally
        {
            _constructionDepth--;
            sceneComponents = new List<Component>(_pendingCreation);
            _pendingCreation.Clear();
        }

        if (!_firstSceneLoaded)
        {
            _firstSceneLoaded = true;
            RunStartupHooks(build.Method.DeclaringType?.Assembly);
        }
        CreateAll(sceneComponents);
    }

    /// <summary>Keeps a root object (and so its children) alive across scene loads.</summary>
    public void MakePersistent(SceneObject sceneObject)
    {
        var root = sceneObject.Transform;
        while (root.Parent is not null)
            root = root.Parent;
        root.SceneObject.IsPersistent = true;
    }

    /// <summary>Builds a fresh instance of the template where the template places it.</summary>
    public SceneObject Instantiate(Template template) => Spawn(template, null, null, null);

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Spawn(template, position, rotation, parent);

    /// <summary>Builds a fresh instance switched off: none of its behaviours is created until it is switched on.</summary>
    public SceneObject InstantiateInactive(Template template) => Spawn(template, null, null, null, active: false);

    private SceneObject Spawn(Template template, Vector3? position, Quaternion? rotation, Transform? parent, bool active = true)
    {
        SceneObject root;
        _constructionDepth++;
        try
        {
            root = template.Build();
            if (!active)
                root.SetActive(false);
            root.Name = template.Name + "(Clone)";
            if (parent is not null)
                root.Transform.SetParent(parent, worldPositionStays: false);
            if (position is { } p)
                root.Transform.Position = p;
            if (rotation is { } r)
                root.Transform.Rotation = r;
        }
        finally
        {
            _constructionDepth--;
        }
        if (_constructionDepth == 0)
            FlushCreation();
        return root;
    }

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroying)
            return;
        sceneObject.IsDestroying = true;
        _destroyQueue.Add(sceneObject);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed || _componentDestroyQueue.Contains(component))
            return;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys one component now, not at the end of the frame.</summary>
    public void DestroyImmediate(Component component) => DestroyComponentNow(component);

    public T? FindComponent<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (o.ActiveInHierarchy && o.GetComponent<T>() is { } found)
                return found;
        }
        return null;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var results = new List<T>();
        foreach (var o in _objects)
        {
            if (o.ActiveInHierarchy)
                o.GetComponents(results);
        }
        return results;
    }

    public SceneObject? FindObject(string name)
    {
        foreach (var o in _objects)
        {
            if (o.ActiveInHierarchy && o.Name == name)
                return o;
        }
        return null;
    }

    /// <summary>
    /// Opens an https address in the system's browser; anything else, or a run without a browser, is only logged.
    /// </summary>
    public void OpenUrl(string address)
    {
        if (!IsWebAddress(address))
        {
            Log.Warning($"Not an https address, not opened: \"{address}\"");
            return;
        }
        if (UrlOpener is not { } open)
        {
            Log.Info($"This run opens no browser: {address}");
            return;
        }
        try
        {
            open(address);
        }
        catch (Exception e)
        {
            Log.Warning($"The browser cannot open {address} ({e.Message})");
        }
    }

    /// <summary>An absolute https address with a host and nothing a command line could misread.</summary>
    public static bool IsWebAddress(string? address) =>
        !string.IsNullOrEmpty(address) && !address.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)) &&
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0;

    // ---- frame ---------------------------------------------------------------------------------------

    /// <summary>
    /// One frame: the stages of <see cref="Stages"/> in their order. The host has filled <see cref="Input"/> before;
    /// <paramref name="draw"/> runs in the drawing stage.
    /// </summary>
    public void RunFrame(float realDeltaSeconds, Action? draw = null)
    {
        _current = this;
        Clock.BeginFrame(realDeltaSeconds);
        FrameStarting?.Invoke();
        _draw = draw;
        try
        {
            RunStages(Stages.FrameOrder);
        }
        finally
        {
            _draw = null;
        }
    }

    /// <summary>A frame begins: the host's input for it is in and nothing has read it yet (a recorder takes it now).</summary>
    public event Action? FrameStarting;

    /// <summary>The phone's background (true) and foreground (false): every behaviour hears it.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsApplicationPaused == paused)
            return;
        IsApplicationPaused = paused;
        ApplicationPauseChanged?.Invoke(paused);
        _scratch.Clear();
        _scratch.AddRange(_pauseListeners);
        foreach (var b in _scratch)
        {
            if (b is not null && b.IsActiveAndEnabled && b.IsCreated)
                Call(b, paused ? Callback.Paused : Callback.Resumed);
        }
    }

    /// <summary>The host's window was minimised (false) or shown again (true).</summary>
    public void SetWindowShown(bool shown)
    {
        if (IsWindowShown == shown)
            return;
        IsWindowShown = shown;
        WindowShownChanged?.Invoke(shown);
    }

    /// <summary>
    /// The window went to the background and the game holds until the player comes back to it with a press; the
    /// host stops the frames meanwhile and draws what shows it.
    /// </summary>
    public bool IsHeldOutOfFocus { get; private set; }

    /// <summary>The hold for the window's focus began (true) or ended (false).</summary>
    public event Action<bool>? HeldOutOfFocusChanged;

    public void SetHeldOutOfFocus(bool held)
    {
        if (IsHeldOutOfFocus == held)
            return;
        IsHeldOutOfFocus = held;
        HeldOutOfFocusChanged?.Invoke(held);
    }

    /// <summary>The host put the frame it drew on the screen.</summary>
    public void ReportFrameShown() => FrameShown?.Invoke();

    /// <summary>A drawn frame reached the screen: what times itself by what a player sees listens.</summary>
    public event Action? FrameShown;

    /// <summary>
    /// The run is ending. A phone pauses an application before it is killed, so the behaviours hear the pause first
    /// and store what a pause stores; an application already paused is not paused again. Hosts call it before they dispose.
    /// </summary>
    public void Quit()
    {
        SetApplicationPaused(true);
        Quitting?.Invoke();
    }

    /// <summary>The application was paused (true) or resumed (false); for the engine's own services, before the behaviours hear it.</summary>
    public event Action<bool>? ApplicationPauseChanged;

    /// <summary>The run ends: services write out what they still hold. Not raised by a plain dispose, as a crash would not.</summary>
    public event Action? Quitting;

    /// <summary>A module's last step when the run is disposed, after every scene object is gone; the last installed goes first.</summary>
    public void OnDispose(Action dispose) => _disposals.Add(dispose);

    public void Dispose()
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.Transform.Parent is null)
                DestroyNow(o);
        }
        for (var i = _disposals.Count - 1; i >= 0; i--)
            _disposals[i]();
        _disposals.Clear();
        Log.Dispose();
        if (_current == this)
            _current = null;
    }

    /// <summary>An object's layer changed (the physics world re-reads its colliders' layers).</summary>
    public event Action? LayerChanged;

    /// <summary>A transform's own scale or parent changed, so world scales may have.</summary>
    public event Action? ScaleChanged;

    internal void OnLayerChanged() => LayerChanged?.Invoke();

    internal void OnScaleChanged() => ScaleChanged?.Invoke();

    // ---- stages --------------------------------------------------------------------------------------

    // What the core does in which stage; the order is the stages', and a module's work in a stage the core works in
    // comes after the core's. Made once, so a frame allocates no delegates.
    private void JoinStages()
    {
        Stages.FixedSteps.Add(_ => RunFixedSteps());
        Stages.PhysicsTicks.Add(_ => Tick(_physicsTickers, TickKind.Physics));
        Stages.FrameTicks.Add(_ => Tick(_frameTickers, TickKind.Frame));
        Stages.Routines.Add(_ => Routines.RunFrame());
        Stages.DelayedCalls.Add(_ => DelayedCalls.RunFrame());
        Stages.LateTicks.Add(_ => Tick(_lateTickers, TickKind.Late));
        Stages.Draw.Add(_ => _draw?.Invoke());
        Stages.EndOfFrame.Add(_ => Routines.RunEndOfFrame());
        Stages.DeferredDestroys.Add(_ =>
        {
            ProcessDestroyQueue();
            CompactTickLists();
        });
    }

    private void RunStages(FrameStage[] stages)
    {
        for (var i = 0; i < stages.Length; i++)
        {
            var stage = stages[i];
            if (stage.StartsBehaviours)
                FlushStarts();
            // The fixed step inside a physics step, the frame's delta outside it.
            stage.Run(Clock.DeltaTime);
        }
    }

    private void RunFixedSteps()
    {
        while (Clock.TryBeginFixedStep())
        {
            Clock.InPhysicsStep = true;
            RunStages(Stages.FixedStepOrder);
            Clock.InPhysicsStep = false;
        }
    }

    // ---- lifecycle -----------------------------------------------------------------------------------

    internal void Register(SceneObject sceneObject) => _objects.Add(sceneObject);

    internal void OnComponentAdded(Component component)
    {
        if (component is not Behaviour)
            return;
        if (_constructionDepth > 0)
            _pendingCreation.Add(component);
        else
            Create((Behaviour)component);
    }

    internal void OnActiveChanged(SceneObject sceneObject, bool active)
    {
        // By index: the components come as a read-only list, whose enumerator would be garbage at every switch.
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed)
                continue;
            if (active)
            {
                if (!b.IsCreated)
                {
                    if (_constructionDepth == 0)
                        Create(b);
                }
                else if (b.Enabled)
                {
                    Enable(b);
                }
            }
            else if (b.IsEnabledCallbackDone)
            {
                Disable(b);
            }
        }
        if (!active)
            Routines.StopAllOf(sceneObject);
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b.IsCreated || !b.SceneObject.ActiveInHierarchy)
            return;
        if (b.Enabled)
            Enable(b);
        else if (b.IsEnabledCallbackDone)
            Disable(b);
    }

    private void FlushCreation()
    {
        if (_pendingCreation.Count == 0)
            return;
        var components = new List<Component>(_pendingCreation);
        _pendingCreation.Clear();
        CreateAll(components);
    }

    private void CreateAll(List<Component> components)
    {
        foreach (var c in components)
        {
            if (c is Behaviour b && !b.IsCreated && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
                Create(b);
        }
    }

    private void Create(Behaviour b)
    {
        if (!b.SceneObject.ActiveInHierarchy)
            return;
        b.IsCreated = true;
        Call(b, Callback.Created);
        if (b.Enabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
            Enable(b);
    }

    private void Enable(Behaviour b)
    {
        if (b.IsEnabledCallbackDone)
            return;
        b.IsEnabledCallbackDone = true;
        if (b.Callbacks.PhysicsTick)
            _physicsTickers.Add(b);
        if (b.Callbacks.FrameTick)
            _frameTickers.Add(b);
        if (b.Callbacks.LateFrameTick)
            _lateTickers.Add(b);
        if (b.Callbacks.ApplicationPause)
            _pauseListeners.Add(b);
        if (!b.IsStarted)
            _pendingStart.Add(b);
        Call(b, Callback.Enabled);
    }

    private void Disable(Behaviour b)
    {
        b.IsEnabledCallbackDone = false;
        Remove(_physicsTickers, b);
        Remove(_frameTickers, b);
        Remove(_lateTickers, b);
        Remove(_pauseListeners, b);
        Call(b, Callback.Disabled);
    }

    private void Remove(List<Behaviour> list, Behaviour b)
    {
        var i = list.IndexOf(b);
        if (i < 0)
            return;
        // Slots are cleared, not removed, so a tick pass over the list keeps its place.
        list[i] = null!;
        _tickListsDirty = true;
    }

    private void FlushStarts()
    {
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.IsStarted || !b.IsEnabledCallbackDone || b.IsDestroyed)
                continue;
            b.IsStarted = true;
            Call(b, Callback.Start);
        }
        _pendingStart.Clear();
    }

    private enum TickKind
    {
        Physics,
        Frame,
        Late,
    }

    private void Tick(List<Behaviour> list, TickKind kind)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.IsStarted)
                continue;
            try
            {
                switch (kind)
                {
                    case TickKind.Physics:
                        b.OnPhysicsTick();
                        break;
                    case TickKind.Frame:
                        b.OnFrameTick();
                        break;
                    default:
                        b.OnLateFrameTick();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private enum Callback
    {
        Created,
        Enabled,
        Start,
        Disabled,
        Destroyed,
        Paused,
        Resumed,
    }

    // An enum rather than a closure: enabling and disabling happen during play and must not allocate.
    private void Call(Behaviour b, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Created:
                    b.OnCreated();
                    break;
                case Callback.Enabled:
                    b.OnEnabled();
                    break;
                case Callback.Start:
                    b.OnStart();
                    break;
                case Callback.Disabled:
                    b.OnDisabled();
                    break;
                case Callback.Destroyed:
                    b.OnDestroyed();
                    break;
                default:
                    b.OnApplicationPause(callback == Callback.Paused);
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void CompactTickLists()
    {
        if (!_tickListsDirty)
            return;
        _tickListsDirty = false;
        _physicsTickers.RemoveAll(IsNull);
        _frameTickers.RemoveAll(IsNull);
        _lateTickers.RemoveAll(IsNull);
        _pauseListeners.RemoveAll(IsNull);
    }

    private static readonly Predicate<Behaviour> IsNull = static b => b is null;

    private void ProcessDestroyQueue()
    {
        // Destroying may queue more (a destroyed callback destroying something else); those go in this frame too.
        for (var i = 0; i < _componentDestroyQueue.Count; i++)
            DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        for (var i = 0; i < _destroyQueue.Count; i++)
            DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void DestroyNow(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed)
            return;
        sceneObject.IsDestroying = true;
        for (var i = sceneObject.Transform.ChildCount - 1; i >= 0; i--)
            DestroyNow(sceneObject.Transform.GetChild(i).SceneObject);
        for (var i = sceneObject.Components.Count - 1; i >= 0; i--)
            DestroyComponentNow(sceneObject.Components[i]);
        Routines.StopAllOf(sceneObject);
        sceneObject.IsDestroyed = true;
        sceneObject.Transform.DetachFromParent();
        _objects.Remove(sceneObject);
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
            return;
        if (component is Behaviour b)
        {
            if (b.IsEnabledCallbackDone)
                Disable(b);
            Routines.StopAll(b);
            DelayedCalls.Cancel(b, null);
            if (b.IsCreated)
                Call(b, Callback.Destroyed);
        }
        component.IsDestroyed = true;
        component.OnRemoved();
        component.SceneObject.RemoveComponent(component);
    }

    private void RunStartupHooks(Assembly? assembly)
    {
        if (assembly is null)
            return;
        foreach (var type in assembly.GetTypes())
        {
            foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (method.GetCustomAttribute<StartupHookAttribute>() is null)
                    continue;
                if (method.GetParameters().Length != 0)
                {
                    Log.Error($"Start-up hook {type.Name}.{method.Name} must take no parameters");
                    continue;
                }
                try
                {
                    method.Invoke(null, null);
                }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    Log.Exception(e.InnerException);
                }
            }
        }
    }
}
