/*
 * Checks ContentFormat.Canonical, which rewrites JSON text in a single layout. The cases pair an
 * input with its exact output, so a change in spacing or line breaking shows up here. A long list
 * and unreadable text are tested apart.
 */
namespace Ledge.Engine.Tests.Content;

public class ContentFormatTests
{
    [Theory]
    [InlineData("{\"a\":[1,2],\"b\":{\"c\":true}}", "{ \"a\": [1, 2], \"b\": { \"c\": true } }\n")]
    [InlineData("[ 1.50, -0, 1e3 ]", "[1.50, -0, 1e3]\n")]
    [InlineData("{ \"t\": \"Привет \\u0041\\n\\\"x\\\"\" }", "{ \"t\": \"Привет A\\n\\\"x\\\"\" }\n")]
    [InlineData("{ \"o\": { \"p\": { \"q\": 1 } } }", "{\n  \"o\": { \"p\": { \"q\": 1 } }\n}\n")]
    [InlineData("{ \"e\": [], \"f\": {}, }", "{ \"e\": [], \"f\": {} }\n")]
    [InlineData("// tune\n{ \"a\": 1, // why\n \"b\": 2 }", "// tune\n{\n  \"a\": 1,\n  // why\n  \"b\": 2\n}\n")]
    public void Content_is_written_in_one_layout(string text, string canonical) =>
        Assert.Equal(canonical, ContentFormat.Canonical("x.json", text));

    [Fact]
    public void A_list_too_long_for_a_line_takes_a_line_per_member_and_formatting_twice_changes_nothing()
    {
        // Eight strings of 16 characters with their quotes, plus separators, come to 142
        // characters.
        var rows = string.Join(", ", Enumerable.Range(0, 8).Select(i => "\"" + new string((char)('a' + i), 14) + "\""));
        var once = ContentFormat.Canonical("x.json", "{ \"rows\": [" + rows + "] }");

        Assert.StartsWith("{\n  \"rows\": [\n    \"aaaaaaaaaaaaaa\",\n", once);
        Assert.All(once.Split('\n'), line => Assert.True(line.Length <= ContentFormat.Width, line));
        Assert.Equal(once, ContentFormat.Canonical("x.json", once));
    }

    [Fact]
    public void Text_that_is_not_json_is_a_content_error_naming_the_file() =>
        Assert.StartsWith("bad.json: line 1", Assert.Throws<ContentException>(() => ContentFormat.Canonical("bad.json", "{ \"a\": }")).Message);
}
