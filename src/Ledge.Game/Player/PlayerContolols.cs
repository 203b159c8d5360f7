/*
 * Describes the player's controls as JSON and exposes each action as a typed property. The
 * constructor hands the JSON to the base wrapper and looks up the map and its actions once; the
 * Player property then gives a light view over those stored references. Player.Awake subscribes to
 * the performed events of the button actions through that view, and its update steps poll Move.
 * SetCallbacks is a second way to listen, where one object receives the events of the whole map.
 */
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// The player's actions ("New Controls", map "Player"): Move, Jump, Dialog, Menu, Retry. Keyboard and
/// gamepad bindings are all live at once; the HUD's touch controls reach the same actions as on-screen
/// controls. One instance per player character, on that world's input.
/// </summary>
public sealed class PlayerContolols : InputActionsWrapper
{
    /// <summary>
    /// The constructor and the scheme properties look up names from this text, so a rename here
    /// must be repeated there. Each "1DAxis" row heads the negative and positive rows that follow
    /// it, so their order matters. The four pairs make Move one signed value, which Player reads as
    /// left below -0.05 and right above 0.05. The "groups" of a binding must match a "bindingGroup"
    /// at the end.
    /// </summary>
    public const string Json = """
        {
          "name": "New Controls",
          "maps": [
            {
              "name": "Player",
              "actions": [
                { "name": "Move", "type": "Value", "expectedControlType": "Axis" },
                { "name": "Jump", "type": "Button", "expectedControlType": "Button" },
                { "name": "Dialog", "type": "Button", "expectedControlType": "Button" },
                { "name": "Menu", "type": "Button", "expectedControlType": "Button" },
                { "name": "Retry", "type": "Button", "expectedControlType": "Button" }
              ],
              "bindings": [
                { "name": "Left Stick", "path": "1DAxis", "groups": "", "action": "Move", "isComposite": true, "isPartOfComposite": false },
                { "name": "negative", "path": "<Gamepad>/leftStick/left", "groups": "Gamepad", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                { "name": "positive", "path": "<Gamepad>/leftStick/right", "groups": "Gamepad", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                { "name": "AD", "path": "1DAxis", "groups": "", "action": "Move", "isComposite": true, "isPartOfComposite": false },
                { "name": "negative", "path": "<Keyboard>/a", "groups": "Keyboard", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                { "name": "positive", "path": "<Keyboard>/d", "groups": "Keyboard", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                { "name": "Arrows", "path": "1DAxis", "groups": "", "action": "Move", "isComposite": true, "isPartOfComposite": false },
                { "name": "negative", "path": "<Keyboard>/leftArrow", "groups": "Keyboard", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                { "name": "positive", "path": "<Keyboard>/rightArrow", "groups": "Keyboard", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                { "name": "D-Pad", "path": "1DAxis", "groups": "", "action": "Move", "isComposite": true, "isPartOfComposite": false },
                { "name": "negative", "path": "<Gamepad>/dpad/left", "groups": "Gamepad", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                { "name": "positive", "path": "<Gamepad>/dpad/right", "groups": "Gamepad", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                { "name": "", "path": "<Keyboard>/w", "groups": "Keyboard", "action": "Jump", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "path": "<Keyboard>/upArrow", "groups": "Keyboard", "action": "Jump", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "path": "<Gamepad>/buttonSouth", "groups": "Gamepad", "action": "Jump", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "path": "<Gamepad>/buttonWest", "groups": "Gamepad", "action": "Dialog", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "path": "<Keyboard>/e", "groups": "Keyboard", "action": "Dialog", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "path": "<Keyboard>/escape", "groups": "Keyboard", "action": "Menu", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "path": "<Gamepad>/start", "groups": "Gamepad", "action": "Menu", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "path": "<Keyboard>/r", "groups": "Keyboard", "action": "Retry", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "path": "<Gamepad>/buttonNorth", "groups": "Gamepad", "action": "Retry", "isComposite": false, "isPartOfComposite": false }
              ]
            }
          ],
          "controlSchemes": [
            { "name": "Keyboard", "bindingGroup": "Keyboard", "devices": [ { "devicePath": "<Keyboard>", "isOptional": false } ] },
            { "name": "Gamepad", "bindingGroup": "Gamepad", "devices": [ { "devicePath": "<Gamepad>", "isOptional": false } ] }
          ]
        }
        """;

    private readonly InputActionMap m_Player;
    /// <summary>
    /// The listener registered last by SetCallbacks. It is kept on the class because PlayerActions
    /// is a struct made anew on each access and could not remember it.
    /// </summary>
    private IPlayerActions? m_PlayerActionsCallbackInterface;
    private readonly InputAction m_Player_Move;
    private readonly InputAction m_Player_Jump;
    private readonly InputAction m_Player_Dialog;
    private readonly InputAction m_Player_Menu;
    private readonly InputAction m_Player_Retry;
    /// <summary>
    /// Both scheme indices start at -1, which is no valid index, and go to Scheme by reference so
    /// that it can store what it finds.
    /// </summary>
    private int m_KeyboardSchemeIndex = -1;
    private int m_GamepadSchemeIndex = -1;

    public PlayerContolols(InputSystem input) : base(input, Json)
    {
        // Throwing on a missing name makes a mismatch with the JSON fail here, while the player is
        // being created, rather than at the first key press; it is also why the null-forgiving
        // marks hold.
        m_Player = asset.FindActionMap("Player", throwIfNotFound: true)!;
        m_Player_Move = m_Player.FindAction("Move", throwIfNotFound: true)!;
        m_Player_Jump = m_Player.FindAction("Jump", throwIfNotFound: true)!;
        m_Player_Dialog = m_Player.FindAction("Dialog", throwIfNotFound: true)!;
        m_Player_Menu = m_Player.FindAction("Menu", throwIfNotFound: true)!;
        m_Player_Retry = m_Player.FindAction("Retry", throwIfNotFound: true)!;
    }

    /// <summary>
    /// Makes a new struct on each access, which copies one reference and allocates nothing on the
    /// heap. Copies made from the same wrapper reach the same actions, so handlers added through
    /// one can be removed through another.
    /// </summary>
    public PlayerActions Player => new(this);

    /// <summary>
    /// The text must equal the scheme's "name" in the JSON, as it must for the gamepad below.
    /// </summary>
    public InputControlScheme KeyboardScheme => Scheme(ref m_KeyboardSchemeIndex, "Keyboard");

    public InputControlScheme GamepadScheme => Scheme(ref m_GamepadSchemeIndex, "Gamepad");

    /// <summary>The actions of the map "Player"; holds only its wrapper.</summary>
    public readonly struct PlayerActions
    {
        /// <summary>
        /// Null in a default-constructed PlayerActions, whose members would then throw; get the
        /// struct from the Player property instead.
        /// </summary>
        private readonly PlayerContolols m_Wrapper;

        public PlayerActions(PlayerContolols wrapper) { m_Wrapper = wrapper; }

        /// <summary>
        /// Player reads this as a number in both Update, for facing, and FixedUpdate, for speed;
        /// the four actions below are used there through their performed events.
        /// </summary>
        public InputAction Move => m_Wrapper.m_Player_Move;
        public InputAction Jump => m_Wrapper.m_Player_Jump;
        public InputAction Dialog => m_Wrapper.m_Player_Dialog;
        public InputAction Menu => m_Wrapper.m_Player_Menu;
        public InputAction Retry => m_Wrapper.m_Player_Retry;
        public InputActionMap Get() => m_Wrapper.m_Player;
        /// <summary>
        /// Switches this one map. Player.OnEnable and OnDisable call Enable and Disable on the
        /// wrapper object instead.
        /// </summary>
        public void Enable() => Get().Enable();
        public void Disable() => Get().Disable();
        public bool enabled => Get().enabled;

        /// <summary>
        /// Lets the struct be passed wherever an InputActionMap is expected.
        /// </summary>
        public static implicit operator InputActionMap(PlayerActions set) => set.Get();

        /// <summary>
        /// Makes the given object the map's only callback listener, replacing the previous one;
        /// null just removes it. Passing the same object twice does not double its calls, since it
        /// is unsubscribed first. Handlers added directly to an action's events, such as those from
        /// Player.Awake, are not touched.
        /// </summary>
        public void SetCallbacks(IPlayerActions? instance)
        {
            // Must run before the field is overwritten, because the field is what tells whom to
            // unsubscribe.
            if (m_Wrapper.m_PlayerActionsCallbackInterface is { } old)
            {
                // Removal works without stored delegates, as two delegates for the same method on
                // the same object compare equal. These lines must mirror the ones below exactly:
                // an event subscribed there but missing here would keep calling the old listener.
                Move.started -= old.OnMove; Move.performed -= old.OnMove; Move.canceled -= old.OnMove;
                Jump.started -= old.OnJump; Jump.performed -= old.OnJump; Jump.canceled -= old.OnJump;
                Dialog.started -= old.OnDialog; Dialog.performed -= old.OnDialog; Dialog.canceled -= old.OnDialog;
                Menu.started -= old.OnMenu; Menu.performed -= old.OnMenu; Menu.canceled -= old.OnMenu;
                Retry.started -= old.OnRetry; Retry.performed -= old.OnRetry; Retry.canceled -= old.OnRetry;
            }
            m_Wrapper.m_PlayerActionsCallbackInterface = instance;
            if (instance is not null)
            {
                // One method serves started, performed and canceled, so a handler meant to act
                // once per press has to tell the phases apart by its context.
                Move.started += instance.OnMove; Move.performed += instance.OnMove; Move.canceled += instance.OnMove;
                Jump.started += instance.OnJump; Jump.performed += instance.OnJump; Jump.canceled += instance.OnJump;
                Dialog.started += instance.OnDialog; Dialog.performed += instance.OnDialog; Dialog.canceled += instance.OnDialog;
                Menu.started += instance.OnMenu; Menu.performed += instance.OnMenu; Menu.canceled += instance.OnMenu;
                Retry.started += instance.OnRetry; Retry.performed += instance.OnRetry; Retry.canceled += instance.OnRetry;
            }
        }
    }

    /// <summary>
    /// Implemented by an object that wants every action of the map through SetCallbacks. A new
    /// action needs a method here, a line in both halves of SetCallbacks, a property in
    /// PlayerActions, a field with its lookup in the constructor, and its entries in the JSON.
    /// </summary>
    public interface IPlayerActions
    {
        void OnMove(CallbackContext context);
        void OnJump(CallbackContext context);
        void OnDialog(CallbackContext context);
        void OnMenu(CallbackContext context);
        void OnRetry(CallbackContext context);
    }
}
