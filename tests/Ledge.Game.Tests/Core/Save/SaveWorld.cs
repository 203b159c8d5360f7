using Ledge.Engine;
using Microsoft.Extensions.Logging;
using Ledge.Tests;

namespace Ledge.Game.Tests.Core.SaveStore;

/// <summary>The store as the bootstrap makes it: a navigator, game state and the store, in a world whose data folder is a temp folder.</summary>
internal sealed class SaveWorld : IDisposable
{
    private sealed class Factory(LineLogger log) : ILoggerFactory
    {
        public void AddProvider(ILoggerProvider provider) { }
        public ILogger CreateLogger(string categoryName) => categoryName == "Save" ? log : Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
        public void Dispose() { }
    }

    public readonly Scratch Dir;
    public readonly LineLogger Log = new();
    public readonly World World;
    public readonly GameStats Stats;
    public readonly Save Save;
    private readonly bool _ownsDir;

    public SaveWorld(int scenes = 12, Scratch? dir = null, bool savingDisabled = false, string? dataDirectory = null)
    {
        _ownsDir = dir is null;
        Dir = dir ?? new Scratch();
        World = new World(new WorldOptions
        {
            DataDirectory = dataDirectory ?? Dir.Path, ConfigDirectory = Dir.Path + "/config", LoggerFactory = new Factory(Log),
            SavingDisabled = savingDisabled,
        });
        var nav = World.CreateObject("SceneManager");
        nav.tag = Tags.SceneManager;
        nav.AddComponent<Scene>().scenes = scenes;
        var stats = World.CreateObject("GameStats");
        stats.tag = Tags.GameStats;
        Stats = stats.AddComponent<GameStats>();
        var save = World.CreateObject("SaveManager");
        save.tag = Tags.Save;
        Save = save.AddComponent<Save>();
        World.Step(0f);
    }

    public SaveData ReadFile() => SaveDataReader.Read(Dir.SaveFile);

    public void Dispose() { if (_ownsDir) Dir.Dispose(); }
}
