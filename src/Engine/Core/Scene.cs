namespace Slingsong.Engine;

/// <summary>A loaded scene: a name, its place in the build list and its objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list; -1 for the scene that holds surviving objects.</summary>
    public int BuildIndex { get; }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>A scene in the build list: its name and the code that fills it.</summary>
public sealed record SceneDefinition(string Name, Action<Runtime> Build);

/// <summary>
/// The build list and the active scene. Loads are requested at any time and
/// take effect at the end of the frame: every object of the old scene is
/// destroyed (survivors excepted), then the new scene is built and woken.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly List<SceneDefinition> _buildList = new();
    private int _pendingIndex = -1;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        ActiveScene = new Scene("Untitled", -1);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds objects kept alive across scene loads.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<SceneDefinition> BuildList => _buildList;

    public bool HasPendingLoad => _pendingIndex >= 0;

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Add(SceneDefinition definition)
    {
        if (IndexOf(definition.Name) >= 0) throw new ArgumentException($"scene '{definition.Name}' is already in the build list");
        _buildList.Add(definition);
    }

    public int IndexOf(string name)
    {
        for (var i = 0; i < _buildList.Count; i++)
            if (_buildList[i].Name == name) return i;
        return -1;
    }

    /// <summary>Requests a load by build index; it happens at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)_buildList.Count)
        {
            _runtime.Log.Error($"scene index {buildIndex} is not in the build list (0 to {_buildList.Count - 1})");
            return;
        }
        _pendingIndex = buildIndex;
    }

    public void LoadScene(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            _runtime.Log.Error($"scene '{name}' is not in the build list");
            return;
        }
        _pendingIndex = index;
    }

    /// <summary>Loads at once, outside the frame loop (start-up and tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        LoadScene(buildIndex);
        ApplyPendingLoad();
    }

    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        // Kept apart from the load itself, whose closure would otherwise be allocated every frame.
        if (_pendingIndex >= 0) Load();
    }

    private void Load()
    {
        var index = _pendingIndex;
        _pendingIndex = -1;
        var old = ActiveScene;
        _runtime.UnloadScene(old);
        var scene = new Scene(_buildList[index].Name, index);
        ActiveScene = scene;
        _runtime.Log.Info($"scene {index} {scene.Name}");
        _runtime.Assemble(() => _buildList[index].Build(_runtime));
        SceneLoaded?.Invoke(scene);
    }
}
