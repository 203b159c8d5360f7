using System.Globalization;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The dialog box on the HUD: offers, opens, types and closes dialogs.</summary>
public sealed class DialogManager : Component
{
    public const float SecondsPerCharacter = 0.035f;

    public bool isDialog;
    public Animator? anim;
    public Text? textName;
    public Text? text;
    public GameObject? dialogButton;
    public int dialogSelectCount;
    public int dialogNumber;
    public string dialogName = "";
    public Dialog? dialogSelect;
    public UI? gameCanvas;
    private Player? _player;
    public Color StandartColor = Color.White;
    public Routine? writeText;
    /// <summary>The typewriter's blip: the box's own sound source.</summary>
    public SoundSource? audioType;

    // "Dialog." + name + "." + number is built here, so a press makes no key string.
    private char[] _key = new char[64];

    public Player? player => _player;

    private readonly RoutinePool _typewriter;

    public DialogManager() => _typewriter = new RoutinePool(this, Type);

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        audioType = GetComponent<SoundSource>();
        gameCanvas = FindWithTag(Tags.GameCanvas)?.GetComponent<UI>();
    }

    protected override void Start() => _player = FindWithTag(Tags.Player)?.GetComponent<Player>();

    public void OpenDialogButton(bool open, Dialog? dialog)
    {
        if (dialog is not null)
        {
            dialogSelect = dialog;
            isDialog = open;
            dialogSelectCount = dialog.dialogParts.Length;
        }
        dialogButton?.SetActive(open);
        if (!open && dialog is null) isDialog = false;
    }

    /// <summary>Starts the selected dialog, or moves it on by one part.</summary>
    [Bindable]
    public void NextDialog()
    {
        if (dialogSelect is null) return;
        int count = dialogSelectCount;
        if (dialogNumber != 0 && dialogNumber <= dialogSelect.dialogParts.Length) dialogSelect.dialogParts[dialogNumber - 1].Ended();
        if (dialogNumber == 0)
        {
            _player?.SetDialoge(true);
            dialogName = dialogSelect.nameDialog;
            if (textName is not null) textName.text = SpeakerLabel(dialogName);
            gameCanvas?.InputButtonsSetActive(false);
            anim?.SetTrigger("Open");
            dialogSelect.SetActive(false);
        }
        int n = dialogNumber;
        dialogNumber += 1;
        if (n == count)
        {
            OpenDialogButton(false, null);
            anim?.SetTrigger("Close");
            dialogNumber = 0;
            dialogSelect.End();
            return;
        }
        if (writeText is not null) StopRoutine(writeText);
        text?.Clear();
        writeText = WriteTexe(World.Localization.Get(PartKey(dialogName, dialogNumber)));
        // An empty text ends inside StartRoutine, before the handle is stored.
        if (writeText.IsFinished) writeText = null;
        // Another zone may have become the selected dialog meanwhile: its parts can be fewer.
        if (text is not null && dialogNumber <= dialogSelect.dialogParts.Length)
        {
            var part = dialogSelect.dialogParts[dialogNumber - 1];
            text.color = part.color.a != 0f ? part.color : dialogSelect.StandartColor.a != 0f ? dialogSelect.StandartColor : StandartColor;
        }
    }

    /// <summary>The key of a speaker's shown name: the dialog's name is only an id, the reader sees the table's name.</summary>
    public static string SpeakerKeyOf(string name) => "Speaker." + name;

    // Each speaker's "Name:" in the language it was made in: made when a dialog loads, so opening one makes no text.
    private readonly Dictionary<string, (string Language, string Label)> _labels = new(StringComparer.Ordinal);

    /// <summary>
    /// Readies the box for <paramref name="dialog"/> as its level loads: the speaker's label made and the text made to
    /// hold the longest of its parts in any language, so that opening it and typing it make nothing in play.
    /// </summary>
    public void Prepare(Dialog dialog)
    {
        SpeakerLabel(dialog.nameDialog);
        if (text is null) return;
        var table = World.Localization;
        int longest = 0;
        foreach (var language in table.Languages)
            for (int n = 1; n <= dialog.dialogParts.Length; n++)
                if (table.TryGet(language, KeyOf(dialog.nameDialog, n), out var part)) longest = Math.Max(longest, part.Length);
        text.EnsureCapacity(longest);
    }

    /// <summary>What the box shows above a dialog's text: "Name:" in the current language, nothing for a nameless dialog.</summary>
    public string SpeakerLabel(string name)
    {
        if (name == " ") return "";
        var language = World.Localization.CurrentLanguage;
        if (_labels.TryGetValue(name, out var made) && made.Language == language) return made.Label;
        var label = SpeakerName(name) + ":";
        _labels[name] = (language, label);
        return label;
    }

    /// <summary>The speaker's name in the current language; the dialog's name itself when the table has none.</summary>
    public string SpeakerName(string name) => World.Localization.GetOr(SpeakerKeyOf(name), name);

    /// <summary>The localisation key of part <paramref name="number"/> (from 1) of the dialog <paramref name="name"/>.</summary>
    public static string KeyOf(string name, int number) => "Dialog." + name + "." + number.ToString(CultureInfo.InvariantCulture);

    private ReadOnlySpan<char> PartKey(string name, int number)
    {
        const string prefix = "Dialog.";
        int need = prefix.Length + name.Length + 12;
        if (_key.Length < need) _key = new char[need];
        var span = _key.AsSpan();
        prefix.CopyTo(span);
        int len = prefix.Length;
        name.CopyTo(span[len..]);
        len += name.Length;
        span[len++] = '.';
        number.TryFormat(span[len..], out int written, default, CultureInfo.InvariantCulture);
        return span[..(len + written)];
    }

    /// <summary>
    /// Starts typing the text one character every 0.035 s of game time; it is whole after length × 0.035 s.
    /// Each wait is measured to the character's own due time, not from the frame that ended the last one,
    /// so frames that overshoot a wait do not slow the typing down. Stop the last one first (one text types at a time).
    /// </summary>
    public Routine WriteTexe(string text_)
    {
        _typing = text_;
        return _typewriter.Start();
    }

    // The typewriter's text, its next character, that character's due time and the time per character.
    private string _typing = "";
    private int _typed;
    private double _due;
    private float _perCharacter;

    private bool Type(int step, out Wait wait)
    {
        if (step == 0)
        {
            text?.EnsureCapacity(_typing.Length);
            // The player's text speed: fast types at 2.5 times the pace, instant shows the whole part at once.
            _perCharacter = GameSettings.Of(World).TextSpeed switch
            {
                TextSpeed.Fast => SecondsPerCharacter * 0.4f,
                TextSpeed.Instant => 0f,
                _ => SecondsPerCharacter,
            };
            _due = Time.time;
            _typed = 0;
        }
        while (_typed < _typing.Length)
        {
            int i = _typed++;
            text?.Append(_typing[i]);
            // A blip on every other letter: speech-like, and never a buzz at the typing rate.
            if (i % 2 == 0 && !char.IsWhiteSpace(_typing[i])) audioType?.Play();
            _due += _perCharacter;
            double left = _due - Time.time;
            if (left > 0)
            {
                wait = Wait.Seconds((float)left);
                return true;
            }
        }
        writeText = null;
        wait = default;
        return false;
    }
}
