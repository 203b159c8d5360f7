/*
 * Tests the path from raw controls to action values and callbacks. A JSON description is loaded
 * into an InputSystem that reads a scripted HeadlessInput; a test then changes device state, calls
 * Frame, and checks what the actions report. A device change has no effect on an action until the
 * next Frame, while Disable acts at once. xUnit builds a new instance for each test case, so the
 * devices, system and asset held in the fields start fresh and no state leaks between cases.
 */
using Ledge.Engine;
using Ledge.Tests;

namespace Ledge.Engine.Tests.Input;

public class InputActionTests
{
    /// <summary>
    /// Steer has two 1DAxis composites, so stick and keys compete for one value; Fire has an analog
    /// half-axis and a key; Throttle has a lone half-axis. Order matters in the bindings list: a
    /// part belongs to the composite written before it, and a part without one is refused. F is
    /// bound to nothing, which the rebinding test depends on.
    /// </summary>
    private const string Fixture = """
        {
          "name": "Fixture",
          "maps": [
            {
              "name": "Play",
              "actions": [
                { "name": "Steer", "type": "Value", "expectedControlType": "Axis" },
                { "name": "Fire", "type": "Button", "expectedControlType": "Button" },
                { "name": "Throttle", "type": "Value", "expectedControlType": "Axis" }
              ],
              "bindings": [
                { "name": "Stick", "path": "1DAxis", "action": "Steer", "isComposite": true },
                { "name": "negative", "path": "<Gamepad>/leftStick/left", "groups": "Gamepad", "action": "Steer", "isPartOfComposite": true },
                { "name": "positive", "path": "<Gamepad>/leftStick/right", "groups": "Gamepad", "action": "Steer", "isPartOfComposite": true },
                { "name": "Keys", "path": "1DAxis", "action": "Steer", "isComposite": true },
                { "name": "negative", "path": "<Keyboard>/a", "groups": "Keyboard", "action": "Steer", "isPartOfComposite": true },
                { "name": "positive", "path": "<Keyboard>/d", "groups": "Keyboard", "action": "Steer", "isPartOfComposite": true },
                { "path": "<Gamepad>/rightStick/right", "groups": "Gamepad", "action": "Fire" },
                { "path": "<Keyboard>/space", "groups": "Keyboard", "action": "Fire" },
                { "path": "<Gamepad>/leftStick/up", "groups": "Gamepad", "action": "Throttle" }
              ]
            }
          ],
          "controlSchemes": [
            { "name": "Keyboard", "bindingGroup": "Keyboard", "devices": [ { "devicePath": "<Keyboard>", "isOptional": false } ] }
          ]
        }
        """;

    private readonly HeadlessInput _devices = new();
    private readonly InputSystem _system;
    private readonly InputActionAsset _asset;
    private readonly InputAction _steer, _fire, _throttle;

    /// <summary>
    /// Enables the asset and runs one frame with nothing held. Without that frame, a key pressed at
    /// the start of a test would already be down when the button is first read, and would not count
    /// as a new press.
    /// </summary>
    public InputActionTests()
    {
        _system = new InputSystem(_devices);
        _asset = InputActionAsset.FromJson(_system, Fixture);
        var map = _asset.FindActionMap("Play", throwIfNotFound: true)!;
        _steer = map["Steer"];
        _fire = map["Fire"];
        _throttle = map["Throttle"];
        _asset.Enable();
        Frame();
    }

    /// <summary>
    /// Steps time forward by 16 ms from the system's own clock, so time rises on each call. One
    /// call is also the span for which WasPerformedThisFrame stays true.
    /// </summary>
    private void Frame() => _system.Update(_system.CurrentTime + 0.016);

    /// <summary>
    /// The comparison has no tolerance, so even 0.04 must come back as exactly the same float: a
    /// dead zone, smoothing or rescaling on this path would fail it. The negative case goes through
    /// the composite's negative half and regains its sign there.
    /// </summary>
    [Theory]
    [InlineData(0.04f)]
    [InlineData(0.06f)]
    [InlineData(-0.06f)]
    [InlineData(0.999f)]
    public void Stick_values_pass_through_unchanged(float x)
    {
        _devices.SetAxis(GamepadAxis.LeftX, x);
        Frame();
        Assert.Equal(x, _steer.ReadValue());
    }

    /// <summary>
    /// Each composite is resolved first, then the results are compared by absolute value. In the
    /// first case the stick gives -0.3 and the keys give 1 - 0 = 1, so 1 is reported; in the
    /// second, -0.8 against -1 gives -1, where a sum would give -1.8.
    /// </summary>
    [Theory]
    [InlineData(-0.3f, true, false, 1f)]    // key beats a small stick push the other way
    [InlineData(-0.8f, false, true, -1f)]   // both left: the larger wins, never the sum
    [InlineData(0.5f, false, false, 0.5f)]
    [InlineData(0f, true, true, 0f)]        // A and D cancel inside their composite
    public void The_bound_control_of_largest_magnitude_wins(float stickX, bool d, bool a, float expected)
    {
        _devices.SetAxis(GamepadAxis.LeftX, stickX);
        _devices.SetKey(Key.D, d);
        _devices.SetKey(Key.A, a);
        Frame();
        Assert.Equal(expected, _steer.ReadValue(), 5);
    }

    /// <summary>
    /// Press and release use different thresholds, so a wavering push does not fire twice. 0.49 is
    /// too little and 0.6 performs; falling to 0.45 does not release, so the rise to 0.7 adds
    /// nothing; 0.2 does release, and 0.8 then performs a second time. The release point therefore
    /// lies below 0.45 and the press point above 0.49.
    /// </summary>
    [Fact]
    public void An_analog_button_performs_past_the_press_point_once_and_again_after_letting_go()
    {
        int performed = 0;
        _fire.performed += _ => performed++;
        float[] pushes = [0.3f, 0.49f, 0.6f, 0.9f, 0.45f, 0.7f, 0.2f, 0.8f, 0f];
        int[] after = [0, 0, 1, 1, 1, 1, 1, 2, 2];
        for (int i = 0; i < pushes.Length; i++)
        {
            _devices.SetAxis(GamepadAxis.RightX, pushes[i]);
            Frame();
            Assert.Equal(after[i], performed);
        }
    }

    /// <summary>
    /// One press sends started and performed within the same update, and canceled follows on the
    /// update that sees the release. The list collects all three callbacks, so it checks their
    /// order as well as their number.
    /// </summary>
    [Fact]
    public void A_button_sends_started_performed_and_canceled_in_order()
    {
        var phases = new List<InputActionPhase>();
        _fire.started += c => phases.Add(c.phase);
        _fire.performed += c => phases.Add(c.phase);
        _fire.canceled += c => phases.Add(c.phase);
        _devices.SetKey(Key.Space, true);
        Frame();
        Assert.True(_fire.IsPressed());
        Assert.True(_fire.WasPerformedThisFrame());
        // Nothing changes on the devices here, yet the per-frame flag must still drop while the
        // button stays down.
        Frame();
        Assert.False(_fire.WasPerformedThisFrame());
        _devices.SetKey(Key.Space, false);
        Frame();
        Assert.Equal([InputActionPhase.Started, InputActionPhase.Performed, InputActionPhase.Canceled], phases);
    }

    /// <summary>
    /// A button acts on the change from up to down, so one that is already down when its map is
    /// enabled is ignored until it has been seen up. Two frames run after enabling, to show that
    /// the press is not merely delayed by one.
    /// </summary>
    [Fact]
    public void A_button_held_while_enabling_counts_only_after_a_new_press()
    {
        _asset.Disable();
        _devices.SetKey(Key.Space, true);
        Frame();
        _asset.Enable();
        Frame();
        Frame();
        Assert.False(_fire.IsPressed());
        _devices.SetKey(Key.Space, false);
        Frame();
        _devices.SetKey(Key.Space, true);
        Frame();
        Assert.True(_fire.WasPerformedThisFrame());
    }

    /// <summary>
    /// The counterpart of the button rule: a value action reports a state, not a change, so a held
    /// D gives 1 on the first frame after enabling. While disabled it reads 0, although the key is
    /// down.
    /// </summary>
    [Fact]
    public void A_value_action_reports_its_held_value_right_after_enabling()
    {
        _asset.Disable();
        _devices.SetKey(Key.D, true);
        Frame();
        Assert.Equal(0f, _steer.ReadValue());
        _asset.Enable();
        Frame();
        Assert.Equal(1f, _steer.ReadValue());
    }

    /// <summary>
    /// Ending an action in progress is part of Disable itself: the canceled count is checked before
    /// another frame runs. The later switch from A to D must then raise no callback, and the value
    /// must be 0 rather than the last -1.
    /// </summary>
    [Fact]
    public void Disabling_cancels_an_action_in_progress_and_silences_it()
    {
        int canceled = 0, performed = 0;
        _steer.canceled += _ => canceled++;
        _steer.performed += _ => performed++;
        _devices.SetKey(Key.A, true);
        Frame();
        _asset.Disable();
        Assert.Equal((1, 1), (performed, canceled));
        _devices.SetKey(Key.A, false);
        _devices.SetKey(Key.D, true);
        Frame();
        Assert.Equal((1, 1), (performed, canceled));
        Assert.Equal(0f, _steer.ReadValue());
        Assert.Equal(InputActionPhase.Disabled, _steer.phase);
    }

    /// <summary>
    /// Disable is called from inside Update, while the system is still working through the actions.
    /// The update must finish without failing, and Steer must read 0 afterwards although D went
    /// down in the same frame.
    /// </summary>
    [Fact]
    public void A_handler_may_disable_the_description_mid_update()
    {
        _fire.performed += _ => _asset.Disable();
        _devices.SetKey(Key.Space, true);
        _devices.SetKey(Key.D, true);
        Frame();
        Assert.False(_asset.enabled);
        Assert.Equal(0f, _steer.ReadValue());
    }

    // Frames whose devices did not change skip the actions; these change an action's inputs without a device.
    [Fact]
    public void Held_controls_count_again_after_a_pause_a_rebinding_or_an_on_screen_press()
    {
        var log = new List<string>();
        _fire.started += c => log.Add("started");
        _fire.performed += c => log.Add("performed");
        _fire.canceled += c => log.Add("canceled");

        // The map does not run while paused, so Space leaves no trace. The second frame brings no
        // device change; the press is by then old news to the devices but still unseen by the
        // action.
        _system.Paused = true;
        _devices.SetKey(Key.Space, true);
        Frame();
        Frame();
        Assert.Empty(log);
        // Lifting the pause must make the actions evaluate again by itself, since the devices
        // report nothing new on this frame.
        _system.Paused = false;
        Frame();
        Assert.Equal(["started", "performed"], log);

        // Space is let go and F is held while F means nothing to Fire. The two frames let the
        // cancel pass and the devices settle before the log is emptied.
        _devices.SetKey(Key.Space, false);
        _devices.SetKey(Key.F, true);
        Frame();
        Frame();
        log.Clear();
        // The override puts F in place of Space. F is already down, so Fire must start on a frame
        // where just the binding has changed; clearing the override then cancels it, because F no
        // longer counts.
        _system.Overrides.CopyFrom(InputOverrides.Parse("Play/Fire=F|"));
        Frame();
        Assert.Equal(["started", "performed"], log);
        _system.Overrides.Clear();
        Frame();
        Assert.Equal(["started", "performed", "canceled"], log);

        log.Clear();
        Frame();
        // An on-screen press stays set until it is released, so Fire is still pressed two frames
        // later, while its performed flag lasts for one frame.
        _system.SetVirtualControl("<Keyboard>/space", 1f);
        Frame();
        Assert.Equal(["started", "performed"], log);
        Assert.True(_fire.WasPerformedThisFrame());
        Frame();
        Assert.False(_fire.WasPerformedThisFrame());
        Assert.True(_fire.IsPressed());
    }

    /// <summary>
    /// Setting runsWhilePaused on an enabled map counts a button that is already held, unlike
    /// enabling the map, which waits for a release. The change must also take effect without any
    /// new device input.
    /// </summary>
    [Fact]
    public void A_map_that_starts_running_while_paused_reads_what_is_already_held()
    {
        _system.Paused = true;
        _devices.SetKey(Key.Space, true);
        Frame();
        Frame();
        Assert.False(_fire.IsPressed());
        _fire.actionMap.runsWhilePaused = true;
        Frame();
        Assert.True(_fire.WasPerformedThisFrame());
    }

    /// <summary>
    /// Enabling again inside the handler must not make the held key look new. If it did, Fire would
    /// perform on each of the five frames instead of once. After a real release and press the count
    /// goes to 2, and the extra frame shows that it stays there.
    /// </summary>
    [Fact]
    public void A_map_enabled_again_by_its_own_handler_waits_for_the_held_button_to_be_let_go()
    {
        int performed = 0;
        _fire.performed += _ =>
        {
            performed++;
            _asset.Disable();
            _asset.Enable();
        };
        _devices.SetKey(Key.Space, true);
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(1, performed);
        _devices.SetKey(Key.Space, false);
        Frame();
        _devices.SetKey(Key.Space, true);
        Frame();
        Frame();
        Assert.Equal(2, performed);
    }

    /// <summary>
    /// Both sources feed the same control and the larger magnitude wins: 0.8 beats 0.5, and 0.5
    /// shows once the stick returns to 0. The virtual value lasts until it is released. A path that
    /// names no control is refused when it is set, not at the next frame.
    /// </summary>
    [Fact]
    public void The_on_screen_layer_merges_with_the_devices_by_magnitude()
    {
        _devices.SetAxis(GamepadAxis.LeftY, 0.8f);
        _system.SetVirtualControl("<Gamepad>/leftStick/up", 0.5f);
        Frame();
        Assert.Equal(0.8f, _throttle.ReadValue());
        _devices.SetAxis(GamepadAxis.LeftY, 0f);
        Frame();
        Assert.Equal(0.5f, _throttle.ReadValue());
        _system.ReleaseVirtualControl("<Gamepad>/leftStick/up");
        Frame();
        Assert.Equal(0f, _throttle.ReadValue());
        Assert.Throws<ArgumentException>(() => _system.SetVirtualControl("<Gamepad>/leftStick/sideways", 1f));
    }

    /// <summary>
    /// First the mask drops the stick at -1, so Steer reads 0 and then 1 from D. With the mask
    /// gone, the device list drops the keyboard instead, giving -1 although D is still held.
    /// </summary>
    [Fact]
    public void A_binding_mask_leaves_only_that_groups_bindings_live()
    {
        _asset.bindingMask = InputBinding.MaskByGroup("Keyboard");
        _devices.SetAxis(GamepadAxis.LeftX, -1f);
        Frame();
        Assert.Equal(0f, _steer.ReadValue());
        _devices.SetKey(Key.D, true);
        Frame();
        Assert.Equal(1f, _steer.ReadValue());

        _asset.bindingMask = null;
        _asset.devices = [InputDeviceKind.Gamepad];
        Frame();
        Assert.Equal(-1f, _steer.ReadValue());
        // Both sources are now live with equal magnitude, -1 and 1. The result is the stick's
        // value, whose composite comes first in the description; centring the stick then lets D
        // through.
        _asset.devices = null;
        Frame();
        Assert.Equal(-1f, _steer.ReadValue(), 5);
        _devices.SetAxis(GamepadAxis.LeftX, 0f);
        Frame();
        Assert.Equal(1f, _steer.ReadValue());
    }

    /// <summary>
    /// Ten frames run first, to keep one-time work out of the measured part. The loop presses Space
    /// on every third step and moves the stick between 0 and 6/7, so callbacks really are raised;
    /// the final check on calls keeps the zero from being met by a system that did nothing.
    /// </summary>
    [Fact]
    public void A_running_description_allocates_nothing_per_frame()
    {
        int calls = 0;
        _steer.performed += _ => calls++;
        _fire.performed += _ => calls++;
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                _devices.SetKey(Key.Space, i % 3 == 0);
                _devices.SetAxis(GamepadAxis.LeftX, (i % 7) / 7f);
                Frame();
            }
        }));
        Assert.True(calls > 0);
    }

    /// <summary>
    /// The flag chooses between an exception that quotes the missing name and a plain null. The
    /// form "map/action" must give the same object as the map's indexer, so handlers added through
    /// either one reach the same action.
    /// </summary>
    [Fact]
    public void Finding_a_missing_map_or_action_fails_with_its_name()
    {
        var e = Assert.Throws<ArgumentException>(() => _asset.FindActionMap("Menu", throwIfNotFound: true));
        Assert.Contains("\"Menu\"", e.Message);
        e = Assert.Throws<ArgumentException>(() => _asset.FindActionMap("Play")!.FindAction("Jump", throwIfNotFound: true));
        Assert.Contains("\"Jump\"", e.Message);
        Assert.Null(_asset.FindActionMap("Menu"));
        Assert.Same(_fire, _asset.FindAction("Play/Fire"));
    }

    /// <summary>
    /// Each description is broken in one place, and the message must contain the fragment that
    /// points to it. Action names are compared without regard to case, so "A" and "a" clash.
    /// Unknown fields are errors, so a misspelt key is reported instead of being silently ignored.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"x\", \"maps\": [ ", "not valid JSON")]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("{ \"maps\": [] }", "missing \"name\"")]
    [InlineData("{ \"name\": \"x\" }", "missing \"maps\"")]
    [InlineData("{ \"name\": \"x\", \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"Toggle\" } ], \"bindings\": [] } ] }", "neither Value nor Button")]
    [InlineData("{ \"name\": \"x\", \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"Button\" } ], \"bindings\": [ { \"path\": \"<Keyboard>/f13\", \"action\": \"A\" } ] } ] }", "unknown control path \"<Keyboard>/f13\"")]
    [InlineData("{ \"name\": \"x\", \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"Button\" } ], \"bindings\": [ { \"path\": \"<Keyboard>/a\", \"action\": \"B\" } ] } ] }", "no action \"B\"")]
    [InlineData("{ \"name\": \"x\", \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"Value\" } ], \"bindings\": [ { \"name\": \"negative\", \"path\": \"<Keyboard>/a\", \"action\": \"A\", \"isPartOfComposite\": true } ] } ] }", "no composite before it")]
    [InlineData("{ \"name\": \"x\", \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"Value\" } ], \"bindings\": [ { \"path\": \"2DVector\", \"action\": \"A\", \"isComposite\": true } ] } ] }", "only 1DAxis")]
    [InlineData("{ \"name\": \"x\", \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"Value\" }, { \"name\": \"a\", \"type\": \"Value\" } ], \"bindings\": [] } ] }", "two actions named")]
    [InlineData("{ \"name\": \"x\", \"maps\": [], \"controlSchemes\": [ { \"name\": \"S\", \"bindingGroup\": \"S\", \"devices\": [ { \"devicePath\": \"<Joystick>\" } ] } ] }", "unknown device")]
    [InlineData("{ \"name\": \"x\", \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"Button\", \"expectedControlTyp\": \"Button\" } ], \"bindings\": [] } ] }", "unknown field \"expectedControlTyp\"")]
    [InlineData("{ \"name\": \"x\", \"maps\": [], \"mapz\": [] }", "unknown field \"mapz\"")]
    public void A_malformed_description_fails_at_once_naming_the_fault(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => InputActionAsset.FromJson(_system, json));
        Assert.Contains(expected, e.Message);
    }
}
