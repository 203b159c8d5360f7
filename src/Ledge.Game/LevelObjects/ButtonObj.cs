using Ledge.Engine;

namespace Ledge.Game;

/// <summary>A pressure button: pressed while anything is on it, released when the last thing leaves, vanishes or is switched off.</summary>
public sealed class ButtonObj : Component
{
    public SpriteRenderer? body;
    public Sprite? downSprite;
    public Sprite? upSprite;
    public SoundSource? audioSource;
    /// <summary>The objects inside the trigger, each once.</summary>
    // With room: the first body onto the button would otherwise grow it in play.
    public List<GameObject> colliders = new(8);
    public bool down;
    private EventHook? onDown;
    private EventHook? onUp;

    public EventHook OnDown => onDown ??= new EventHook();
    public EventHook OnUp => onUp ??= new EventHook();

    protected override void Awake() => audioSource = GetComponent<SoundSource>();

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.gameObject;
        if (!colliders.Contains(obj)) colliders.Add(obj);
        CheckList();
    }

    protected override void OnTriggerExit(Collider other)
    {
        colliders.Remove(other.gameObject);
        CheckList();
    }

    private void CheckList()
    {
        if (down && colliders.Count == 0)
        {
            down = false;
            audioSource?.Play();
            if (body is not null) body.sprite = upSprite;
            onUp?.Invoke();
        }
        else if (!down && colliders.Count > 0)
        {
            down = true;
            audioSource?.Play();
            if (body is not null) body.sprite = downSprite;
            onDown?.Invoke();
        }
    }
}
