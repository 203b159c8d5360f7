/*
 * Waits for Jump, which arrives as an input callback, or Enter, which Update polls each frame;
 * both end in Begin, which asks the tagged scene manager for the first level.
 */
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The title of scene 0 until the full menu exists: Jump or Enter starts level 1.</summary>
public sealed class TitleScreen : Component
{
    public int firstLevel = 1;
    public Text? prompt;
    public float blinkSeconds = 0.6f;

    private PlayerContolols? _input;
    /// <summary>
    /// Starts true so that an Enter already held when the title appears must be released before it
    /// counts.
    /// </summary>
    private bool _enterWasDown = true;
    private bool _leaving;
    private float _blink;

    protected override void Awake()
    {
        _input = new PlayerContolols(World.Input);
        _input.Player.Jump.performed += _ => Begin();
    }

    protected override void OnEnable() => _input?.Enable();
    protected override void OnDisable() => _input?.Disable();

    protected override void Update()
    {
        bool enter = World.Input.Backend.IsKeyDown(Key.Enter) && !World.Input.Backend.IsKeyDown(Key.LeftAlt) && !World.Input.Backend.IsKeyDown(Key.RightAlt);
        if (enter && !_enterWasDown) Begin();
        _enterWasDown = enter;
        // Unscaled time keeps the prompt blinking even at time scale zero.
        _blink += Time.unscaledDeltaTime;
        if (prompt is not null && _blink >= blinkSeconds)
        {
            _blink = 0f;
            prompt.gameObject.SetActive(!prompt.gameObject.activeSelf);
        }
    }

    private void Begin()
    {
        if (_leaving) return;
        var scene = FindWithTag(Tags.SceneManager)?.GetComponent<Scene>();
        // With one scene, level 1 is refused (1 >= 1); _leaving stays false, so a later press
        // tries again.
        if (scene is null || firstLevel >= scene.scenes) return;
        _leaving = true;
        scene.GoTo(firstLevel);
    }
}
