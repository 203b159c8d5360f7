/*
 * Checks the input descriptions, PlayerContolols and UIControls, against a bare world fed by a
 * headless input device, with no level loaded. Each test sets device state and then steps the
 * world, because the actions are read after a frame has passed. The tables pair controls with the
 * actions they must drive; the other tests cover combined controls, disabled descriptions,
 * on-screen buttons and callback sets. The device and the world are built anew for each test, so
 * nothing stays pressed from one to the next.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.PlayerCharacter;

public class InputDescriptionTests
{
    private readonly HeadlessInput _input = new();
    private readonly World _world;

    public InputDescriptionTests()
    {
        // The world is built around the test's own device, so a value set on _input reaches the
        // descriptions made from _world.Input.
        _world = new World(new WorldOptions { Input = _input });
        _world.Step(0.016f);
    }

    private void Frame() => _world.Step(0.016f);

    // A control of the tables, as the device drives it: a key, a gamepad button or a stick axis.
    private void Drive(string control, bool on)
    {
        // Stick directions are matched first, as they are no enum names. Other names are tried as
        // a key and then as a gamepad button, and a name that is neither makes Enum.Parse throw.
        // Both directions of a stick share one axis, so releasing either centres it.
        switch (control)
        {
            case "leftStick/left": _input.SetAxis(GamepadAxis.LeftX, on ? -1f : 0f); break;
            case "leftStick/right": _input.SetAxis(GamepadAxis.LeftX, on ? 1f : 0f); break;
            case "rightStick/left": _input.SetAxis(GamepadAxis.RightX, on ? -1f : 0f); break;
            case "rightStick/right": _input.SetAxis(GamepadAxis.RightX, on ? 1f : 0f); break;
            default:
                if (Enum.TryParse(control, out Key key)) _input.SetKey(key, on);
                else _input.SetButton(Enum.Parse<GamepadButton>(control), on);
                break;
        }
    }

    /// <summary>
    /// The control and the value Move must read while it is fully pressed: -1 for left and 1 for
    /// right.
    /// </summary>
    public static TheoryData<string, float> MoveBindings => new()
    {
        { "leftStick/left", -1f }, { "leftStick/right", 1f },
        { "A", -1f }, { "D", 1f },
        { "LeftArrow", -1f }, { "RightArrow", 1f },
        { "DpadLeft", -1f }, { "DpadRight", 1f },
    };

    [Theory]
    [MemberData(nameof(MoveBindings))]
    public void Every_move_binding_drives_move(string control, float expected)
    {
        var controls = new PlayerContolols(_world.Input);
        controls.Enable();
        // One idle frame runs after enabling, so the control goes down as a fresh change.
        Frame();
        Drive(control, true);
        Frame();
        Assert.Equal(expected, controls.Player.Move.ReadValue(), 5);
        // Letting go must bring Move back to exactly 0, which shows that no value sticks after the
        // release.
        Drive(control, false);
        Frame();
        Assert.Equal(0f, controls.Player.Move.ReadValue());
    }

    /// <summary>
    /// The action's name and one control that performs it. A control belongs to a single action
    /// here, and the test below relies on that.
    /// </summary>
    public static TheoryData<string, string> ButtonBindings => new()
    {
        { "Jump", "W" }, { "Jump", "UpArrow" }, { "Jump", "South" },
        { "Dialog", "West" }, { "Dialog", "E" },
        { "Menu", "Escape" }, { "Menu", "Start" },
        { "Retry", "R" }, { "Retry", "North" },
    };

    [Theory]
    [MemberData(nameof(ButtonBindings))]
    public void Every_button_binding_performs_its_action_and_no_other(string action, string control)
    {
        var controls = new PlayerContolols(_world.Input);
        controls.Enable();
        Frame();
        Drive(control, true);
        Frame();
        // All actions are checked, Move included, so a control bound to a second action by mistake
        // fails as well.
        foreach (var a in controls)
            Assert.Equal(a.name == action, a.WasPerformedThisFrame());
    }

    [Fact]
    public void A_held_jump_performs_once_per_press()
    {
        var controls = new PlayerContolols(_world.Input);
        int jumps = 0;
        controls.Player.Jump.performed += _ => jumps++;
        controls.Enable();
        Frame();
        _input.SetKey(Key.W, true);
        // Thirty frames with the key down must count as one press. The frame after the release is
        // needed for the next press to be seen as new.
        for (int i = 0; i < 30; i++) Frame();
        Assert.Equal(1, jumps);
        _input.SetKey(Key.W, false);
        Frame();
        _input.SetKey(Key.W, true);
        Frame();
        Assert.Equal(2, jumps);
    }

    [Fact]
    public void A_and_left_arrow_together_give_minus_one_and_left_with_right_keys_gives_zero()
    {
        var controls = new PlayerContolols(_world.Input);
        controls.Enable();
        _input.SetKey(Key.A, true);
        _input.SetKey(Key.LeftArrow, true);
        Frame();
        // Two controls for the same direction do not add up to -2.
        Assert.Equal(-1f, controls.Player.Move.ReadValue());
        // A stays down while LeftArrow gives way to D, so left and right now cancel out.
        _input.SetKey(Key.LeftArrow, false);
        _input.SetKey(Key.D, true);
        Frame();
        Assert.Equal(0f, controls.Player.Move.ReadValue());
    }

    /// <summary>
    /// Scroll is the stick's X with its sign turned: -0.3 reads as 0.3, with the size unchanged.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(-0.3f, 0.3f)]
    [InlineData(0.7f, -0.7f)]
    public void Scroll_is_positive_with_the_right_stick_pushed_left(float stickX, float expected)
    {
        var ui = new UIControls(_world.Input);
        ui.Enable();
        _input.SetAxis(GamepadAxis.RightX, stickX);
        Frame();
        Assert.Equal(expected, ui.UI.Scroll.ReadValue(), 5);
    }

    [Fact]
    public void Menu_and_retry_perform_whatever_else_is_held()
    {
        var controls = new PlayerContolols(_world.Input);
        int menu = 0, retry = 0;
        controls.Player.Menu.performed += _ => menu++;
        controls.Player.Retry.performed += _ => retry++;
        controls.Enable();
        // A jump key, a move key and a dialog button are already down a frame before Escape and
        // North, so the two actions must perform despite them.
        _input.SetKey(Key.W, true);
        _input.SetKey(Key.A, true);
        _input.SetButton(GamepadButton.West, true);
        Frame();
        _input.SetKey(Key.Escape, true);
        _input.SetButton(GamepadButton.North, true);
        Frame();
        Assert.Equal((1, 1), (menu, retry));
    }

    [Fact]
    public void A_disabled_description_reports_nothing()
    {
        var controls = new PlayerContolols(_world.Input);
        int performed = 0;
        // The callbacks are attached but Enable is never called, so neither the events nor the
        // polled values may show the keys pressed below.
        foreach (var a in controls) a.performed += _ => performed++;
        Frame();
        _input.SetKey(Key.D, true);
        _input.SetKey(Key.W, true);
        Frame();
        Assert.Equal(0, performed);
        Assert.Equal(0f, controls.Player.Move.ReadValue());
        Assert.False(controls.Player.Jump.IsPressed());
        Assert.False(controls.asset.enabled);
    }

    [Fact]
    public void On_screen_controls_feed_move_and_jump()
    {
        var controls = new PlayerContolols(_world.Input);
        controls.Enable();
        var hud = _world.CreateObject("HUD");
        var left = hud.AddComponent<OnScreenAxisButton>();
        // The on-screen controls act through gamepad paths, the same stick direction and south
        // button that the tables bind to Move and Jump.
        left.controlPath = "<Gamepad>/leftStick/left";
        var jump = hud.AddComponent<OnScreenButton>();
        jump.controlPath = "<Gamepad>/buttonSouth";
        Frame();
        left.Press();
        jump.Press();
        Frame();
        Assert.Equal(-1f, controls.Player.Move.ReadValue());
        Assert.True(controls.Player.Jump.WasPerformedThisFrame());
        // Neither control is released by hand: switching their object off while they are pressed
        // must let go of both.
        hud.SetActive(false);
        Frame();
        Assert.Equal(0f, controls.Player.Move.ReadValue());
        Assert.False(controls.Player.Jump.IsPressed());
    }

    [Fact]
    public void Wrappers_expose_the_stored_schemes_and_forward_to_the_description()
    {
        var controls = new PlayerContolols(_world.Input);
        Assert.Equal("New Controls", controls.asset.name);
        // Enumerating the wrapper gives the actions in this order, so moving one in the
        // description breaks the check.
        Assert.Equal(["Move", "Jump", "Dialog", "Menu", "Retry"], controls.Select(a => a.name));
        // The two tables above list 17 controls, so the map's 21 bindings hold four entries beyond
        // those.
        Assert.Equal(21, controls.Player.Get().bindings.Count);
        Assert.Equal("Keyboard", controls.KeyboardScheme.bindingGroup);
        Assert.Equal("<Gamepad>", controls.GamepadScheme.deviceRequirements.Single().controlPath);
        Assert.False(controls.GamepadScheme.deviceRequirements.Single().isOptional);
        Assert.True(controls.Contains(controls.Player.Retry));
        // Converting the wrapper's Player part gives the map itself and not a copy, so changes
        // made through either are seen by both.
        Assert.Same(controls.Player.Get(), (InputActionMap)controls.Player);

        var ui = new UIControls(_world.Input);
        Assert.Equal("UI Controls", ui.asset.name);
        Assert.Equal("Gamepad", ui.GamepadScheme.name);
        Assert.False(ui.Contains(controls.Player.Move));
        Assert.All(ui.UI.Get().bindings, b => Assert.Equal("", b.groups));
    }

    /// <summary>
    /// Logs each callback as the action's name and its phase, so that order and number can be
    /// compared at once.
    /// </summary>
    private sealed class Recorder : PlayerContolols.IPlayerActions
    {
        public readonly List<string> Calls = new();
        public void OnMove(CallbackContext c) => Calls.Add("Move " + c.phase);
        public void OnJump(CallbackContext c) => Calls.Add("Jump " + c.phase);
        public void OnDialog(CallbackContext c) => Calls.Add("Dialog " + c.phase);
        public void OnMenu(CallbackContext c) => Calls.Add("Menu " + c.phase);
        public void OnRetry(CallbackContext c) => Calls.Add("Retry " + c.phase);
    }

    [Fact]
    public void Set_callbacks_replaces_the_previous_set_on_all_three_notifications()
    {
        var controls = new PlayerContolols(_world.Input);
        var first = new Recorder();
        var second = new Recorder();
        controls.Player.SetCallbacks(first);
        controls.Player.SetCallbacks(second);
        controls.Enable();
        Frame();
        // E drives Dialog. The press gives Started and Performed, the release Canceled, so one tap
        // covers all three notifications.
        _input.SetKey(Key.E, true);
        Frame();
        _input.SetKey(Key.E, false);
        Frame();
        Assert.Empty(first.Calls);
        Assert.Equal(["Dialog Started", "Dialog Performed", "Dialog Canceled"], second.Calls);
        // Passing null removes the current set without a new one, so the next press leaves the log
        // at three entries.
        controls.Player.SetCallbacks(null);
        _input.SetKey(Key.E, true);
        Frame();
        Assert.Equal(3, second.Calls.Count);
    }
}
