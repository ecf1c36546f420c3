namespace LevelCrossing.Tests.Support;

/// <summary>A component that writes down which of its steps ran, for tests of the runtime's order.</summary>
public sealed class Probe : Component
{
    public static readonly List<string> Journal = new();
    public string Tag = "";
    public SceneObject? Other;
    public Probe? Peer;
    public List<SceneObject> Targets = new();
    public int[] Numbers = Array.Empty<int>();
    public Action? OnUpdate;
    public int Updates;
    public Dictionary<string, int> Cache = new();

    void Note(string step) => Journal.Add($"{Tag}:{step}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update()
    {
        Updates++;
        Note("Update");
        OnUpdate?.Invoke();
    }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A component whose update throws, to see that the game goes on.</summary>
public sealed class Thrower : Component
{
    protected override void Update() => throw new InvalidOperationException("boom");
}
