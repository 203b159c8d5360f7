/*
 * Times the save format's reader and writer on one generated save, first on memory streams and
 * then on a real file in a temporary directory. The disk saves run before the disk loads, because
 * the loads read the file the last save left behind.
 */
using System.Diagnostics;
using Ledge.Game;

namespace Ledge.Bench;

/// <summary>Load and save of a full 12-scene save file, in memory and through the disk. Target: well under 1 ms each.</summary>
public static class SaveBenchmark
{
    public static void Run(TextWriter output)
    {
        var data = Full(12);
        byte[] bytes = SaveDataWriter.ToBytes(data);
        const int iterations = 20_000;

        // Warm up both paths so the figures leave out JIT time.
        for (int i = 0; i < 500; i++) SaveDataReader.Read(new MemoryStream(bytes));
        for (int i = 0; i < 500; i++) SaveDataWriter.ToBytes(data);

        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) SaveDataReader.Read(new MemoryStream(bytes));
        // Total milliseconds turned into microseconds per call: 20,000 calls in 100 ms come to 5
        // us each.
        double loadUs = sw.Elapsed.TotalMilliseconds * 1000 / iterations;

        sw.Restart();
        for (int i = 0; i < iterations; i++) SaveDataWriter.ToBytes(data);
        double saveUs = sw.Elapsed.TotalMilliseconds * 1000 / iterations;

        // Through the file system: an atomic save (temp file, flush to disk, rename) and a load from the file.
        string dir = Path.Combine(Path.GetTempPath(), "ledge-bench-" + Guid.NewGuid().ToString("N"));
        // The random name keeps runs from sharing a folder, so the recursive delete at the end
        // removes only this run's files.
        Directory.CreateDirectory(dir);
        string file = dir + "/SaveData.dat";
        // Far fewer rounds than in memory, since each save waits for a flush to disk.
        const int diskIterations = 200;
        try
        {
            sw.Restart();
            // Every round writes the same path, so all but the first replace an existing file.
            for (int i = 0; i < diskIterations; i++) Ledge.Engine.AtomicFile.Write(file, s => SaveDataWriter.Write(s, data));
            double diskSaveUs = sw.Elapsed.TotalMilliseconds * 1000 / diskIterations;
            sw.Restart();
            for (int i = 0; i < diskIterations; i++) SaveDataReader.Read(file);
            double diskLoadUs = sw.Elapsed.TotalMilliseconds * 1000 / diskIterations;

            output.WriteLine($"save file ({bytes.Length} bytes, 12 scenes): decode {loadUs:F1} us, encode {saveUs:F1} us; " +
                             $"from disk {diskLoadUs:F1} us, atomic save to disk {diskSaveUs:F1} us");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Fills all four sets of per-level fields, so that no array is left null or at its defaults
    /// beyond index 0.
    /// </summary>
    private static SaveData Full(int scenes)
    {
        var d = new SaveData
        {
            difficulty = GameStats.Difficulty.Advanced,
            lvlFinished1 = scenes - 1, lvlFinished2 = scenes - 1, lvlFinished3 = scenes - 1, lvlFinished4 = scenes - 1,
            lvlMedalBonus1 = new bool[scenes], lvlMedalBonus2 = new bool[scenes], lvlMedalBonus3 = new bool[scenes], lvlMedalBonus4 = new bool[scenes],
            lvlSpeedrunTime1 = new float[scenes], lvlSpeedrunTime2 = new float[scenes], lvlSpeedrunTime3 = new float[scenes], lvlSpeedrunTime4 = new float[scenes],
            lvlTime = new SortedDictionary<int, float>(),
        };
        // Index 0 is skipped as scene 0 is the menu, not a level. With 12 scenes, levels 1 to 11
        // get speedrun times from 21.37 to 35.07 and lvlTime holds 11 entries.
        for (int i = 1; i < scenes; i++)
        {
            d.lvlMedalBonus1![i] = d.lvlMedalBonus2![i] = d.lvlMedalBonus3![i] = d.lvlMedalBonus4![i] = true;
            d.lvlSpeedrunTime1![i] = d.lvlSpeedrunTime2![i] = d.lvlSpeedrunTime3![i] = d.lvlSpeedrunTime4![i] = 20f + i * 1.37f;
            d.lvlTime[i] = 30f + i;
        }
        return d;
    }
}
