using Ledge.Engine;

namespace Ledge.Game;

/// <summary>Completes a game-services achievement from level data (an event hook passes its identifier).</summary>
public sealed class Achievement : Component
{
    public GooglePlayServices? gps;

    protected override void Awake()
    {
        gps = FindWithTag(Tags.GooglePlayServices)?.GetComponent<GooglePlayServices>();
    }

    /// <summary>Reports <paramref name="name"/> when signed in; signed out it does nothing (a level never starts a sign-in).</summary>
    [Bindable]
    public void Complete(string name)
    {
        if (gps is { active: true }) gps.CompleteAchievement(name);
    }
}
