using Ledge.Engine;

namespace Ledge.Desktop;

/// <summary>
/// Lets the tests make a real run fail on purpose, to see the crash report written and the notice shown:
/// LEDGE_CRASH_TEST=frame:N throws from a component in frame N, LEDGE_CRASH_TEST=tunes from the background synthesis.
/// </summary>
internal sealed class CrashTest(int frame) : Component
{
    public const string Variable = "LEDGE_CRASH_TEST";
    public const string Tunes = "tunes";

    private int _frames;

    public static void Arm(World world, string? setting)
    {
        if (setting is null || !setting.StartsWith("frame:", StringComparison.Ordinal)
            || !int.TryParse(setting.AsSpan(6), out int frame)) return;
        var holder = world.CreateObject("crash test");
        world.DontDestroyOnLoad(holder);
        holder.AddComponent(new CrashTest(frame));
    }

    // Already failed, so the run meets the fault on its first frame however busy the thread pool is.
    public static Task FailingTunes() => Task.FromException(new InvalidOperationException("crash test: a tune could not be made"));

    protected override void Update()
    {
        if (++_frames >= frame) throw new InvalidOperationException($"crash test: a component failed in frame {_frames}");
    }
}
