using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The game-wide state: difficulty, speedrun flag, level being played and the chosen character template.</summary>
public sealed class GameStats : Component
{
    /// <summary>Declared here so its stored name is "GameStats+Difficulty"; the order is meaningful (less-than compares).</summary>
    public enum Difficulty { Easy = 0, Normal = 1, Advanced = 2, Hardcore = 3 }

    public Difficulty difficulty = Difficulty.Easy;
    public bool speedRun;
    public int selectLvl;
    public Template? selectPlayer;
    /// <summary>
    /// The last level was just finished for the first time on the difficulty played: the menu shows the ending and
    /// the credits once, then clears it. Kept for the run only, never saved.
    /// </summary>
    public bool endingDue;

    /// <summary>The skin every level uses until the skin chooser picks another.</summary>
    public const string DefaultPlayerTemplate = "players/hero";

    protected override void Awake() => selectPlayer ??= World.Content.GetTemplate(DefaultPlayerTemplate);

    protected override void Start()
    {
        var save = FindWithTag(Tags.Save)?.GetComponent<Save>();
        if (save is not null) difficulty = save.difficulty;
    }

    public void SetLvl()
    {
        var scene = FindWithTag(Tags.SceneManager)?.GetComponent<Scene>();
        if (scene is not null) selectLvl = scene.GetScene();
    }

    public void ChangeDifficulty(int id) => difficulty = (Difficulty)id;

    public void ChangeSkin(Template player) => selectPlayer = player;

    public void SetSpeedrun(bool on) => speedRun = on;
}
