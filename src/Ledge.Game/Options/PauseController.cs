using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>
/// Pausing a level: the pause action (P, the pad's Back / View / Select), the window losing focus and the pad in use
/// being unplugged. Refused in the menu, during the finish and while a scene change runs. Pauses that do not come from
/// a control arrive as input events, so a recording replays them; the assists' changes arrive the same way.
/// </summary>
public sealed class PauseController : IWorldService, IAfterInput
{
    /// <summary>The event a host posts when the window loses focus.</summary>
    public const string FocusLostEvent = "pause.focus";

    private readonly World _world;
    private readonly ILogger _log;
    private readonly PauseControls _controls;
    private bool _pressed;
    private bool _padConnected;
    private bool _padUsedLast;
    private bool _wantPause;
    private GameSettings? _settings;

    public PauseController(World world)
    {
        _world = world;
        _log = world.Logger(nameof(PauseController));
        _controls = new PauseControls(world.Input);
        _controls.Pause.performed += _ => _pressed = true;
        _controls.Enable();
        world.Input.EventReceived += OnEvent;
        // A scene change ends any pause: the new scene starts running.
        world.SceneLoaded += _ => Resume();
    }

    public static PauseController Of(World world) => world.GetService<PauseController>();

    public PauseControls Controls => _controls;

    public bool Paused => _world.Paused;

    private void OnEvent(InputEvent e)
    {
        if (e.Name == FocusLostEvent) _wantPause = true;
        else GameSettings.Of(_world).ApplyEvent(e);
    }

    public void AfterInput()
    {
        var input = _world.Input.Backend;
        bool pad = input.GamepadConnected;
        // The pad in use: the device pressed last before it went was the pad.
        if (_padConnected && !pad && _padUsedLast) { _wantPause = true; _log.LogInformation("The pad was unplugged: pausing."); }
        _padConnected = pad;
        _padUsedLast = _world.Input.LastDevice == InputDevice.Gamepad;

        if (_pressed)
        {
            _pressed = false;
            if (_world.Paused) OptionsScreen.Of(_world).PausePressed();
            else _wantPause = true;
        }
        if (_wantPause)
        {
            _wantPause = false;
            TryPause();
        }
        if (!_world.Paused) _world.Time.timeScale = _world.CurrentSceneIndex > 0 ? (_settings ??= GameSettings.Of(_world)).TimeScale : 1f;
    }

    /// <summary>Pauses the level when pausing is allowed now; true when the world is paused afterwards.</summary>
    public bool TryPause()
    {
        if (_world.Paused) return true;
        if (!CanPause()) return false;
        _world.Paused = true;
        OptionsScreen.Of(_world).OpenPause();
        return true;
    }

    /// <summary>Gives control back at once; nothing held during the pause acts.</summary>
    public void Resume()
    {
        if (!_world.Paused) return;
        _world.Paused = false;
        OptionsScreen.Of(_world).CloseAll();
    }

    /// <summary>In a level, with its player, and neither at the finish nor leaving.</summary>
    public bool CanPause()
    {
        if (_world.CurrentSceneIndex <= 0 || _world.SceneLoadPending) return false;
        var player = _world.FindWithTag(Tags.Player)?.GetComponent<Player>();
        if (player is null || player.finished) return false;
        var hud = _world.FindWithTag(Tags.GameCanvas)?.GetComponent<UI>();
        return hud is not { leaving: true };
    }
}
