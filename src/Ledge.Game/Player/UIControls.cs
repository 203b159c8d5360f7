/*
 * Builds the menu's input asset from embedded JSON, looks up its single map and action once in the
 * constructor, and hands them out through a small struct view. Callers go through UI to read the
 * action, switch the map on or off, or register a receiver with SetCallbacks. The registered
 * receiver is stored in the wrapper, not in the struct, so all views of one instance share it.
 * Registering does not enable the map; that takes a separate Enable call.
 */
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// The main menu's actions ("UI Controls", map "UI"): Scroll, positive with the right stick pushed left.
/// One instance per main-menu load, on that world's input.
/// </summary>
public sealed class UIControls : InputActionsWrapper
{
    /// <summary>
    /// The map name "UI" and action name "Scroll" must match the constructor's lookups, or
    /// construction throws.
    /// </summary>
    public const string Json = """
        {
          "name": "UI Controls",
          "maps": [
            {
              "name": "UI",
              "actions": [
                { "name": "Scroll", "type": "Value", "expectedControlType": "Axis" }
              ],
              "bindings": [
                { "name": "Right Stick", "path": "1DAxis", "groups": "", "action": "Scroll", "isComposite": true, "isPartOfComposite": false },
                { "name": "positive", "path": "<Gamepad>/rightStick/left", "groups": "", "action": "Scroll", "isComposite": false, "isPartOfComposite": true },
                { "name": "negative", "path": "<Gamepad>/rightStick/right", "groups": "", "action": "Scroll", "isComposite": false, "isPartOfComposite": true }
              ]
            }
          ],
          "controlSchemes": [
            { "name": "Gamepad", "bindingGroup": "Gamepad", "devices": [ { "devicePath": "<Gamepad>", "isOptional": false } ] }
          ]
        }
        """;

    private readonly InputActionMap m_UI;
    private IUIActions? m_UIActionsCallbackInterface;
    private readonly InputAction m_UI_Scroll;
    /// <summary>
    /// Starts at -1, which is no valid index, and goes by ref to Scheme.
    /// </summary>
    private int m_GamepadSchemeIndex = -1;

    public UIControls(InputSystem input) : base(input, Json)
    {
        m_UI = asset.FindActionMap("UI", throwIfNotFound: true)!;
        m_UI_Scroll = m_UI.FindAction("Scroll", throwIfNotFound: true)!;
    }

    public UIActions UI => new(this);

    public InputControlScheme GamepadScheme => Scheme(ref m_GamepadSchemeIndex, "Gamepad");

    /// <summary>The actions of the map "UI"; holds only its wrapper.</summary>
    public readonly struct UIActions
    {
        private readonly UIControls m_Wrapper;

        public UIActions(UIControls wrapper) { m_Wrapper = wrapper; }

        public InputAction Scroll => m_Wrapper.m_UI_Scroll;
        public InputActionMap Get() => m_Wrapper.m_UI;
        public void Enable() => Get().Enable();
        public void Disable() => Get().Disable();
        public bool enabled => Get().enabled;

        public static implicit operator InputActionMap(UIActions set) => set.Get();

        /// <summary>
        /// Replaces the receiver instead of adding one: the old handlers come off first, so passing
        /// the same receiver twice still leaves one subscription per event, and null only detaches.
        /// </summary>
        public void SetCallbacks(IUIActions? instance)
        {
            if (m_Wrapper.m_UIActionsCallbackInterface is { } old)
            {
                Scroll.started -= old.OnScroll; Scroll.performed -= old.OnScroll; Scroll.canceled -= old.OnScroll;
            }
            m_Wrapper.m_UIActionsCallbackInterface = instance;
            if (instance is not null)
            {
                // All three phases reach the same method, so a receiver must tell them apart by
                // the context.
                Scroll.started += instance.OnScroll; Scroll.performed += instance.OnScroll; Scroll.canceled += instance.OnScroll;
            }
        }
    }

    public interface IUIActions
    {
        void OnScroll(CallbackContext context);
    }
}
