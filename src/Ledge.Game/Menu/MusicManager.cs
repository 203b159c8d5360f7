using Ledge.Engine;

namespace Ledge.Game;

/// <summary>Plays the menu tune in scene 0 and random level tunes in levels, with a 2 s pause between tunes.</summary>
public sealed class MusicManager : Component
{
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public SoundSource? audioSource;
    public int selectClip;
    public float volume = 0.02f;

    // A tune's end starts the next one from inside its own routine: two copies serve the whole game.
    private readonly RoutinePool _playback;

    // A tune's playback starts the next one from its own last step, and each scene change starts one while the last
    // still waits out its tune (it then finds music playing and ends): a few copies take turns.
    public MusicManager() => _playback = new RoutinePool(this, Playback, copies: 4);

    protected override void Awake()
    {
        audioSource = gameObject.AddComponent<SoundSource>();
        if (World.Preferences.HasKey("Volume")) volume = World.Preferences.GetFloat("Volume");
        audioSource.volume = volume;
        audioSource.priority = 256;
        audioSource.bus = AudioBus.Music; // the stored volume is a slider position, not a gain
    }

    protected override void Start() => PlayMenuClip();

    public void PlayMenuClip()
    {
        if (audioSource is null || clips.Length == 0) return;
        if (audioSource.isPlaying) audioSource.Stop();
        selectClip = 0;
        audioSource.clip = clips[0];
        _playback.Start();
    }

    public void FinishAudioClip()
    {
        if (audioSource is null) return;
        if (audioSource.isPlaying) audioSource.Stop();
        // Fewer than three clips cannot give a different level tune: keep the one there is.
        if (clips.Length < 2) return;
        int n;
        if (clips.Length == 2) n = 1;
        else
        {
            do n = World.Random.Range(1, clips.Length);
            while (n == selectClip);
        }
        selectClip = n;
        audioSource.clip = clips[n];
        _playback.Start();
    }

    [Bindable]
    public void SetVolume(float volume_)
    {
        volume = volume_;
        if (audioSource is not null) audioSource.volume = volume_;
    }

    public void SaveVolume()
    {
        World.Preferences.SetFloat("Volume", volume);
        World.Preferences.Save();
    }

    private bool Playback(int step, out Wait wait)
    {
        if (step == 0)
        {
            audioSource!.Play();
            float length = audioSource.clip?.length ?? 0f;
            wait = Wait.Seconds(length + 2f);
            return true;
        }
        wait = default;
        if (audioSource!.isPlaying) return false;
        if (World.CurrentSceneIndex != 0) FinishAudioClip();
        else PlayMenuClip();
        return false;
    }
}
