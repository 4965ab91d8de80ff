namespace Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="GameObject"/>. The engine calls its steps:
/// creation (<see cref="Awake"/>, once, when its object is first active), enable and disable, first
/// frame (<see cref="Start"/>), every frame, every physics step, after all frame steps, and destroy.
/// Steps run in step order (see <see cref="StepOrderAttribute"/>), then in creation order.
/// </summary>
public abstract partial class Component : EngineObject
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    protected Component() : base(string.Empty)
    {
        TypeInfo = ComponentTypeInfo.Get(GetType());
    }

    internal ComponentTypeInfo TypeInfo { get; }

    internal int StepOrder => TypeInfo.Order;

    /// <summary>The object this component sits on.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>An enabled component on an active object receives its steps.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is not null && !IsDestroyed) World.Current.Lifecycle.RefreshComponent(this);
        }
    }

    /// <summary>True while enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledState;

    // Lifecycle bookkeeping, owned by the engine.
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledState { get; set; }
    internal bool PendingStart { get; set; }

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        Name = owner.Name;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void Run(Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Awake: Awake(); break;
                case Step.OnEnable: OnEnable(); break;
                case Step.Start: Start(); break;
                case Step.Update: Update(); break;
                case Step.FixedUpdate: FixedUpdate(); break;
                case Step.LateUpdate: LateUpdate(); break;
                case Step.OnDisable: OnDisable(); break;
                case Step.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception exception)
        {
            ReportStepFailure(exception, step.ToString());
        }
    }

    internal void ReportStepFailure(Exception exception, string stepName) =>
        Log.Exception(exception, $"{GetType().Name}.{stepName} on '{_gameObject?.Name}'");
}
