/*
 * Builds the records page as one HTML string on the server, with no script. Render picks the
 * difficulty from the query, writes the header and tabs, then has Section append the full-run
 * board and one board per level to the same StringBuilder. The sections are awaited one after
 * another, which keeps them in page order and the builder in the hands of one writer. The response
 * is created only after the last section, so a failed query yields no half-written page.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Ledge.Server;

/// <summary>The page at "/": every board of one difficulty, a tab per difficulty, each run's recording to download.</summary>
public static class BoardPage
{
    public const int Entries = 10;

    /// <summary>
    /// The class names here pair with those written below: "on" marks the chosen tab, "all"
    /// stretches the full-run board over every grid column, and "empty" greys the line of a board
    /// without runs.
    /// </summary>
    private const string Style = """
        body { margin: 0; background: #140f1e; color: #f4f0e6; font: 16px/1.4 system-ui, sans-serif; }
        header { background: #261c35; padding: 16px 24px; border-bottom: 3px solid #5b4275; }
        h1 { margin: 0; color: #f7d26a; font-size: 28px; letter-spacing: 1px; }
        header p { margin: 4px 0 0; color: #93c4dc; }
        nav { display: flex; gap: 8px; padding: 12px 24px; background: #1b2547; }
        nav a { color: #f4f0e6; text-decoration: none; padding: 6px 14px; border: 2px solid #5b4275; border-radius: 4px; }
        nav a.on { background: #5b4275; color: #fff2b3; }
        main { display: grid; grid-template-columns: repeat(auto-fill, minmax(340px, 1fr)); gap: 16px; padding: 16px 24px; }
        section { background: #261c35; border: 2px solid #3b2b52; border-radius: 6px; padding: 8px 14px 12px; }
        section.all { grid-column: 1 / -1; border-color: #f7d26a; }
        h2 { color: #f7d26a; font-size: 18px; margin: 6px 0 8px; }
        table { width: 100%; border-collapse: collapse; }
        th { text-align: left; color: #9aa0b6; font-weight: normal; font-size: 13px; border-bottom: 1px solid #3b2b52; }
        td { padding: 3px 4px 3px 0; border-bottom: 1px solid #1b2547; }
        td.time { font-variant-numeric: tabular-nums; color: #b8e36c; }
        td.date { color: #9aa0b6; font-size: 13px; }
        a { color: #f0a070; }
        p.empty { color: #9aa0b6; margin: 4px 0; }
        footer { padding: 8px 24px 24px; color: #62667d; font-size: 13px; }
        """;

    public static async Task<IResult> Render(HttpContext http, RecordsStore store, RunVerifier verifier, CancellationToken ct)
    {
        // A parameter given twice arrives as one comma-joined string and is tested as one name.
        string? asked = http.Request.Query["difficulty"];
        // A missing or unknown difficulty shows the Normal boards instead of an error, so from
        // here on the value is one that Boards accepted.
        string difficulty = Boards.IsDifficulty(asked) ? asked! : "Normal";
        var html = HtmlEncoder.Default;
        var sb = new StringBuilder(16 * 1024);
        sb.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
          .Append("<title>Ledge records</title><style>").Append(Style).Append("</style></head><body>\n")
          .Append("<header><h1>Ledge records</h1><p>Every time here was replayed by the server in the game itself and came out the same.</p></header>\n<nav>");
        // Each tab is a plain link back to this page, so the choice lives in the address alone and
        // can be bookmarked.
        foreach (var d in Boards.Difficulties)
            sb.Append("<a href=\"/?difficulty=").Append(d).Append('"').Append(d == difficulty ? " class=\"on\" aria-current=\"page\"" : "")
              .Append('>').Append(d).Append("</a>");
        sb.Append("</nav>\n<main>\n");
        // The full-run board has no level of its own, so its key carries level 0; level boards
        // count from 1.
        await Section(sb, html, store, new BoardKey(RunKind.Full, 0, difficulty), "All levels: the shortest time", "all", ct);
        // One store query per board: with 12 levels, a page costs 13 with the full-run board.
        for (int level = 1; level <= verifier.LevelCount; level++)
            await Section(sb, html, store, new BoardKey(RunKind.Level, level, difficulty), "Level " + level.ToString(CultureInfo.InvariantCulture), "level", ct);
        // The slice needs a content hash of at least 12 characters; a shorter one throws.
        sb.Append("</main>\n<footer>Content ").Append(verifier.ContentHash[..12]).Append(" · the API is under /api</footer>\n</body></html>\n");
        return Results.Content(sb.ToString(), "text/html; charset=utf-8");
    }

    private static async Task Section(StringBuilder sb, HtmlEncoder html, RecordsStore store, BoardKey key, string title, string cls, CancellationToken ct)
    {
        var entries = await store.TopAsync(key, Entries, ct);
        sb.Append("<section class=\"").Append(cls).Append("\" id=\"").Append(Boards.Name(key)).Append("\"><h2>").Append(html.Encode(title)).Append("</h2>");
        // A board without runs keeps its heading and id, so links to it still land. This path
        // closes the section itself, because the table's closing tags below are skipped.
        if (entries.Count == 0)
        {
            sb.Append("<p class=\"empty\">No verified run yet.</p></section>\n");
            return;
        }
        sb.Append("<table><thead><tr><th>#</th><th>name</th><th>time</th><th>date</th><th>run</th></tr></thead><tbody>");
        foreach (var e in entries)
        {
            // The name is encoded, so markup in it shows as plain characters. The date is the UTC
            // day: a run at 23:30 in UTC-5 is listed under the following day.
            sb.Append("<tr data-run=\"").Append(e.RunId).Append("\"><td>").Append(e.Rank).Append("</td><td class=\"name\">").Append(html.Encode(e.Name))
              .Append("</td><td class=\"time\">").Append(Boards.FormatTime(e.Time)).Append("</td><td class=\"date\">")
              .Append(DateTimeOffset.FromUnixTimeMilliseconds(e.DateMs).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))
              .Append("</td><td><a href=\"/api/runs/").Append(e.RunId).Append("/recording\" download>recording</a></td></tr>");
        }
        sb.Append("</tbody></table></section>\n");
    }
}
