namespace Ledge.Engine;

public sealed partial class World
{
    private bool _loadingScene;

    /// <summary>Number of scenes in the build list.</summary>
    public int SceneCount => Content.Scenes.Count;

    /// <summary>Index of the scene now loaded, -1 before the first.</summary>
    public int CurrentSceneIndex { get; private set; } = -1;

    internal int CurrentSceneGeneration { get; private set; }

    /// <summary>Called after a scene has loaded, with its index; not for the first scene of a run.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>
    /// Called during a scene load, with its index, after the old scene's objects have gone and before the new one is
    /// built (the first scene of a run included): what the new scene will start from is settled here.
    /// </summary>
    public event Action<int>? SceneLoading;

    /// <summary>True once a scene load has been asked for and not yet done.</summary>
    public bool SceneLoadPending => _pendingScene >= 0;

    /// <summary>Loads the first scene at once (no after-load notification).</summary>
    public void Boot(int sceneIndex = 0) => LoadSceneNow(sceneIndex, notify: false);

    /// <summary>
    /// Loads a scene at once, between frames, with the after-load notification (a host that starts a run in the
    /// middle of the game); inside a frame, use <see cref="LoadScene"/>.
    /// </summary>
    public void LoadSceneBetweenFrames(int index)
    {
        if (index < 0 || index >= SceneCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {SceneCount} scenes");
        _pendingScene = -1;
        LoadSceneNow(index, notify: true);
        if (_listsDirty) Compact();
    }

    /// <summary>Asks for a scene load; it happens at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= SceneCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {SceneCount} scenes");
        _pendingScene = index;
    }

    /// <summary>
    /// Builds a scene's objects and sets every field without running any component, then removes them:
    /// a broken reference or value throws <see cref="ContentException"/> naming file, object and field.
    /// </summary>
    /// <param name="index">The scene's index in the build list.</param>
    /// <param name="inspect">Sees every built object, fields set, before it is removed (content checks of the game).</param>
    public void ValidateScene(int index, Action<GameObject>? inspect = null) =>
        BuildAndDiscard(() => ObjectFactory.BuildScene(this, Content.Scenes[index], runAwake: false), inspect);

    /// <summary>Builds a template copy without running it (content checks), then removes it.</summary>
    public void ValidateTemplate(Template template, Action<GameObject>? inspect = null) =>
        BuildAndDiscard(() => ObjectFactory.BuildUnawake(this, template), inspect);

    private void BuildAndDiscard(Action build, Action<GameObject>? inspect)
    {
        int before = _objects.Count;
        try
        {
            build();
            if (inspect is not null) for (int i = before; i < _objects.Count; i++) inspect(_objects[i]);
        }
        finally
        {
            // Nothing ran, so nothing needs its callbacks: the objects are simply forgotten.
            for (int i = _objects.Count - 1; i >= before; i--)
            {
                var o = _objects[i];
                o.IsDestroyed = true;
                Tags.Remove(o);
                foreach (var c in o.components) c.IsDestroyed = true;
            }
            _listsDirty = true;
            StructureClock++;
            Compact();
        }
    }

    private void LoadSceneNow(int index, bool notify)
    {
        // Every object of the old scene goes, except persistent ones.
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            var o = _objects[i];
            if (o.IsDestroyed || o.IsPersistent || o.transform.parent is not null) continue;
            Destroy(o);
        }
        _delayedDestroys.RemoveAll(static d => d.obj.IsDestroyed);
        Compact();
        Physics.ForgetDestroyed();

        SceneLoading?.Invoke(index);
        CurrentSceneIndex = index;
        CurrentSceneGeneration++;
        _loadingScene = true;
        _creationDepth++;
        try
        {
            ObjectFactory.BuildScene(this, Content.Scenes[index]);
        }
        finally
        {
            _creationDepth--;
            _loadingScene = false;
        }
        RunAfterCreation();
        // The load's garbage goes now, so play starts with an empty young generation and no collection mid-level.
        // After the first scene this also moves the freshly loaded content out of the young generation once, so
        // the levels' own collections stay small.
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        if (notify) SceneLoaded?.Invoke(index);
    }
}
