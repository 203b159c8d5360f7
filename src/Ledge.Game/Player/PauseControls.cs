using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// The pause action ("Pause Controls", map "Pause"): P and the pad's Back / View / Select button. A description of its
/// own beside the player's, so the stored player description stays as it is; its map is read while paused.
/// </summary>
public sealed class PauseControls : InputActionsWrapper
{
    public const string Json = """
        {
          "name": "Pause Controls",
          "maps": [
            {
              "name": "Pause",
              "actions": [
                { "name": "Pause", "type": "Button", "expectedControlType": "Button" }
              ],
              "bindings": [
                { "name": "", "path": "<Keyboard>/p", "groups": "Keyboard", "action": "Pause", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "path": "<Gamepad>/select", "groups": "Gamepad", "action": "Pause", "isComposite": false, "isPartOfComposite": false }
              ]
            }
          ],
          "controlSchemes": [
            { "name": "Keyboard", "bindingGroup": "Keyboard", "devices": [ { "devicePath": "<Keyboard>", "isOptional": false } ] },
            { "name": "Gamepad", "bindingGroup": "Gamepad", "devices": [ { "devicePath": "<Gamepad>", "isOptional": false } ] }
          ]
        }
        """;

    public PauseControls(InputSystem input) : base(input, Json)
    {
        var map = asset.FindActionMap("Pause", throwIfNotFound: true)!;
        map.runsWhilePaused = true;
        Pause = map.FindAction("Pause", throwIfNotFound: true)!;
    }

    public InputAction Pause { get; }
}
