using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// A dialog partner's own animation: the flag "Talk" is set while the dialog on the same object is typing a part,
/// so the speaker moves its lips and hands as its words appear, and stands idle otherwise.
/// </summary>
public sealed class Speaker : Component
{
    public const string TalkFlag = "Talk";

    private Dialog? _dialog;
    private Animator? _anim;
    private bool _talking;

    protected override void Awake()
    {
        _dialog = GetComponent<Dialog>();
        _anim = GetComponent<Animator>();
    }

    protected override void Update()
    {
        var dm = _dialog?.dm;
        bool talking = dm is not null && ReferenceEquals(dm.dialogSelect, _dialog) && dm.dialogNumber > 0 && dm.writeText is not null;
        if (talking == _talking) return;
        _talking = talking;
        _anim?.SetBool(TalkFlag, talking);
    }
}
