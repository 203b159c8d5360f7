/*
 * Sets up the objects that outlive scene changes, building each through Create, which adds the
 * component, runs any extra setup and then applies name, tag, position and persistence. A later
 * visit finds the tagged scene navigator still alive and does nothing, leaving newGame as it was.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The bootstrap of scene 0: the first visit of a run creates the seven persistent objects.</summary>
public sealed class StartGame : Component
{
    public bool newGame;
    public Template? objectTemplate;
    public AudioClip[] musics = Array.Empty<AudioClip>();

    protected override void Awake()
    {
        if (FindWithTag(Tags.SceneManager) is not null) return;
        newGame = true;
        // Must come before the Scene object, whose Awake looks the spike manager up by tag.
        Create<SpikeManager>("SpikeManager", Tags.SpikeManager);
        Create<MusicManager>("MusicManager", Tags.Music, m => m.clips = musics);
        Create<Scene>("SceneManager", Tags.SceneManager);
        Create<GooglePlayServices>("GooglePlayServices", Tags.GooglePlayServices);
        Create<GameStats>("GameStats", Tags.GameStats);
        Create<Save>("SaveManager", Tags.Save);
        Create<SpeedrunsTime>("SpeedrunTimes", Tags.Map);
    }

    private void Create<T>(string objectName, string objectTag, Action<T>? afterAdd = null) where T : Component, new()
    {
        var obj = objectTemplate is not null
            ? Instantiate(objectTemplate, Vector3.Zero, Vector3.Zero)
            : World.CreateObject(objectName);
        // The component is added before afterAdd and the tag are applied, so musics reaches clips
        // only once AddComponent has returned.
        var component = obj.AddComponent<T>();
        afterAdd?.Invoke(component);
        ApplyStandardSettings(obj, objectName, objectTag);
    }

    private void ApplyStandardSettings(GameObject obj, string objectName, string objectTag)
    {
        // The literal text "null", not a null reference, leaves the tag or name unchanged.
        if (objectTag != "null") obj.tag = objectTag;
        if (objectName != "null") obj.name = objectName;
        obj.transform.position = Vector3.Zero;
        World.DontDestroyOnLoad(obj);
    }
}
