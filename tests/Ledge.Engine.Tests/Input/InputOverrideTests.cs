/*
 * Checks that a layer of overrides, held by the InputSystem and written as short text, changes
 * which controls drive an action without touching the bindings in the asset. Tests parse a layer,
 * copy it into the system's Overrides, press controls on the scripted devices and read the action
 * after a frame. The text form and the re-arming of held buttons after a pause are covered as
 * well.
 */
using Ledge.Engine;

namespace Ledge.Engine.Tests.Input;

public class InputOverrideTests
{
    /// <summary>
    /// F, J and the pad's West button are bound to nothing here, so any response to them comes from
    /// an override. Space must stay the first of Fire's bindings, because a test reads its path by
    /// index 0.
    /// </summary>
    private const string Fixture = """
        {
          "name": "Fixture",
          "maps": [
            {
              "name": "Play",
              "actions": [
                { "name": "Steer", "type": "Value", "expectedControlType": "Axis" },
                { "name": "Fire", "type": "Button", "expectedControlType": "Button" }
              ],
              "bindings": [
                { "name": "Stick", "path": "1DAxis", "action": "Steer", "isComposite": true },
                { "name": "negative", "path": "<Gamepad>/leftStick/left", "groups": "Gamepad", "action": "Steer", "isPartOfComposite": true },
                { "name": "positive", "path": "<Gamepad>/leftStick/right", "groups": "Gamepad", "action": "Steer", "isPartOfComposite": true },
                { "name": "Keys", "path": "1DAxis", "action": "Steer", "isComposite": true },
                { "name": "negative", "path": "<Keyboard>/a", "groups": "Keyboard", "action": "Steer", "isPartOfComposite": true },
                { "name": "positive", "path": "<Keyboard>/d", "groups": "Keyboard", "action": "Steer", "isPartOfComposite": true },
                { "path": "<Keyboard>/space", "groups": "Keyboard", "action": "Fire" },
                { "path": "<Gamepad>/buttonSouth", "groups": "Gamepad", "action": "Fire" }
              ]
            }
          ]
        }
        """;

    private readonly HeadlessInput _devices = new();
    private readonly InputSystem _system;
    private readonly InputAction _steer, _fire;

    /// <summary>
    /// The frame after enabling reads the devices with nothing held, so the first press in a test
    /// is seen as a new one.
    /// </summary>
    public InputOverrideTests()
    {
        _system = new InputSystem(_devices);
        var asset = InputActionAsset.FromJson(_system, Fixture);
        _steer = asset.FindAction("Play/Steer")!;
        _fire = asset.FindAction("Play/Fire")!;
        asset.Enable();
        Frame();
    }

    private void Frame() => _system.Update(_system.CurrentTime + 0.016);

    /// <summary>
    /// Tells whether a press makes Fire perform. The release and frame beforehand make sure the
    /// press is a change from up to down; the flag is read before the closing release, because it
    /// lasts for one frame only.
    /// </summary>
    private bool Fires(Action<HeadlessInput> press)
    {
        _devices.ReleaseAll();
        Frame();
        press(_devices);
        Frame();
        bool performed = _fire.WasPerformedThisFrame();
        _devices.ReleaseAll();
        Frame();
        return performed;
    }

    // override, then: does Space fire, does F fire, does the pad's South fire, does its West fire
    [Theory]
    [InlineData("", true, false, true, false)]
    [InlineData("Play/Fire=F|", false, true, true, false)]
    [InlineData("Play/Fire=|West", true, false, false, true)]
    [InlineData("Play/Fire=F,Space|West", true, true, false, true)]
    [InlineData("Play/Other=F|West", true, false, true, false)]
    public void An_override_replaces_keys_or_the_pad_button_and_leaves_the_rest(string layer, bool space, bool f, bool south, bool west)
    {
        // The form is path=keys|pad button, and an empty side leaves that device's own binding in
        // place. "Play/Fire=F|" thus silences Space but keeps South, and "Play/Fire=|West" does
        // the reverse. An entry for an action that does not exist is accepted and changes nothing.
        _system.Overrides.CopyFrom(InputOverrides.Parse(layer));
        Assert.Equal(space, Fires(d => d.SetKey(Key.Space, true)));
        Assert.Equal(f, Fires(d => d.SetKey(Key.F, true)));
        Assert.Equal(south, Fires(d => d.SetButton(GamepadButton.South, true)));
        Assert.Equal(west, Fires(d => d.SetButton(GamepadButton.West, true)));
        // The stored bindings stay as they were written.
        Assert.Equal("<Keyboard>/space", _fire.bindings[0].path);
    }

    /// <summary>
    /// A third path segment picks one part of the composite. J now gives -1 and A gives 0, because
    /// new keys replace the old one rather than join it; D and the stick keep working as before.
    /// </summary>
    [Fact]
    public void One_side_of_an_axis_takes_new_keys_while_the_stick_and_the_other_side_stay()
    {
        _system.Overrides.CopyFrom(InputOverrides.Parse("Play/Steer/negative=J|"));
        Frame();
        _devices.SetKey(Key.J, true);
        Frame();
        Assert.Equal(-1f, _steer.ReadValue());
        _devices.ReleaseAll();
        _devices.SetKey(Key.A, true);
        Frame();
        Assert.Equal(0f, _steer.ReadValue());
        _devices.ReleaseAll();
        _devices.SetKey(Key.D, true);
        Frame();
        Assert.Equal(1f, _steer.ReadValue());
        _devices.ReleaseAll();
        _devices.SetAxis(GamepadAxis.LeftX, -0.7f);
        Frame();
        Assert.Equal(-0.7f, _steer.ReadValue(), 5);
    }

    /// <summary>
    /// The first half writes an entry with two keys and a button and one with a single key, and
    /// expects equal entries back. In the second half just one entry is left of five: the others
    /// hold three keys, nothing at all, an unknown button, or the key None.
    /// </summary>
    [Fact]
    public void The_text_form_reads_back_what_it_wrote_and_skips_what_it_cannot_read()
    {
        var o = new InputOverrides();
        o.Set("Play/Fire", new InputOverride(Key.F, Key.Digit1, GamepadButton.LeftShoulder));
        o.Set("Play/Steer/negative", new InputOverride(Key.J, Key.None, null));
        var back = InputOverrides.Parse(o.ToString());
        Assert.Equal(o.Entries, back.Entries);
        Assert.Equal(1, InputOverrides.Parse("Play/Fire=F|;Play/Fire=Q,W,E|;x=|;Play/Fire=|Nope;Play/Fire=None|").Count);
    }

    [Fact]
    public void While_paused_only_maps_that_run_while_paused_are_read_and_afterwards_held_buttons_wait_for_a_release()
    {
        _system.Paused = true;
        _devices.SetKey(Key.Space, true);
        Frame();
        Assert.False(_fire.WasPerformedThisFrame());
        _system.Paused = false;
        // Without this call the held Space would count as soon as the pause ends. Re-arming makes
        // each held button wait until it has been seen up, so two frames pass with no press and
        // only the second push performs.
        _system.RearmAll();
        Frame();
        Frame();
        Assert.False(_fire.IsPressed());
        _devices.SetKey(Key.Space, false);
        Frame();
        _devices.SetKey(Key.Space, true);
        Frame();
        Assert.True(_fire.WasPerformedThisFrame());
    }
}
