namespace Holdout.Runtime;

/// <summary>An asynchronous scene load: progress goes up over a few frames, then the scene replaces the old one.</summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    internal int buildIndex;
    internal int framesLeft;
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>While false the load stops at 0.9 and waits.</summary>
    public bool allowSceneActivation = true;
    public event Action<SceneLoadOperation> completed;
    internal void RaiseCompleted() => completed?.Invoke(this);
    public bool KeepWaiting => !isDone;
}

/// <summary>Scenes by build index: each is a builder that creates the scene's objects in the world.</summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<int, (string name, Action<World> build)> scenes = new();
    private int? pendingLoad;
    private readonly List<SceneLoadOperation> loading = new();

    internal SceneManager(World world) => this.world = world;

    public int ActiveSceneIndex { get; private set; } = -1;
    public string ActiveSceneName => ActiveSceneIndex >= 0 && scenes.TryGetValue(ActiveSceneIndex, out var s) ? s.name : "";
    public int SceneCount => scenes.Count;

    /// <summary>Fired after a scene has been built, with its build index.</summary>
    public event Action<int> sceneLoaded;

    public void Register(int buildIndex, string name, Action<World> build) => scenes[buildIndex] = (name, build);

    public bool Has(int buildIndex) => scenes.ContainsKey(buildIndex);

    /// <summary>Replaces the current scene at the end of this frame (at once when no frame is running).</summary>
    public void LoadScene(int buildIndex)
    {
        if (!scenes.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        if (world.inFrame) pendingLoad = buildIndex;
        else Build(buildIndex);
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (!scenes.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        var op = new SceneLoadOperation { buildIndex = buildIndex, framesLeft = 4 };
        loading.Add(op);
        return op;
    }

    internal void EndOfFrame()
    {
        for (int i = loading.Count - 1; i >= 0; i--)
        {
            var op = loading[i];
            if (op.framesLeft > 0) { op.framesLeft--; op.progress = 0.9f * (1f - op.framesLeft / 4f); continue; }
            if (!op.allowSceneActivation) { op.progress = 0.9f; continue; }
            loading.RemoveAt(i);
            Build(op.buildIndex);
            op.progress = 1f;
            op.isDone = true;
            op.RaiseCompleted();
        }
        if (pendingLoad is int idx)
        {
            pendingLoad = null;
            Build(idx);
        }
    }

    private void Build(int buildIndex)
    {
        world.DestroyForSceneLoad();
        world.currentSceneHandle++;
        ActiveSceneIndex = buildIndex;
        scenes[buildIndex].build(world);
        sceneLoaded?.Invoke(buildIndex);
    }
}
