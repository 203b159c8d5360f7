using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The scene navigator: every scene change of the game goes through <see cref="GoTo"/>.</summary>
public sealed class Scene : Component
{
    public int scenes;
    public int backScene;
    public SpikeManager? spikes;
    public MusicManager? music;

    protected override void Awake()
    {
        scenes = World.SceneCount;
        spikes = FindWithTag(Tags.SpikeManager)?.GetComponent<SpikeManager>();
        World.SceneLoaded += OnSceneLoaded;
    }

    protected override void Start()
    {
        music = FindWithTag(Tags.Music)?.GetComponent<MusicManager>();
    }

    protected override void OnDestroy() => World.SceneLoaded -= OnSceneLoaded;

    /// <summary>Leaves the current scene for scene <paramref name="id"/> (loaded at the end of this frame).</summary>
    public void GoTo(int id)
    {
        spikes?.DelSpikes();
        backScene = GetScene();
        World.LoadScene(id);
    }

    public int GetScene() => World.CurrentSceneIndex;

    private void OnSceneLoaded(int index)
    {
        if (music is null) return;
        if (index == 0) music.PlayMenuClip();
        else if (backScene == 0) music.FinishAudioClip();
    }
}
