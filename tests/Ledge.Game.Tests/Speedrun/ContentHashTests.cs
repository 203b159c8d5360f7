/*
 * Hashes a small content folder, changes one file and hashes again, to pin which edits move the
 * hash. The constructor writes the base files and Hash opens a new ContentStore over the folder on
 * each call. xUnit makes a new instance for each case and disposes it afterwards, so no edit leaks
 * from one case into the next.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Speedrun;

/// <summary>The content hash follows what the simulation reads, and nothing else.</summary>
public sealed class ContentHashTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ledge-hash-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string relative, string text)
    {
        // Creating a folder that exists does nothing and WriteAllText overwrites, so the same call
        // adds a file or replaces one.
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private string Hash() => ContentHash.Compute(new ContentStore(_root, new ComponentRegistry(), new EngineSettings()));

    public ContentHashTests()
    {
        Write("scenes/level1.json", "{ \"name\": \"Level 1\", \"objects\": [ { \"name\": \"Spike\", \"position\": [3, 1.5] } ] }");
        Write("templates/spike.json", "{ \"name\": \"Spike\", \"components\": [ { \"type\": \"BoxCollider\", \"size\": [1, 0.5] } ] }");
        Write("anim/spike.json", "{ \"clips\": [] }");
        Write("settings.json", "{ \"physics\": { \"gravity\": [0, -9.81] } }");
        Write("localization/Localization.json", "{ \"entries\": { \"A\": { \"English\": \"a\" } } }");
        Write("art/objects.sprites", "sprite spike 16 8\n");
    }

    [Fact]
    public void The_hash_is_lowercase_hex_sha256_and_ignores_layout_key_order_and_number_spelling()
    {
        string before = Hash();
        Assert.Matches("^[0-9a-f]{64}$", before);
        // The same scene with its keys swapped, line breaks added, and 3 and 1.5 written as 3.0
        // and 1.50. The values are equal, so a hash over the raw text would fail here.
        Write("scenes/level1.json", "{\n  \"objects\": [ { \"position\": [3.0, 1.50], \"name\": \"Spike\" } ],\n  \"name\": \"Level 1\"\n}\n");
        Assert.Equal(before, Hash());
    }

    /// <summary>
    /// The last value says whether the hash must move. The rows for replays/level1.rec and
    /// templates/new.json add files the base folder lacks: the recording must not count, while the
    /// template must, even though no scene names it.
    /// </summary>
    [Theory]
    [InlineData("localization/Localization.json", "{ \"entries\": { \"A\": { \"English\": \"b\" } } }", false)]
    [InlineData("art/objects.sprites", "sprite spike 16 9\n", false)]
    [InlineData("replays/level1.rec", "anything", false)]
    [InlineData("scenes/level1.json", "{ \"name\": \"Level 1\", \"objects\": [ { \"name\": \"Spike\", \"position\": [3, 1.6] } ] }", true)]
    [InlineData("templates/spike.json", "{ \"name\": \"Spike\", \"components\": [ { \"type\": \"BoxCollider\", \"size\": [1, 0.6] } ] }", true)]
    [InlineData("anim/spike.json", "{ \"clips\": [ { \"name\": \"Up\" } ] }", true)]
    [InlineData("settings.json", "{ \"physics\": { \"gravity\": [0, -9.8] } }", true)]
    [InlineData("templates/new.json", "{ \"name\": \"New\" }", true)]
    public void Only_what_the_simulation_reads_changes_the_hash(string file, string text, bool changes)
    {
        string before = Hash();
        Write(file, text);
        Assert.Equal(changes, before != Hash());
    }
}
