using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// The ending: once the menu has loaded after the last level was just finished on a difficulty, a few slides and
/// then a credits roll, shown once. The dialog key (E) or jump moves on a slide and ends the roll; the slides also
/// move on by themselves. The menu's own input waits meanwhile.
/// </summary>
public sealed class Ending : Component
{
    public Window? window;
    public GameObject[] slides = Array.Empty<GameObject>();
    /// <summary>The roll; it rises from under the bottom edge until it has left over the top.</summary>
    public UiRect? credits;
    public float slideSeconds = 8f;
    /// <summary>Reference pixels per second.</summary>
    public float creditsSpeed = 70f;

    private UIMenu? _menu;
    private GameStats? _stats;
    private PlayerContolols? _input;
    private bool _showing, _next;
    private int _slide;
    private float _shownFor;

    public bool showing => _showing;

    protected override void Awake()
    {
        _input = new PlayerContolols(World.Input);
        _input.Player.Dialog.performed += _ => _next = true;
        _input.Player.Jump.performed += _ => _next = true;
    }

    protected override void Start()
    {
        _menu = FindWithTag(Tags.GameCanvas)?.GetComponent<UIMenu>();
        _stats = FindWithTag(Tags.GameStats)?.GetComponent<GameStats>();
    }

    protected override void OnDestroy() => _input?.Dispose();

    protected override void Update()
    {
        if (!_showing)
        {
            if (_stats is { endingDue: true } && _menu is { active: true }) Begin();
            return;
        }
        _shownFor += Time.deltaTime;
        bool next = _next;
        _next = false;
        if (_slide < slides.Length)
        {
            if (next || _shownFor >= slideSeconds) Show(_slide + 1);
            return;
        }
        if (credits is null) { End(); return; }
        credits.position = new Vector2(credits.position.X, credits.position.Y - creditsSpeed * Time.deltaTime);
        if (next || -credits.position.Y > UiSystem.ReferenceHeight + credits.size.Y) End();
    }

    private void Begin()
    {
        _stats!.endingDue = false;
        _showing = true;
        _next = false;
        window?.Open();
        World.GetService<UiSystem>().inputBlocked = true;
        _input?.Enable();
        Show(0);
    }

    /// <summary>Slide <paramref name="index"/>, or the roll once past the last slide.</summary>
    private void Show(int index)
    {
        _slide = index;
        _shownFor = 0f;
        for (int i = 0; i < slides.Length; i++) slides[i].SetActive(i == index);
        if (credits is not null)
        {
            credits.gameObject.SetActive(index >= slides.Length);
            credits.position = new Vector2(credits.position.X, 0f);
        }
    }

    private void End()
    {
        _showing = false;
        _input?.Disable();
        window?.Close();
        World.GetService<UiSystem>().inputBlocked = false;
    }
}
