namespace Ledge.Bench;

/// <summary>Headless frames per second of a level with the character running and jumping, and bytes allocated per frame.</summary>
public static class FrameBenchmark
{
    public static void Run(TextWriter output, string[] args)
    {
        output.WriteLine("frames: (level benchmark comes with the levels)");
    }
}
