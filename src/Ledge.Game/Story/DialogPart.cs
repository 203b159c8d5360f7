using Ledge.Engine;

namespace Ledge.Game;

/// <summary>One line of a dialog: its text colour (alpha 0 = not set) and the hook run when the dialog moves past it.</summary>
public sealed class DialogPart
{
    public Color color = Color.Clear;
    private EventHook? end;

    public EventHook End => end ??= new EventHook();

    /// <summary>Runs the part's end hook; a part with none makes no empty hook to run.</summary>
    internal void Ended() => end?.Invoke();
}
