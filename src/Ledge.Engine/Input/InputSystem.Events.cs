namespace Ledge.Engine;

/// <summary>Something that changed a run without a device control: the window losing focus, an assist set.</summary>
public readonly record struct InputEvent(int Frame, string Name, string Value);

public sealed partial class InputSystem
{
    private readonly List<InputEvent> _posted = new(16);
    private readonly List<InputEvent> _delivering = new(16);

    /// <summary>
    /// Called for every event in the update after it was posted (or, in a replay, in the update of the frame it was
    /// recorded in), before any action is read.
    /// </summary>
    public event Action<InputEvent>? EventReceived;

    /// <summary>
    /// Posts an event for the next update. A recording keeps it with that update's frame; a replay ignores posts and
    /// delivers the recorded events instead, so a replayed run sees exactly what the recorded one saw.
    /// </summary>
    public void Post(string name, string value)
    {
        if (Backend is ReplayInput) return;
        _posted.Add(new InputEvent(0, name, value));
    }

    private void DeliverEvents()
    {
        _delivering.Clear();
        if (Backend is ReplayInput replay) replay.EventsOfLastFrame(_delivering);
        else if (_posted.Count > 0)
        {
            var recording = (Backend as InputRecorder)?.Recording;
            int frame = recording is null ? 0 : recording.Frames.Count - 1;
            for (int i = 0; i < _posted.Count; i++)
            {
                var e = _posted[i] with { Frame = frame };
                _delivering.Add(e);
                recording?.Events.Add(e);
            }
            _posted.Clear();
        }
        for (int i = 0; i < _delivering.Count; i++) EventReceived?.Invoke(_delivering[i]);
        _delivering.Clear();
    }
}
